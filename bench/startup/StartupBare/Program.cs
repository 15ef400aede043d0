using System.Diagnostics;
using Raylib_cs;

// The same raylib and the same window as the game's host: resizable, high-DPI aware, 1280x720,
// quiet trace log, a 60 fps cap. One frame is drawn, then the window closes.
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.SetTraceLogLevel(TraceLogLevel.None);
Raylib.InitWindow(1280, 720, "Palisade");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("StartupBare: the window could not be opened.");
    return 1;
}
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(24, 26, 34, 255));
Raylib.DrawText("Palisade", 560, 340, 40, Color.White);
Raylib.EndDrawing();
long drawn = Stopwatch.GetTimestamp();
Raylib.CloseWindow();

// The same report as the game's log line, so the two are read alike.
using var self = Process.GetCurrentProcess();
var since = DateTime.Now - Stopwatch.GetElapsedTime(drawn) - self.StartTime;
Console.WriteLine(FormattableString.Invariant($"First frame drawn {since.TotalMilliseconds:0} ms after the process started"));
return 0;
