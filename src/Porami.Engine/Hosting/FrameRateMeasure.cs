namespace Porami.Engine.Hosting;

/// <summary>`--measure SECONDS`: counts the frames after the first until that much time has gone by.</summary>
public sealed class FrameRateMeasure
{
    double start;

    public bool Running { get; private set; }
    public long Frames { get; private set; }
    public double Seconds { get; private set; }

    public void Start(double now)
    {
        Running = true;
        start = now;
    }

    /// <summary>One more frame at <paramref name="now"/>; true when the measure is complete.</summary>
    public bool Frame(double now, double seconds)
    {
        Frames++;
        double span = now - start;
        if (span < seconds) return false;
        Seconds = span;
        Running = false;
        return true;
    }
}
