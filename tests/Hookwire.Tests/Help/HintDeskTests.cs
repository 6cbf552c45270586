/*
 * Drives a `HintDesk` against real shipped levels in a headless game. Each test brings level 7 to
 * some state, calls `Request`, and then feeds the desk frames through `Update`, which is where it
 * notices rest, finished searches, elapsed time and scene changes. The expected hint comes from
 * `Direct`, which runs the same search synchronously on the board as it stands at that moment.
 */
using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Tests.Help;

/// <summary>The hint key in a running game: it waits for rest, searches aside, and answers for the board as it is.</summary>
public sealed class HintDeskTests : IDisposable
{
    private static readonly GameContent Content = GameContent.Load();
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly HintDesk _desk = new(() => Content, Patience);

    private static HeadlessRunner Game(string scene)
    {
        var runner = Hookwire.Tests.Content.ContentFolder.Runner(Content);
        runner.Load(scene);
        return runner;
    }

    /// <summary>Runs frames, telling the desk of each, until it shows something.</summary>
    private void StepUntilShown(HeadlessRunner runner)
    {
        runner.WaitUntil(
            "the hint desk to show something",
            () =>
            {
                // Waiting for the search before every update keeps the result independent of how
                // fast the background work runs; without it the 20 second limit could pass in game
                // time while the search was still busy.
                Assert.True(_desk.WaitForSearch(Patience));
                _desk.Update(runner.Engine, runner.FrameTime);
                return _desk.State == HintDeskState.Showing;
            },
            20);
    }

    private static Hint Direct(HeadlessRunner runner) =>
        HintSearch.Find(Content, LevelSnapshot.TryTake(runner.Scene)!, CancellationToken.None);

    [Fact]
    public void Asked_while_the_board_is_covered_it_waits_then_shows_the_hint_for_a_few_seconds()
    {
        var runner = Game("7");
        runner.Step();

        _desk.Request(runner.Engine);
        Assert.Equal(HintDeskState.Waiting, _desk.State);
        Assert.Contains("settles", _desk.Message, StringComparison.Ordinal);

        StepUntilShown(runner);
        Assert.Equal(Direct(runner), _desk.Shown);

        // The loop feeds at least `ShowSeconds` - 0.1 and less than one frame beyond that, so the
        // hint is still up; the extra 0.2 below then carries it past the limit.
        for (var t = 0f; t < HintDesk.ShowSeconds - 0.1f; t += runner.FrameTime)
        {
            _desk.Update(runner.Engine, runner.FrameTime);
        }

        Assert.Equal(HintDeskState.Showing, _desk.State);
        _desk.Update(runner.Engine, 0.2f);
        Assert.Equal(HintDeskState.Idle, _desk.State);
        Assert.Null(_desk.Message);
    }

    [Fact]
    public void A_board_changed_while_the_search_ran_gets_the_hint_for_its_new_state()
    {
        var runner = Game("7");
        runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(runner.Scene), 10);
        _desk.Request(runner.Engine);
        Assert.Equal(HintDeskState.Searching, _desk.State);

        // The switch turns the board after the search took its copy, so the first answer no longer
        // fits. `Direct` is called only after the desk shows something, and so describes the
        // turned board.
        runner.Press("Switch 3,5");
        StepUntilShown(runner);

        Assert.Equal(Direct(runner), _desk.Shown);
        Assert.Equal(1, _desk.Shown!.Presses);
    }

    [Fact]
    public void A_new_scene_drops_the_hint_and_a_screen_without_a_board_gets_none()
    {
        var runner = Game("7");
        StepUntilShownAfterRequest(runner);

        runner.Engine.LoadSceneNow("menu");
        _desk.Update(runner.Engine, runner.FrameTime);
        Assert.Equal(HintDeskState.Idle, _desk.State);

        // No update follows this request: without a board there is nothing to wait for or search,
        // so the answer is there at once.
        _desk.Request(runner.Engine);
        Assert.Equal(HintKind.Unavailable, _desk.Shown!.Kind);
    }

    private void StepUntilShownAfterRequest(HeadlessRunner runner)
    {
        runner.WaitUntil("the board at rest", () => LevelSnapshot.AtRest(runner.Scene), 10);
        _desk.Request(runner.Engine);
        StepUntilShown(runner);
    }

    public void Dispose() => _desk.Dispose();
}
