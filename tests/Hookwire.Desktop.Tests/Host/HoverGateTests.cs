namespace Hookwire.Desktop.Tests.Host;

/// <summary>The hover ring lights only a button the player points at, never one the pointer was left resting on.</summary>
public class HoverGateTests
{
    private static readonly Vector2 Rest = new(640f, 360f);

    [Fact]
    public void At_a_scene_s_start_the_ring_waits_until_the_pointer_moves()
    {
        var gate = new HoverGate();
        Assert.False(gate.Allows(Rest, loadCount: 1, paused: false));
        Assert.False(gate.Allows(Rest + new Vector2(1f, 1f), 1, false));
        Assert.True(gate.Allows(Rest + new Vector2(10f, 0f), 1, false));
        Assert.True(gate.Allows(Rest + new Vector2(10f, 0f), 1, false));

        // The next scene starts with the pointer where it was left: dark again until it moves.
        Assert.False(gate.Allows(Rest + new Vector2(10f, 0f), 2, false));
        Assert.True(gate.Allows(Rest, 2, false));
    }

    [Fact]
    public void A_pause_clears_the_ring_and_it_comes_back_only_when_the_pointer_moves_after_the_pause()
    {
        var gate = new HoverGate();
        gate.Allows(Rest, 1, false);
        Assert.True(gate.Allows(Rest + new Vector2(20f, 0f), 1, false));
        Assert.False(gate.Allows(Rest + new Vector2(20f, 0f), 1, paused: true));
        Assert.False(gate.Allows(Rest + new Vector2(60f, 0f), 1, paused: true));
        Assert.False(gate.Allows(Rest + new Vector2(60f, 0f), 1, paused: false));
        Assert.True(gate.Allows(Rest + new Vector2(90f, 0f), 1, false));
    }

    [Fact]
    public void A_pointer_that_enters_the_window_after_the_start_is_the_player_s()
    {
        var gate = new HoverGate();
        Assert.False(gate.Allows(null, 1, false));
        Assert.True(gate.Allows(Rest, 1, false));
    }
}
