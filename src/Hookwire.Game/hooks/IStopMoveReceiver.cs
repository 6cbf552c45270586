namespace Hookwire.Hooks;

/// <summary>What a bar collision's upward message "StopMove" reaches: the hooks and moving objects above the part.</summary>
internal interface IStopMoveReceiver
{
    void StopMove();
}
