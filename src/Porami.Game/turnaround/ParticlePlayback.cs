namespace Porami.Game.Turnaround;

/// <summary>Play and stop as the effects are used here: stopping lets the last sparkles fade.</summary>
static class ParticlePlayback
{
    public static void Play(this ParticleSystem p) => p.Emitting = true;
    public static void Stop(this ParticleSystem p) => p.Emitting = false;
}
