using System.Runtime.ExceptionServices;
using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

/// <summary>
/// A board of 10,000 pieces on one route, the start piece at one end and a hook at the other, flooded and cleared on
/// a thread with an ordinary 1 MB stack, as a game's main thread has: the flood and the wave must not need a stack
/// frame per piece of the route.
/// </summary>
public class BigBoardTests
{
    private const int Side = 100;
    private const int Pieces = Side * Side;
    private const int NormalStack = 1024 * 1024;

    /// <summary>The route's cells: left to right along the bottom row, right to left along the next, and so on up.</summary>
    private static (int X, int Y) CellOf(int step) => (step / Side % 2 == 0 ? step % Side : Side - 1 - (step % Side), step / Side);

    private static Vector3 Toward((int X, int Y) from, (int X, int Y) to) => new(to.X - from.X, to.Y - from.Y, 0f);

    /// <summary>Each cable looks forward and back along the route, or with <paramref name="junctions"/> along all four axes.</summary>
    private static Board Snake(bool junctions)
    {
        var board = new Board().Starter(-1, 0, [R], route: [1]);
        for (var step = 0; step < Pieces; step++)
        {
            var here = CellOf(step);
            var back = step == 0 ? (-1, 0) : CellOf(step - 1);
            Vector3[] look = junctions ? [R, U, L, D] : [Toward(here, CellOf(step + 1)), Toward(here, back)];
            board.Cable($"cable {step}", here.X, here.Y, look, route: [1]);
        }

        var end = CellOf(Pieces);
        return board.Hook("h", end.X, end.Y, deleteNumber: 1);
    }

    private static void OnNormalStack(Action work)
    {
        Exception? fault = null;
        var thread = new Thread(
            () =>
            {
                try
                {
                    work();
                }
#pragma warning disable CA1031 // Carried back to the test's own thread.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    fault = e;
                }
            },
            NormalStack);
        thread.Start();
        thread.Join();
        if (fault is not null)
        {
            ExceptionDispatchInfo.Throw(fault);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_floods_every_piece_to_the_hook_and_its_wave_clears_them_all(bool junctions)
    {
        var board = Snake(junctions);
        var (runner, scene) = board.Run();
        var cables = scene.FindAll<CableChecker>();
        var routinesBefore = scene.LiveRoutineCount;

        OnNormalStack(Get<StartSignal>(scene, "Starter").OnPressed);

        // The hook is started once, by the cable beside it; every cable probed, and holds its guard routine.
        Assert.Equal([$"Go h from cable {Pieces - 1}"], board.Journal);
        Assert.True(scene.LiveRoutineCount - routinesBefore >= Pieces, $"{scene.LiveRoutineCount - routinesBefore} routines started");
        Assert.DoesNotContain(cables, c => c.SceneObject.Layer == 8);

        OnNormalStack(() => cables.Single(c => c.SceneObject.Name == $"cable {Pieces - 1}").Kick(1));

        Assert.All(cables, c => Assert.Empty(c.deleteList));
        Assert.Empty(Get<StartSignal>(scene, "Starter").deleteList);
        Assert.Empty(runner.Logged(LogKind.Error).Concat(runner.Logged(LogKind.Exception)));
    }
}
