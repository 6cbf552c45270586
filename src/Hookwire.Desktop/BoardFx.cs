using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Desktop;

/// <summary>
/// What the window adds to the board so that a player sees each cause and its effect: the signal's glow running out
/// from the start piece along its route, a spark where a signal that reached no hook died, a flash and a shake where
/// two bars crossed and the bar at fault marked until it is back, the lost life flying off, the switches' way in and
/// way out, and one glow of the whole board when the level is won. Decoration only: it watches the game's moments
/// (<see cref="IBoardWatcher"/>) and changes nothing, and it runs on the game's clock, so a replay draws the same.
/// </summary>
internal sealed partial class BoardFx : IBoardWatcher
{
    /// <summary>How long the glow's front takes from the start piece to the farthest piece of a route.</summary>
    public const float TravelTime = 0.4f;

    /// <summary>The glow's core colour: a pale warm white that no piece is drawn in.</summary>
    public static readonly Color GlowCore = new(1f, 0.96f, 0.68f, 1f);

    private static readonly Color GlowHalo = new(1f, 0.9f, 0.45f, 0.35f);
    private static readonly Color Spark = new(1f, 0.55f, 0.2f, 1f);
    private static readonly Color Flash = new(1f, 1f, 1f, 1f);
    private static readonly Color Fault = new(1f, 0.3f, 0.3f, 1f);
    private static readonly Color Way = new(1f, 1f, 1f, 0.9f);

    private const float SparkTime = 0.5f;
    private const float FlashTime = 0.35f;
    private const float ShakeTime = 0.3f;
    private const float ShakeSize = 3f;
    private const float LifeFlight = 0.7f;
    private const float WinGlow = 0.8f;

    /// <summary>How long the glow takes to run back along a route that removes itself: inside the pieces' own fade.</summary>
    private const float RecedeTime = 0.18f;

    /// <summary>Two pieces this close along one axis are neighbours on the board's grid.</summary>
    private const float Neighbours = 31f;

    private readonly Func<double> _clock;
    private readonly Func<bool> _reduced;
    private readonly List<Lit> _lit = [];
    private readonly List<(Vector2 At, double Since)> _flashes = [];
    private readonly List<(SceneObject Icon, Vector2 From, double Since)> _lives = [];
    private readonly HashSet<SceneObject> _atFault = [];
    private readonly List<Switch> _switches = [];
    private readonly List<(Switch Switch, Vector3[] Arms)> _switchArms = [];
    private readonly List<SceneObject> _riders = [];
    private readonly List<(SceneObject Block, Vector2 Home)> _sliders = [];
    private Vector2 _boardMin;
    private Vector2 _boardMax;
    private Press? _press;
    private Scene? _scene;
    private double _shakeSince = double.NegativeInfinity;
    private double _wonAt = double.NegativeInfinity;

    /// <param name="clock">The game's clock, in seconds.</param>
    /// <param name="reducedMotion">Whether motion is reduced now: the player may change it while playing.</param>
    public BoardFx(Func<double> clock, Func<bool> reducedMotion)
    {
        _clock = clock;
        _reduced = reducedMotion;
    }

    /// <summary>Told when a press reached no hook and its glow died out: the host plays its soft "dead" sound.</summary>
    public Action? DeadEnd { get; set; }

    /// <summary>Told of every press that landed, once the frame knows whether it could act: the host's press sounds.</summary>
    public Action<PressSound>? PressHeard { get; set; }

    /// <summary>How long the out-of-lives message stays once the level has started again.</summary>
    private const float MessageAfterRestart = 0.8f;

    private double? _outOfLivesAt;
    private double _messageEnds = double.NegativeInfinity;

    /// <summary>Whether the out-of-lives message shows: from the last life's loss until just after the level restarted.</summary>
    public bool OutOfLivesShown => _outOfLivesAt is not null || Now < _messageEnds;

    /// <summary>The last life is gone and the level has not started again yet: the fader is still closing over it.</summary>
    public bool OutOfLivesBeforeRestart => _outOfLivesAt is not null;

    private double Now => _clock();

    private bool Reduced => _reduced();

    /// <summary>The hooks whose bar caused a crossing and is not yet back at its start.</summary>
    public IReadOnlyCollection<SceneObject> Faulted => _atFault;

