using Hookwire.Content;
using Hookwire.Help;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>
/// The host's pause through the driver that runs the game: whatever the player does while paused, and however long
/// the pause lasts, the game afterwards is exactly the game that was never paused.
/// </summary>
public class PauseTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float Frame = 1f / 60f;
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>Level 7 played through the host's driver: a press of the start piece at frame 120, then nothing.</summary>
    private sealed class Game
    {
        private readonly InputFrame _frame = new();

        public Game()
        {
            Runner = new HeadlessRunner(null, null, Frame, Content.CueInfos) { RunGui = false };
            Content.Register(Runner.Scenes);
            Runner.Load("7");
            Pause = new GamePause(Runner.Mixer, Runner.Engine.Input);
            Driver = new GameDriver(Runner.Engine, new InputRouter(), new GuiState(), Pause);
        }

        public HeadlessRunner Runner { get; }

        public GamePause Pause { get; }

        public GameDriver Driver { get; }

        public int Played { get; private set; }

        public Vector2 Starter => Runner.Scene.MainCamera!.WorldToScreen(Runner.Find("Starter")!.Position, Width, Height);

        /// <summary>The next frame of the recorded play; a frame held by the pause does not count.</summary>
        public void Step()
        {
            _frame.Clear();
            _frame.DeltaTime = Frame;
            (_frame.Width, _frame.Height) = (Width, Height);
            if (Played is 120 or 121)
            {
                _frame.Pointers.Add(new PointerEvent(0, Played == 120, Starter));
            }

            if (Driver.Step(_frame))
            {
                Played++;
            }
        }

        /// <summary>What the player does while the game is paused: presses, Escape held, long frames.</summary>
        public void Fiddle(int frame)
        {
            _frame.Clear();
            _frame.DeltaTime = 0.1f;
            (_frame.Width, _frame.Height) = (Width, Height);
            _frame.Mouse = Starter;
            _frame.Pointers.Add(new PointerEvent(0, frame % 2 == 0, Starter));
            _frame.Keys.Add(new KeyChange(Key.Escape, frame % 2 == 0));
            Assert.False(Driver.Step(_frame));
        }
    }

    private static Game Play(int pauseAt, int pauseFrames, int total)
    {
        var game = new Game();
        while (game.Played < total)
        {
            if (game.Played == pauseAt && pauseFrames > 0)
            {
                game.Pause.Set(PauseReasons.Player, true);
                for (var i = 0; i < pauseFrames; i++)
                {
                    game.Fiddle(i);
                }

                Assert.Equal(pauseAt, game.Played);
                game.Pause.Set(PauseReasons.Player, false);
                pauseFrames = 0;
            }

            game.Step();
        }

        return game;
    }

    [Theory]
    [InlineData(60, 1)]
    [InlineData(120, 7)]
    [InlineData(150, 600)]
    [InlineData(170, 3)]
    [InlineData(200, 1800)]
    public void A_pause_of_any_length_leaves_the_game_exactly_as_it_would_be_without_it(int pauseAt, int pauseFrames)
    {
        const int total = 480;
        var plain = Play(pauseAt, 0, total);
        var paused = Play(pauseAt, pauseFrames, total);

        Assert.Empty(LevelSnapshot.Take(plain.Runner.Scene).Differences(LevelSnapshot.Take(paused.Runner.Scene)));
        Assert.Equal(plain.Runner.Engine.Time, paused.Runner.Engine.Time);
        Assert.Equal(plain.Runner.Engine.FrameCount, paused.Runner.Engine.FrameCount);
        Assert.Equal(plain.Runner.Mixer.PlayingCount, paused.Runner.Mixer.PlayingCount);
        Assert.False(paused.Runner.Engine.QuitRequested);
    }
}
