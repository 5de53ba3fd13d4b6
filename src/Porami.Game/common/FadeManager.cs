using Porami.Game.State;

namespace Porami.Game.Common;

/// <summary>
/// Scene changes through a fade to black: fade out over the interval, load, fade back in. Runs on this
/// long-lived node, so the routine carries on after the load. The overlay takes no input.
/// </summary>
public sealed class FadeManager : Component, IOverlayDrawer
{
    public Texture? blackTexture;
    public float fadeAlpha;
    public bool isFading;

    public static FadeManager? Instance(EngineRuntime engine) => SingletonBehaviour<FadeManager>.Instance(engine);

    protected override void Awake()
    {
        if (Instance(Engine) != this)
        {
            Engine.Destroy(this);
            return;
        }
        Node.DontDestroyOnLoad();
        // Only pixel (0, 0) is set; the texture is always drawn tinted, so its colours never show.
        var px = new byte[32 * 32 * 4];
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        px[0] = px[1] = px[2] = 255;
        blackTexture = new Texture(32, 32, px, "fade") { Smooth = false };
    }

    public void LoadLevel(string scene, float interval) => StartRoutine("TransScene", TransScene(scene, interval));

    // Each transition takes a number; a fade in that finds a newer one running leaves the overlay to it.
    int transition;

    /// <summary>
    /// A scene change asked for while another one is under way is dropped: the first press that starts a
    /// change wins, and the scene gets no input until the next one has loaded.
    /// </summary>
    public IEnumerator<Wait> TransScene(string scene, float interval)
    {
        if (!Engine.BeginSceneChange())
        {
            Log.Info("scene change to " + scene + " dropped: another one is under way");
            yield break;
        }
        int mine = ++transition;
        int loadsAtStart = Engine.SceneLoadCount;
        bool loaded = false;
        try
        {
            isFading = true;
            float time = 0;
            while (time <= interval)
            {
                fadeAlpha = Math.Clamp(time / interval, 0f, 1f);
                time += Time.DeltaTime;
                yield return Wait.NextFrame;
                // A direct load (an error window closed) came first: it stands, and this fade only clears.
                if (Engine.SceneLoadCount != loadsAtStart) break;
            }
            // The load takes effect at the start of the next frame, while the fade in has begun.
            if (Engine.SceneLoadCount == loadsAtStart) Engine.LoadScene(scene);
            loaded = true;
            time = 0;
            while (time <= interval && transition == mine)
            {
                fadeAlpha = Math.Clamp(1 - time / interval, 0f, 1f);
                time += Time.DeltaTime;
                yield return Wait.NextFrame;
            }
            if (transition == mine) isFading = false;
        }
        finally
        {
            // Stopped before its load: the scene must take input again.
            if (!loaded && Engine.SceneLoadCount == loadsAtStart) Engine.AbandonSceneChange();
        }
    }

    public void OnGui(Gui gui)
    {
        if (!isFading) return;
        gui.DrawTexture(new RectF(0, 0, gui.ScreenWidth, gui.ScreenHeight), blackTexture, new Color(0, 0, 0, fadeAlpha));
    }
}
