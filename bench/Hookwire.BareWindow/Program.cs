using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a window of the game's library can be: the library's default flags, 200 rectangles and a line of text a
// frame, at the game's size and frame rate. The window benchmark starts it beside the game and reads its first frame
// from the line the game's log writes ("first frame after N ms") and its resident memory from outside.
// Usage: Hookwire.BareWindow SECONDS
var sinceStart = Stopwatch.StartNew();
var seconds = args.Length == 1 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 2d;

const int width = 1280;
const int height = 720;
const int rectangles = 200;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "Hookwire bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The bare window could not open.");
    return 1;
}

Raylib.SetTargetFPS(60);
var first = true;
while (!Raylib.WindowShouldClose() && sinceStart.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    for (var i = 0; i < rectangles; i++)
    {
        var x = i % 20 * (width / 20);
        var y = i / 20 * (height / 10);
        Raylib.DrawRectangle(x + 4, y + 4, (width / 20) - 8, (height / 10) - 8, new Color((byte)(i * 5), (byte)(255 - i), (byte)120, (byte)255));
    }

    Raylib.DrawText("Hookwire bare window", 20, 20, 40, Color.White);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame after {sinceStart.ElapsedMilliseconds} ms"));
    }
}

Raylib.CloseWindow();
return 0;
