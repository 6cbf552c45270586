namespace Hookwire.Audio;

/// <summary>
/// Every sound cue the game plays, by the name the sound mixer knows it under. What each cue sounds like, and
/// whether it loops, is content; only the names live here.
/// </summary>
internal static class Cues
{
    /// <summary>The menu's welcome, played when the title screen starts.</summary>
    public const string T1 = "t1";

    /// <summary>A bar rolling out of its hook; the hook keeps its handle and silences it itself.</summary>
    public const string Roll = "roll";

    /// <summary>A spent bar closing into its hook.</summary>
    public const string RollEnd = "rollend";

    /// <summary>A bar that ran into an obstacle; played only through the guard of <see cref="AudioControl"/>.</summary>
    public const string Fail = "fail";

    /// <summary>The last hook of a level is done, just before the next scene loads.</summary>
    public const string LevelFinished = "levelFinished";

    /// <summary>Every cue plays at the full volume of its definition; the mix is set in the cues themselves.</summary>
    public const float FullVolume = 1f;
}
