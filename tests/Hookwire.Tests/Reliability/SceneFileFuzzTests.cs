using System.Collections.Concurrent;
using System.Diagnostics;
using CsCheck;
using Hookwire.Platform;
using Xunit.Abstractions;

namespace Hookwire.Tests.Reliability;

/// <summary>
/// Whatever state a scene file is in, the game either refuses it with the format's own error, pointing at a place in
/// the file, or builds a scene that plays without a fault. Nothing else comes out and nothing hangs.
/// </summary>
public sealed class SceneFileFuzzTests(ITestOutputHelper output)
{
    /// <summary>How long the game plays a scene that built: long enough to uncover it and let presses roll bars.</summary>
    private const double PlaySeconds = 4d;

    /// <summary>Presses come this often while a built scene plays.</summary>
    private const double PressEvery = 0.3d;

    /// <summary>
    /// A case still running after this long is taken for a hang. Far above what any case needs (a few hundredths of a
    /// second), so a busy machine never trips it.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>The one mistake that has no line to name: a file with nothing in it.</summary>
    private const string EmptyFile = "the file is empty";

    private sealed record SceneCase(string Path, string Text, int Seed, string Story)
    {
        public override string ToString() =>
            $"{Story}\n--- {System.IO.Path.GetFileName(Path)} as the parser read it ---\n{string.Join('\n', Text.Split('\n').Select(SceneEdit.Escape))}";
    }

    private static readonly Gen<SceneCase> Damaged =
        Gen.Select(Gen.Int[0, GameScenes.Files.Count - 1], SceneEdit.Any.Array[1, 4], Gen.Int, (file, edits, seed) =>
        {
            var (path, text) = GameScenes.Files[file];
            return new SceneCase(path, edits.Aggregate(text, (t, e) => e.Apply(t)), seed,
                $"{System.IO.Path.GetFileName(path)} with {string.Join("; ", edits)}");
        });

    private static readonly Gen<SceneCase> Generated =
        Gen.Select(GeneratedLevel.Any, SceneEdit.Any.Array[0, 2], Gen.Int, (text, edits, seed) =>
            new SceneCase("generated.scene", edits.Aggregate(text, (t, e) => e.Apply(t)), seed,
                edits.Length == 0 ? "a generated level" : $"a generated level with {string.Join("; ", edits)}"));

    [Fact]
    public async Task A_damaged_or_generated_scene_file_is_refused_at_its_place_or_builds_a_scene_that_plays()
    {
        var cases = RunSettings.Count("HOOKWIRE_SCENE_CASES", 5000);
        var refused = 0;
        var played = 0;
        var inFlight = new ConcurrentDictionary<int, (long Started, SceneCase Case)>();
        var watch = Stopwatch.StartNew();
        var run = Task.Run(() => Gen.Frequency((3, Damaged), (1, Generated)).Sample(c =>
        {
            inFlight[Environment.CurrentManagedThreadId] = (Stopwatch.GetTimestamp(), c);
            try
            {
                if (Check(c))
                {
                    Interlocked.Increment(ref played);
                }
                else
                {
                    Interlocked.Increment(ref refused);
                }
            }
            finally
            {
                inFlight.TryRemove(Environment.CurrentManagedThreadId, out _);
            }
        }, iter: cases, print: c => c.ToString()));

        // The cases run on the sample's threads; this one only watches them, by the wall clock, for a case that never ends.
        while (await Task.WhenAny(run, Task.Delay(200)) != run)
        {
            foreach (var (_, (started, c)) in inFlight)
            {
                Assert.True(Stopwatch.GetElapsedTime(started) < HangLimit, $"a case has run for over {HangLimit.TotalSeconds} s:\n{c}");
            }
        }

        await run;
        output.WriteLine($"{cases} cases in {watch.Elapsed.TotalSeconds:0.0} s: {refused} refused, {played} built and played");

        // Every case asked for ran (no setting of the sampler's own cut it short), and both ways out are taken
        // often, or half of the property goes untested.
        Assert.Equal(cases, played + refused);
        Assert.InRange(played, cases / 20, cases);
        Assert.InRange(refused, cases / 4, cases);
    }

    /// <summary>True when the file built and played, false when it was refused as it must be.</summary>
    private static bool Check(SceneCase c)
    {
        SceneFile file;
        BoardPlan? plan;
        try
        {
            file = SceneParser.Parse(c.Path, c.Text);
            plan = file.Kind == SceneKind.Level ? BoardPlan.Make(file) : null;
        }
        catch (ContentFormatException error)
        {
            AssertPointsIntoTheFile(error, c);
            return false;
        }

        Play(file, plan, c.Seed);
        return true;
    }

    private static void AssertPointsIntoTheFile(ContentFormatException error, SceneCase c)
    {
        Assert.Equal(c.Path, error.File);

        // The parsers turn any other exception into a content error of the whole file: here that is a fault.
        Assert.False(error.Problem.StartsWith("the file could not be read as", StringComparison.Ordinal), error.Message);

        var lines = c.Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        if (error.Line == 0)
        {
            Assert.True(error.Problem.Contains(EmptyFile, StringComparison.Ordinal), $"no line named: {error.Message}");
            return;
        }

        Assert.InRange(error.Line, 1, lines.Length);
        Assert.InRange(error.Column, 1, lines[error.Line - 1].Length + 1);
        Assert.StartsWith($"{c.Path}:{error.Line}:{error.Column}: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Plays the scene with presses at random among what can be pressed; the game follows any load they cause.</summary>
    private static void Play(SceneFile file, BoardPlan? plan, int seed)
    {
        var runner = GameScenes.Runner(extra: (file, plan));
        var random = new Random(seed);
        runner.Load(file.Name);
        var nextPress = PressEvery;
        while (runner.Time < PlaySeconds)
        {
            var targets = GameScenes.Pressables(runner.Scene);
            if (runner.Time >= nextPress && targets.Count > 0)
            {
                runner.Press(targets[random.Next(targets.Count)]);
                nextPress += PressEvery * (0.5 + random.NextDouble());
            }
            else
            {
                runner.Step();
            }
        }

        var faults = runner.Logged(LogKind.Exception).Select(e => $"{e.Message}\n{e.StackTrace}").ToList();
        Assert.True(faults.Count == 0, $"the scene \"{file.Name}\" logged exceptions:\n{string.Join("\n", faults)}");
    }
}