    /// <summary>Forgets everything of the last scene when another is shown.</summary>
    public void Watch(Scene? scene)
    {
        if (scene == _scene)
        {
            return;
        }

        _scene = scene;
        _lit.Clear();
        _flashes.Clear();
        _lives.Clear();
        _atFault.Clear();
        _switches.Clear();
        _switchArms.Clear();
        _riders.Clear();
        _sliders.Clear();
        _press = null;
        _pending = null;
        _refused = false;
        _shakeSince = double.NegativeInfinity;
        _wonAt = double.NegativeInfinity;
        if (_outOfLivesAt is not null)
        {
            _messageEnds = Now + MessageAfterRestart;
        }

        _outOfLivesAt = null;
        if (scene is null)
        {
            return;
        }

        _switches.AddRange(scene.FindAll<Switch>());
        foreach (var sw in _switches)
        {
            var sides = StyleHints.Parse(sw.GetComponent<Sprite>()?.Style).GetSides(StyleKeys.Arms);
            var arms = new List<Vector3>();
            foreach (var side in (ReadOnlySpan<Sides>)[Sides.Left, Sides.Right, Sides.Up, Sides.Down])
            {
                if ((sides & side) != 0)
                {
                    arms.Add(side switch
                    {
                        Sides.Left => -Vector3.UnitX,
                        Sides.Right => Vector3.UnitX,
                        Sides.Up => Vector3.UnitY,
                        _ => -Vector3.UnitY,
                    });
                }
            }

            _switchArms.Add((sw, [.. arms]));
        }

        // A block that slides leaves by the board's edge: its way is drawn out to there, so the bars it will cross
        // are seen before it is set off.
        _boardMin = new Vector2(float.MaxValue);
        _boardMax = new Vector2(float.MinValue);
        foreach (var sprite in scene.FindAll<Sprite>())
        {
            if (sprite.Picture is PictureNames.Starter or PictureNames.Cable or PictureNames.CableTriple or PictureNames.Switch
                or PictureNames.Antenna or PictureNames.Hook or PictureNames.Killer or PictureNames.Obstacle or PictureNames.Moving)
            {
                var at = Flat(sprite.SceneObject.Position);
                _boardMin = Vector2.Min(_boardMin, at);
                _boardMax = Vector2.Max(_boardMax, at);
                if (sprite.Picture == PictureNames.Moving)
                {
                    _sliders.Add((sprite.SceneObject, at));
                }
            }
        }

        // A block that rides on a piece leaves with it: drawn tied to it.
        foreach (var sprite in scene.FindAll<Sprite>())
        {
            if (sprite.Picture == PictureNames.Obstacle && sprite.SceneObject.Parent is { } carrier && carrier.GetComponent<Sprite>() is { Picture: not PictureNames.Panel })
            {
                _riders.Add(sprite.SceneObject);
            }
        }
    }

    private PressSound? _pending;
    private bool _refused;

    public void PressLanded(SceneObject? target, bool taken)
    {
        if (target is null)
        {
            return;
        }

        _refused = false;
        _pending = !taken ? PressSound.Thud : target.Tag == PieceTags.Switch ? PressSound.Tick : PressSound.Click;
    }

    public void PressRefused(SceneObject piece) => _refused = true;

    /// <summary>Once a frame, after the game ran: hands on the frame's press sound, and the dead end of a finished glow.</summary>
    public void AfterFrame()
    {
        if (_pending is { } sound)
        {
            PressHeard?.Invoke(_refused ? PressSound.Thud : sound);
            _pending = null;
            _refused = false;
        }

        if (_press is { ReachedHook: false, DeadTold: false } press && Now - press.Since >= Travel())
        {
            press.DeadTold = true;
            DeadEnd?.Invoke();
        }
    }

    public void SignalReached(SceneObject piece, SceneObject? from)
    {
        if (piece.Tag == PieceTags.Starter || _press is null)
        {
            _press = new Press(Now);
            _lit.Clear();
        }

        var press = _press;
        if (piece.Tag == PieceTags.Hook)
        {
            press.ReachedHook = true;
        }

        var parent = from is not null ? _lit.FindLast(l => l.Piece == from) : FindNeighbour(piece);
        var depth = parent is null ? (_lit.Count == 0 ? 0 : _lit[^1].Depth + 1) : parent.Depth + 1;
        _lit.Add(new Lit(piece, parent?.Piece, depth));
        press.Deepest = Math.Max(press.Deepest, depth);
        press.Last = piece;
    }

    /// <summary>The latest lit piece beside this one on the grid: where its signal came from.</summary>
    private Lit? FindNeighbour(SceneObject piece)
    {
        var at = Flat(piece.Position);
        for (var i = _lit.Count - 1; i >= 0; i--)
        {
            var d = Flat(_lit[i].Piece.Position) - at;
            if ((MathF.Abs(d.X) < 1f && MathF.Abs(d.Y) <= Neighbours) || (MathF.Abs(d.Y) < 1f && MathF.Abs(d.X) <= Neighbours))
            {
                return _lit[i];
            }
        }

        return null;
    }

    public void Crossing(SceneObject part, SceneObject sensor)
    {
        _flashes.Add(((Flat(part.Position) + Flat(sensor.Position)) * 0.5f, Now));
        _shakeSince = Now;
        if (HookOf(part) is { } hook)
        {
            _atFault.Add(hook);
        }

        // The signal is cut: once its front has arrived, the route's glow dies out.
        if (_press is { } press)
        {
            press.CutAt ??= Now;
        }
    }

    public void RewindDone(SceneObject hook) => _atFault.Remove(hook);

    public void LifeLost(SceneObject icon) => _lives.Add((icon, Flat(icon.Position), Now));

    public void OutOfLives() => _outOfLivesAt ??= Now;

    public void LevelWon() => _wonAt = Now;

    private static SceneObject? HookOf(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Tag == PieceTags.Hook)
            {
                return o;
            }
        }

        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>How far the board is shaken this frame, in world units: nothing under reduced motion.</summary>
    public Vector2 Shake
    {
        get
        {
            var t = (float)(Now - _shakeSince);
            if (Reduced || t < 0f || t >= ShakeTime)
            {
                return Vector2.Zero;
            }

            var fall = 1f - (t / ShakeTime);
            return new Vector2(MathF.Sin(t * 90f), MathF.Cos(t * 70f)) * ShakeSize * fall;
        }
    }

    private float Travel() => Reduced ? 0f : TravelTime;

    private sealed class Press(double since)
    {
        public double Since { get; } = since;

        public int Deepest { get; set; }

        public bool ReachedHook { get; set; }

        public bool DeadTold { get; set; }

        /// <summary>When the route's pieces began to fade away, on the game's clock.</summary>
        public double? RemovedAt { get; set; }

        /// <summary>When a crossing cut the signal, on the game's clock.</summary>
        public double? CutAt { get; set; }

        public SceneObject? Last { get; set; }
    }

    private sealed record Lit(SceneObject Piece, SceneObject? From, int Depth);
}
