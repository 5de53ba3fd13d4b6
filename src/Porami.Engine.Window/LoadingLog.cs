using System.Globalization;

namespace Porami.Engine.Window;

/// <summary>
/// One line per frame for benchmarks: frame number, active scene, time since the last frame, the engine step,
/// the draw submit, bytes uploaded and the pictures' GPU bytes. Written when the environment variable
/// PORAMI_FRAME_LOG names a file; a run without it costs nothing.
/// </summary>
internal sealed class LoadingLog : IDisposable
{
    public const string Variable = "PORAMI_FRAME_LOG";
    readonly StreamWriter writer;

    LoadingLog(StreamWriter writer) => this.writer = writer;

    public static LoadingLog? FromEnvironment()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var w = new StreamWriter(path, append: false) { AutoFlush = false };
            w.WriteLine("frame\tscene\tinterval_ms\tstep_ms\tdraw_ms\tuploaded_bytes\tpicture_bytes");
            return new LoadingLog(w);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"frame log {path} cannot be written: {ex.Message}");
            return null;
        }
    }

    public void Write(long frame, string scene, double intervalMs, double stepMs, double drawMs, long uploaded, long pictureBytes) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame}\t{scene}\t{intervalMs:F2}\t{stepMs:F2}\t{drawMs:F2}\t{uploaded}\t{pictureBytes}"));

    public void Dispose() => writer.Dispose();
}
