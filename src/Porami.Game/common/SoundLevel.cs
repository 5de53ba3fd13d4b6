using Porami.Engine.Audio;

namespace Porami.Game.Common;

/// <summary>
/// The settings screen's volume, 0 to 100 under "soundVolume" (absent: 100, full). Sound on plays at this
/// level; the volume button's mute ("muteSetting") still silences everything.
/// </summary>
public static class SoundLevel
{
    public const string KEY = "soundVolume";
    public const int FULL = 100;

    public static int Percent(EngineRuntime e) => Math.Clamp(e.Prefs.GetInt(KEY, FULL), 0, FULL);

    /// <summary>The output volume with sound on.</summary>
    public static float On(EngineRuntime e) => Percent(e) / (float)FULL;

    public static bool Muted(EngineRuntime e) => e.Prefs.GetInt(VolumeButton.key, 1) != 1;

    /// <summary>Stores a new level and plays at it at once, unless muted.</summary>
    public static void Set(EngineRuntime e, int percent)
    {
        e.Prefs.SetInt(KEY, Math.Clamp(percent, 0, FULL));
        if (!Muted(e)) e.Audio.MasterVolume = On(e);
    }
}
