using Hookwire.Content;

namespace Hookwire.Tests.Content;

/// <summary>
/// The explorer plays every press of a level in one live session, put back at each board from a snapshot, and cuts
/// short a press that spends the last life, keeping its scene; what it says of a press must be what that press does from a fresh load.
/// </summary>
public class BoardExplorerTests
{
    private static readonly GameContent Content = GameContent.Load();

    // On a level of one life, a press that runs into a second obstacle starts the level again; the live session keeps
    // the board as the restart left it, and the presses after it are played from the board's snapshot in that scene.
    [Fact]
    public void Each_first_press_of_a_one_life_level_ends_as_it_does_from_a_fresh_load()
    {
        var scene = Content.SceneNames.FirstOrDefault(n => Content.Plan(n) is { File.Lives: 1 } plan
            && plan.Pieces.Count(p => p.Kind == PieceKind.Switch) is >= 1 and <= 3);
        Assert.NotNull(scene);
        var plan = Content.Plan(scene)!;
        var shared = new BoardExplorer(plan, () => new PlaySession(Content, scene), CancellationToken.None);
        Assert.True(shared.Open());

        var lost = 0;
        for (var config = 0; config < shared.Configs; config++)
        {
            var played = shared.Outcome(BoardExplorer.StartId, config);
            var alone = new BoardExplorer(plan, () => new PlaySession(Content, scene), CancellationToken.None);
            Assert.True(alone.Open());
            var fresh = alone.Outcome(BoardExplorer.StartId, config);

            Assert.Equal(fresh?.Dead, played?.Dead);
            Assert.Equal(fresh?.Won, played?.Won);
            Assert.Equal(fresh?.Board, played?.Board);
            lost += played is { Dead: true } ? 1 : 0;
        }

        // The level must have presses that lose its life, or the restart was never played.
        Assert.InRange(lost, 1, shared.Configs - 1);
    }
}
