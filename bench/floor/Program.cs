using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// Draws the simplest frames a game window can draw, uncapped, at the game's window size, and prints
// what each costs: clearing and presenting alone, then one whole-window quad on top, opaque and then
// see-through (the kind of layer a sky, a fade or a HUD plate adds).
double seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 5;
const int Width = 1280, Height = 720, Warmup = 60;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(Width, Height, "floor");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor: {Width}x{Height}, {seconds} s a case"));

Measure("clear+present", null);
Measure("clear+present+opaque quad", new Color(40, 80, 140, 255));
Measure("clear+present+see-through quad", new Color(0, 0, 0, 128));
Raylib.CloseWindow();

void Measure(string name, Color? quad)
{
    var clock = Stopwatch.StartNew();
    long frames = 0;
    double startMs = 0;
    while (clock.Elapsed.TotalSeconds < seconds + 0.5)
    {
        if (frames == Warmup) startMs = clock.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        if (quad is { } c) Raylib.DrawRectangle(0, 0, Width, Height, c);
        Raylib.EndDrawing();
        frames++;
    }
    double ms = (clock.Elapsed.TotalMilliseconds - startMs) / Math.Max(1, frames - Warmup);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"floor: {name} ms={ms:0.00} fps={1000 / ms:0}"));
}
