/*
 * Measures what it costs to resume a thousand waiting routines in one engine frame, beside a
 * hand-written loop that does the same work. Setup fills both sides with endless routines that
 * wait 0 s, so each benchmark call finds them due again and their state carries over from call to
 * call. Both sides count into one shared field and move their time on by the same frame length.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Hookwire.Platform;

namespace Hookwire.Bench;

/// <summary>
/// Resuming timed routines: a frame of the engine with a thousand routines due, against the plain loop over a list of
/// iterators whose waits are boxed objects. Figures are per resume.
/// </summary>
[MemoryDiagnoser]
public class RoutineResume
{
    public const int Routines = 1000;
    private const float Frame = 1f / 60f;

    private readonly List<IEnumerator> _plain = new(Routines);
    private readonly List<double> _plainResumeAt = new(Routines);
    private HeadlessRunner _runner = null!;
    private double _plainTime;
    private long _ticks;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner { RunGui = false };
        _runner.Run("routines", scene =>
        {
            for (var i = 0; i < Routines; i++)
            {
                scene.CreateObject($"piece {i}").AddComponent<Host>();
            }
        });
        _runner.Step();
        foreach (var host in _runner.Scene.FindAll<Host>())
        {
            host.StartRoutine(Ticking());
        }

        for (var i = 0; i < Routines; i++)
        {
            _plain.Add(PlainTicking());
            _plainResumeAt.Add(0d);
        }

        // Figures are divided by Routines, so a routine that failed to start would make each
        // resume look cheaper than it is.
        if (_runner.Scene.LiveRoutineCount != Routines)
        {
            throw new InvalidOperationException($"{_runner.Scene.LiveRoutineCount} routines run, not {Routines}.");
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Routines)]
    public long BoxedIterators()
    {
        _plainTime += Frame;
        for (var i = 0; i < _plain.Count; i++)
        {
            // After a wait of 0 s the stored time is the previous call's clock, say 1/60 against
            // 2/60 now, so the routine is due.
            if (_plainResumeAt[i] > _plainTime)
            {
                continue;
            }

            var routine = _plain[i];
            if (routine.MoveNext())
            {
                // Current is an object, so each yield boxes its float; the cast throws for another
                // boxed type, such as an int.
                _plainResumeAt[i] = _plainTime + (float)routine.Current!;
            }
            else
            {
                _plain.RemoveAt(i--);
            }
        }

        return _ticks;
    }

    [Benchmark(OperationsPerInvoke = Routines)]
    public long Scheduler()
    {
        _runner.Engine.RunFrame(Frame);
        return _ticks;
    }

    // The same body for both: a wait of 0 s resumes on every frame.
    private Routine Ticking()
    {
        while (true)
        {
            _ticks++;
            yield return 0f;
        }
    }

    private IEnumerator PlainTicking()
    {
        while (true)
        {
            _ticks++;
            yield return 0f;
        }
    }

    private sealed class Host : Component
    {
    }
}
