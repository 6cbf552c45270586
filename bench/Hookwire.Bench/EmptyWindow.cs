using System.Diagnostics;
using Hookwire.Desktop;
using Raylib_cs;

namespace Hookwire.Bench;

/// <summary>
/// The desktop figures' baselines, run as this program with an option: an empty window opened as the game opens its
/// own (same library, size and flags) that clears itself every frame, and a bare process of the same runtime that
/// draws nothing. Each says when it is up in the line the game's log uses, so one reader times all three.
/// </summary>
internal static class EmptyWindow
{
    public const string WindowOption = "--empty-window";
    public const string BareOption = "--bare";

    public static int Open(Stopwatch sinceStart, double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopHost.WindowFlags);
        Raylib.InitWindow(ReplayScript.Width, ReplayScript.Height, "Hookwire empty window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The empty window could not open.");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        var first = true;
        while (!Raylib.WindowShouldClose() && sinceStart.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.WriteLine($"first frame after {sinceStart.ElapsedMilliseconds} ms");
            }
        }

        Raylib.CloseWindow();
        return 0;
    }

    public static int Bare(Stopwatch sinceStart, double seconds)
    {
        Console.WriteLine($"first frame after {sinceStart.ElapsedMilliseconds} ms");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return 0;
    }
}
