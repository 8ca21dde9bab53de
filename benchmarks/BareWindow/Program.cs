using System.Diagnostics;
using Raylib_cs;

// A bare Raylib window of the game's size: clears and presents frames, then exits. With "--frames N" it draws
// N frames (default 1); it prints "first frame presented" on standard output right after the first one, as the
// game does, so a benchmark can time both the same way.
int frames = 1;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--frames") frames = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare window");
Raylib.SetTargetFPS(60);
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 206, 235, 255));
    Raylib.EndDrawing();
    if (f == 0) Console.Out.WriteLine($"first frame presented {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after the process started");
}
Raylib.CloseWindow();
