namespace Porami.Game.Common;

/// <summary>The yes button of an in-scene dialog: back to the title, ending the play.</summary>
public sealed class DialogButtonYes : Component
{
    public void OnClick()
    {
        FadeManager.Instance(Engine)?.LoadLevel(ConstValue.TITLE, 0.4f);
        StateLife.DiscardPlayStateAfter(Engine, 0.1f);
    }
}
