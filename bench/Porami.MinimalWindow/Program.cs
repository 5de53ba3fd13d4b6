using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window of the game's size with the game's flags, clears and presents one frame, prints when that frame
// was on screen after the process started, and closes. With a number of seconds it goes on clearing and presenting
// every frame for that long, uncapped, and prints the frame rate too.
double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 0;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (seconds > 0 ? 0 : ConfigFlags.VSyncHint));
Raylib.InitWindow(540, 960, "porami-minimal-window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("minimal window: could not open a window (is DISPLAY set?)");
    return 2;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minimal window: first frame {sinceStart.TotalMilliseconds:F0} ms after process start"));
if (seconds > 0)
{
    var clock = Stopwatch.StartNew();
    long frames = 0;
    for (; clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose(); frames++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground((frames & 1) == 0 ? Color.Black : new Color(1, 1, 1, 255));
        Raylib.EndDrawing();
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"minimal window: {frames / clock.Elapsed.TotalSeconds:F1} fps over {clock.Elapsed.TotalSeconds:F1} s"));
}
Raylib.CloseWindow();
return 0;
