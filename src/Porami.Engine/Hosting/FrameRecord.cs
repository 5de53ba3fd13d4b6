namespace Porami.Engine.Hosting;

/// <summary>One drawn frame's figures.</summary>
public readonly record struct FrameRecord(
    long Frame, double TimeMs, string Scene, double IntervalMs, double StepMs, double DrawMs,
    int QuadsListed, int QuadsDrawn, int Batches, int TextureSwitches, float Screens, long UploadBytes, double CpuMs, bool Redrawn,
    long PictureBytes = 0, long ResidentKiB = 0, long ManagedKiB = 0);
