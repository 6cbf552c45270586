namespace Hookwire.Platform;

/// <summary>A component that a <see cref="Button"/> on the same scene object calls when the player presses it.</summary>
internal interface IPressable
{
    void OnPressed();
}
