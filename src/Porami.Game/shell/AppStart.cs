using Porami.Game.Common;

namespace Porami.Game.Shell;

/// <summary>The start-up splash: after 0.3 s it fades to the title.</summary>
public sealed class AppStart : Component
{
    public float timer;

    protected override void Start() => StartRoutine("Splash", Splash());

    IEnumerator<Wait> Splash()
    {
        yield return Wait.Seconds(0.3f);
        var fade = FadeManager.Instance(Engine);
        if (fade != null) fade.StartRoutine("TransScene", fade.TransScene(ConstValue.TITLE, 0.3f));
    }
}
