namespace Porami.Engine.Window;

/// <summary>Figures of one window run.</summary>
public sealed class WindowStats
{
    /// <summary>From the host's Run call to the moment the first frame was on screen.</summary>
    public TimeSpan RunToFirstFrame { get; internal set; }
    /// <summary>From the process start to the moment the first frame was on screen.</summary>
    public TimeSpan ProcessToFirstFrame { get; internal set; }
    /// <summary>From the program's own start (<see cref="GameStart"/>) to the moment the first frame was on screen.</summary>
    public TimeSpan StartToFirstFrame { get; internal set; }
    public long FramesDrawn { get; internal set; }
    /// <summary>Frames counted during the measuring period and its real length.</summary>
    public long MeasuredFrames { get; internal set; }
    public double MeasuredSeconds { get; internal set; }
    public double FramesPerSecond => MeasuredSeconds > 0 ? MeasuredFrames / MeasuredSeconds : 0;
    /// <summary>Time spent during the measuring period in the engine's frame, in handing the draw list to
    /// the GPU, and the quads drawn (the rest of a frame is the buffer swap and waiting).</summary>
    public double StepSeconds { get; internal set; }
    public double DrawSeconds { get; internal set; }
    public long QuadsDrawn { get; internal set; }
    /// <summary>Bytes handed to the GPU up to and including the first frame.</summary>
    public long FirstFrameUploadBytes { get; internal set; }
    /// <summary>Render size of the last frame in pixels.</summary>
    public int RenderWidth { get; internal set; }
    public int RenderHeight { get; internal set; }
    /// <summary>The most GPU memory the pictures from the bundles held at once.</summary>
    public long PeakPictureBytes { get; internal set; }
}
