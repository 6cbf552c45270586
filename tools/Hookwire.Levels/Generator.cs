/*
 * Runs one generate request from start to end and returns its exit code: 2 for an unknown chapter,
 * 1 if the content does not load or no drawing fits, 0 once the level is out. The chapter supplies
 * the band that LevelGenerator must hit and, if no scene is named, the level's name. The level
 * text and the messages go to separate writers.
 */
using System.Diagnostics;
using System.Globalization;
using Hookwire.Content;

namespace Hookwire.Levels;

/// <summary>The "generate" command: one level drawn in a chapter's band, proven, and written or printed.</summary>
internal static class Generator
{
    public static int Run(uint seed, int chapter, string? scene, string? output, bool blocks, bool antennas, string? folder, TextWriter stdout, TextWriter progress)
    {
        if (LevelCurve.Chapters.FirstOrDefault(c => c.Number == chapter) is not { } found)
        {
            progress.WriteLine($"--chapter must be 1 to {LevelCurve.Chapters.Count}.");
            return 2;
        }

        GameContent content;
        try
        {
            content = GameContent.Load(folder ?? Checker.DefaultFolder);
        }
        catch (ContentFormatException error)
        {
            progress.WriteLine(error.Message);
            return 1;
        }

        var name = scene ?? found.Last.ToString(CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        var level = LevelGenerator.Generate(content, seed, found.Band, name, title: null, blocks, antennas);
        if (level is null)
        {
            progress.WriteLine($"No drawing of seed {seed} fell in chapter {chapter}'s band within {LevelGenerator.Attempts} tries.");
            return 1;
        }

        var m = level.Metrics;
        // The measurements go in front of the level's text as a line starting with #, formatted
        // invariantly so that the machine's culture does not alter the file.
        var text = string.Create(CultureInfo.InvariantCulture,
            $"# Drawn by the generator: seed {seed}, chapter {chapter} ({found.Name}); par {m.Par}, {m.States} states, {m.WinningOrders} winning orders, random players win {m.RandomWinRate:P1}.\n")
            + level.Text;
        if (output is null)
        {
            stdout.Write(text);
        }
        else
        {
            File.WriteAllText(output, text);
        }

        // Sent to progress, so that a level printed to stdout can be redirected into a file
        // without this line in it.
        progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {name}: par {m.Par}, {m.States} states, random win rate {m.RandomWinRate:P1}, {level.Attempts} drawings, {clock.Elapsed.TotalSeconds:0.00} s"));
        return 0;
    }
}
