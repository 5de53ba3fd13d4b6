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
