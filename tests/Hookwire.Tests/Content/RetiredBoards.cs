using Hookwire.Content;

namespace Hookwire.Tests.Content;

/// <summary>
/// Boards the run no longer plays but some tests were drawn for: blocks sliding both ways (33, 49), a red bar that
/// never rewinds sent into a block (43), a turn that leaves the start piece blocked for good (49). They stand in
/// the run under their old numbers, which matter: from level 40 on the start piece waits for rolling hooks.
/// </summary>
internal static class RetiredBoards
{
    private const string Level33 = """
        # Level 33: two sliding blocks and a red bar.
        scene 33
        title "Two blocks to clear before the last hook"
        par 12
        board
        . . . . . . . . . . . . . . . . . . .
        . . . . . . . . . . . . . . . . . . A
        . . . . . . . . . . . . . . . . . . |
        . . . . . . . . . . . . . . + - - - +
        . N t - - - - @ - - - - - - s M . . .
        . . | . . . . . . . . . . . | . . . .
        . C + . . . . . . . . . . . + B . . .
        . . . . . . . . . . . . . . . . . . .
        end
        s switch arms=L
        t switch arms=U
        A hook facing=L reach=5 bar=9 sensors=yes cross=yes
        B hook facing=U reach=6 bar=2
        C hook facing=U reach=3 bar=2
        M moving facing=R
        N moving facing=L
        """;

    private const string Level43 = """
        # Level 43: a two-armed switch on one side, a sliding block on the other.
        scene 43
        title "Orange hooks never rewind: get them right"
        par 10
        board
        . . . . . . . . . . . . . . . . . .
        . . . . . . . . . + - - - A . . . .
        . . . . . . . . . | . . . . . . . .
        M t - - - - @ - - s - - - - - B . .
        . | . . . . . . . | . . . . . . . .
        D + . . . . . . . + - C . . . . . .
        . . . . . . . . . . . . . . . . . .
        . . . . . . . . . . . . . . . . . .
        end
        s switch arms=R,D
        t switch arms=D
        A hook facing=D reach=6 bar=12 sensors=yes cross=yes
        B hook facing=R reach=2 bar=3
        C hook facing=R reach=5 bar=3 neverEnder=yes
        D hook facing=U reach=3 bar=2
        M moving facing=L
        """;

    private const string Level49 = """
        # Level 49: a sliding block on each side, and a red bar.
        scene 49
        title "Nearly there: slide both blocks first"
        par 13
        board
        . . . . . . . . . . . . . . . . . .
        A . . . . . . . . . . . . . . . . .
        | . . . . . . . . . . . . . . . . .
        + - - - + . . . . . . . . . . . . .
        . . . M s - - - - - - @ - - - - t N
        . . . . | . . . . . . . . . . . | .
        . . . B + . . . . . . . . . . . + C
        . . . . . . . . . . . . . . . . . .
        end
        s switch arms=U
        t switch arms=D
        A hook facing=R reach=5 bar=9 sensors=yes cross=yes
        B hook facing=U reach=6 bar=2
        C hook facing=U reach=3 bar=2 neverEnder=yes
        M moving facing=L
        N moving facing=R
        """;

    /// <summary>The game's content with the retired boards back under their numbers.</summary>
    public static GameContent Content { get; } = GameContent.Load()
        .WithScene(SceneParser.Parse("retired level 33", Level33))
        .WithScene(SceneParser.Parse("retired level 43", Level43))
        .WithScene(SceneParser.Parse("retired level 49", Level49));
}
