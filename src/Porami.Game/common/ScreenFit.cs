using System.Numerics;
using Porami.Engine;
using Porami.Engine.UI;
using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>Fits the orthographic camera to the screen so the visible width stays that of a 9:16 screen.</summary>
public sealed class StableAspect : Component
{
    public Camera? cam;
    public float baseWidth = 9f;
    public float baseHeight = 16f;

    protected override void Awake()
    {
        cam = Node.GetComponent<Camera>();
        if (cam == null) return;
        cam.OrthographicSize = (float)Engine.ScreenHeight / baseHeight * (baseWidth / Engine.ScreenWidth) * cam.OrthographicSize;
    }
}

/// <summary>Keeps its node upright in world space whatever its parents do.</summary>
public sealed class FrontFix : Component
{
    protected override void Start() => Transform.Rotation = Quaternion.Identity;
    protected override void Update() => Transform.Rotation = Quaternion.Identity;
}

/// <summary>Shows how many turn-arounds the play has left ("Images/7.g/g_0004" down to "g_0000").</summary>
public sealed class GameRest : Component
{
    public Image? remainingNumber;

    protected override void Start()
    {
        remainingNumber ??= Node.GetComponent<Image>();
        var box = SingleInstance.Live(DataBox.instance);
        int count = box?.playCount ?? 0;
        var sprite = Engine.Resources.LoadSprite("Images/7.g/g_000" + (4 - count));
        if (remainingNumber != null) remainingNumber.Sprite = sprite;
    }
}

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
    public static LoadingCanvasController Create(Porami.Engine.Engine e, string name = "LoadingCanvas", int sortingOrder = 100)
    {
        var canvas = Ui.Canvas(e, name, sortingOrder);
        var panel = Ui.Image(canvas.Node, "LoadingPanel", null, new Vector2(4000, 4000), default, Color.Black);
        panel.RaycastTarget = true;
        var c = canvas.Node.AddComponent<LoadingCanvasController>();
        c.loadingPanel = panel.Node;
        return c;
    }
}
