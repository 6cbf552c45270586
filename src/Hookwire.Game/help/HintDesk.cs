using Hookwire.Content;
using Hookwire.Level;
using Hookwire.Platform;

namespace Hookwire.Help;

/// <summary>
/// The hint key's side of the host: takes the board when it is at rest, searches on another thread with a time
/// limit, and shows the answer for a few seconds, as long as the board is still the one it was found for. Called on
/// the game's thread only; it never waits for the search.
/// </summary>
/// <remarks>
/// A request while something is under way waits for the board to settle. A board the player changes while the search
/// runs is searched again. A new scene drops whatever was going on.
/// </remarks>
public sealed class HintDesk : IDisposable
{
    /// <summary>How long a hint stays on the board.</summary>
    public const float ShowSeconds = 5f;

    /// <summary>How long a message without a target stays.</summary>
    public const float MessageSeconds = 4f;

    private readonly Func<GameContent> _content;
    private readonly TimeSpan _limit;
    private CancellationTokenSource? _cancel;
    private Task<Hint>? _search;
    private LevelSnapshot? _searched;
    private (LevelSnapshot Board, Hint Hint)? _last;
    private int _load = -1;

    /// <param name="content">The content the scenes are built from now (an author's level file may replace one).</param>
    /// <param name="limit">Longest one search may take.</param>
    public HintDesk(Func<GameContent> content, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        _limit = limit;
    }

    public HintDeskState State { get; private set; }

    /// <summary>The hint on the board, while <see cref="State"/> is <see cref="HintDeskState.Showing"/>.</summary>
    public Hint? Shown { get; private set; }

    /// <summary>What to tell the player now, if anything.</summary>
    public string? Message => State switch
    {
        HintDeskState.Waiting => "The board is still moving: the hint comes once it settles.",
        HintDeskState.Searching => "Looking for a way on from here…",
        HintDeskState.Showing => Shown?.Text,
        _ => null,
    };

    /// <summary>Seconds left of what is shown.</summary>
    public float Remaining { get; private set; }

    /// <summary>The player asked for a hint.</summary>
    public void Request(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Drop();
        _load = engine.LoadCount;
        if (engine.CurrentScene?.Find(General.ObjectName) is null)
        {
            Show(Hint.Unavailable("hints are for the levels"), MessageSeconds);
            return;
        }

        State = HintDeskState.Waiting;
        Update(engine, 0f);
    }

    /// <summary>Once a frame, with the seconds that passed for the player.</summary>
    public void Update(Engine engine, float seconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (State == HintDeskState.Idle)
        {
            return;
        }

        if (engine.LoadCount != _load || engine.CurrentScene is not { } scene)
        {
            Drop();
            return;
        }

        switch (State)
        {
            case HintDeskState.Waiting when LevelSnapshot.TryTake(scene) is { } board:
                Search(board);
                break;
            case HintDeskState.Searching when _search is { IsCompleted: true } done:
                Answer(scene, done);
                break;
            case HintDeskState.Showing:
                Remaining -= seconds;
                if (Remaining <= 0f || (Shown?.Target is { } target && scene.Find(target) is null))
                {
                    Drop();
                }

                break;
        }
    }

    /// <summary>Waits for a running search (tests only: the game never waits).</summary>
    internal bool WaitForSearch(TimeSpan timeout) => _search is null || _search.Wait(timeout);

    private void Search(LevelSnapshot board)
    {
        if (_last is { } last && last.Board.SameBoard(board))
        {
            Show(last.Hint, ShowSeconds);
            return;
        }

        var content = _content();
        _cancel = new CancellationTokenSource(_limit);
        var token = _cancel.Token;
        _searched = board;
        _search = Task.Run(() => HintSearch.Find(content, board, token), CancellationToken.None);
        State = HintDeskState.Searching;
    }

    private void Answer(Scene scene, Task<Hint> done)
    {
        var hint = done.IsCompletedSuccessfully ? done.Result : Hint.Unavailable(done.Exception?.GetBaseException().Message ?? "the search failed");
        var searched = _searched!;
        ClearSearch();
        var now = LevelSnapshot.TryTake(scene);
        if (now is null)
        {
            // Pressed on while the search ran: answer for the board it settles on.
            State = HintDeskState.Waiting;
            return;
        }

        if (!searched.SameBoard(now))
        {
            Search(now);
            return;
        }

        _last = (searched, hint);
        Show(hint, hint.Target is null ? MessageSeconds : ShowSeconds);
    }

    private void Show(Hint hint, float seconds)
    {
        Shown = hint;
        Remaining = seconds;
        State = HintDeskState.Showing;
    }

    private void Drop()
    {
        ClearSearch();
        Shown = null;
        Remaining = 0f;
        State = HintDeskState.Idle;
    }

    private void ClearSearch()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _search = null;
        _searched = null;
    }

    public void Dispose() => ClearSearch();
}
