namespace Porami.Game.Common;

/// <summary>Covers the scene with a black panel until its photos are in place, then fades it out.</summary>
public sealed class LoadingCanvasController : Component
{
    public Node? loadingPanel;
    public Image? panelImage;
    public float panelAlpha = 1f;

    protected override void Start() => panelImage = loadingPanel?.GetComponent<Image>();

    public void LoadingFinish() => StartRoutine("SceneOpen", SceneOpen());

    IEnumerator<Wait> SceneOpen()
    {
        while (true)
        {
            if (panelAlpha > 0)
            {
                panelAlpha -= 3.5f * Time.DeltaTime;
                if (panelImage != null) panelImage.Color = new Color(0, 0, 0, panelAlpha);
                yield return Wait.NextFrame;
            }
            else
            {
                Engine.Destroy(Node);
                yield break;
            }
        }
    }

    /// <summary>A loading cover on its own canvas above the scene: a black panel that blocks presses.</summary>
    public static LoadingCanvasController Create(EngineRuntime e, string name = "LoadingCanvas", int sortingOrder = 100)
    {
        var canvas = Ui.Canvas(e, name, sortingOrder);
        var panel = Ui.Image(canvas.Node, "LoadingPanel", null, StageLayout.WholeScreen, default, Color.Black);
        panel.RaycastTarget = true;
        var c = canvas.Node.AddComponent<LoadingCanvasController>();
        c.loadingPanel = panel.Node;
        return c;
    }
}
