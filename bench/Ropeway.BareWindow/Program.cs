using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Opens a window as the game does (same size, default flags unless --msaa asks for 4× MSAA),
// draws one frame and reports, as the game does, how long after the process started that frame was.
bool msaa = args.Contains("--msaa");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
Raylib.InitWindow(1280, 800, "floor");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(27, 43, 75, 255));
Raylib.EndDrawing();
using (var process = Process.GetCurrentProcess())
{
    double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {ms:0} ms after start"));
}

Raylib.CloseWindow();
