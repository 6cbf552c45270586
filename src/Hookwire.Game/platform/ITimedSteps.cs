namespace Hookwire.Platform;

/// <summary>
/// A timed routine that keeps its steps in the component that runs it, for a routine a board starts by the
/// thousand: the scheduler calls <see cref="Step"/> where it would resume an iterator, with no iterator object to
/// make, keep or give back.
/// </summary>
/// <remarks>
/// It is scheduled, ordered, waited on, ended and stopped exactly as an iterator would be; the only state between
/// steps is the step's number, which the scheduler keeps. A component may keep several kinds of routine, told apart
/// by a number of its own choosing, and run several at once.
/// </remarks>
internal interface ITimedSteps
{
    /// <summary>
    /// Runs step <paramref name="step"/> (0 is the first, inside the start) of the component's routine
    /// <paramref name="routine"/>: false when the routine is over, otherwise the seconds to wait before the next step
    /// in <paramref name="wait"/>. A fault ends the routine.
    /// </summary>
    bool Step(int routine, int step, out float wait);
}
