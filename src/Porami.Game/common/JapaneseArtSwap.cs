namespace Porami.Game.Common;

/// <summary>
/// Shows a picture that carries Japanese words while the game speaks Japanese, and the drawn stand-in (texts
/// of the string table) in any other language or when the picture is missing; follows a switch at once.
/// </summary>
public sealed class JapaneseArtSwap : Component
{
    Node? picture, standIn;

    public void Set(Node? japanesePicture, Node standIn)
    {
        picture = japanesePicture;
        this.standIn = standIn;
        Apply();
    }

    protected override void Update() => Apply();

    void Apply()
    {
        bool japanese = picture != null && Engine.Texts().Language == GameLanguage.Kind.Japanese;
        if (picture != null && picture.ActiveSelf != japanese) picture.SetActive(japanese);
        if (standIn != null && standIn.ActiveSelf == japanese) standIn.SetActive(!japanese);
    }
}
