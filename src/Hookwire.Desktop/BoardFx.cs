using Hookwire.Content;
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
internal sealed class BoardFx : IBoardWatcher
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
    private readonly bool _reducedMotion;
    private readonly List<Lit> _lit = [];
    private readonly List<(Vector2 At, double Since)> _flashes = [];
    private readonly List<(SceneObject Icon, Vector2 From, double Since)> _lives = [];
    private readonly HashSet<SceneObject> _atFault = [];
    private readonly List<Switch> _switches = [];
    private readonly List<(Switch Switch, Vector3[] Arms)> _switchArms = [];
    private readonly List<SceneObject> _riders = [];
    private Press? _press;
    private Scene? _scene;
    private double _shakeSince = double.NegativeInfinity;
    private double _wonAt = double.NegativeInfinity;

    /// <param name="clock">The game's clock, in seconds.</param>
    public BoardFx(Func<double> clock, bool reducedMotion)
    {
        _clock = clock;
        _reducedMotion = reducedMotion;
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

    private double Now => _clock();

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

        if (_press is { ReachedHook: false, DeadTold: false } press && Now - press.Since >= Travel(press))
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
            if (_reducedMotion || t < 0f || t >= ShakeTime)
            {
                return Vector2.Zero;
            }

            var fall = 1f - (t / ShakeTime);
            return new Vector2(MathF.Sin(t * 90f), MathF.Cos(t * 70f)) * ShakeSize * fall;
        }
    }

    private float Travel(Press press) => _reducedMotion ? 0f : TravelTime;

    /// <summary>Draws the board's marks; <paramref name="pen"/> maps world units to the window.</summary>
    public void Draw(Pen pen, Matrix3x2 worldToScreen)
    {
        pen.Begin(worldToScreen, 1f);
        var now = Now;
        DrawRiders(pen);
        DrawSwitchWays(pen);
        DrawGlow(pen, now);
        DrawFaults(pen);

        for (var i = _flashes.Count - 1; i >= 0; i--)
        {
            var t = (float)(now - _flashes[i].Since);
            if (t >= FlashTime && !_reducedMotion)
            {
                _flashes.RemoveAt(i);
                continue;
            }

            // Under reduced motion the point of contact stays as a still mark until the scene moves on.
            var grow = _reducedMotion ? 1f : t / FlashTime;
            var alpha = _reducedMotion ? 0.8f : 1f - grow;
            pen.Ring(_flashes[i].At, 4f + (grow * 14f), 7f + (grow * 16f), 0f, 360f, Flash with { A = alpha });
            pen.Circle(_flashes[i].At, 5f * (1f - (grow * 0.5f)), Flash with { A = alpha });
        }

        for (var i = _lives.Count - 1; i >= 0; i--)
        {
            var t = (float)(now - _lives[i].Since) / LifeFlight;
            if (t >= 1f)
            {
                _lives.RemoveAt(i);
                continue;
            }

            var at = _reducedMotion ? _lives[i].From + new Vector2(0f, 12f) : _lives[i].From + new Vector2(t * 30f, 40f * t * (2f - t));
            var size = 7f * (1f - (t * 0.4f));
            pen.Circle(at + new Vector2(-size * 0.45f, size * 0.3f), size * 0.5f, Fault with { A = 1f - t });
            pen.Circle(at + new Vector2(size * 0.45f, size * 0.3f), size * 0.5f, Fault with { A = 1f - t });
            pen.Triangle(at + new Vector2(-size * 0.95f, size * 0.1f), at + new Vector2(size * 0.95f, size * 0.1f), at - new Vector2(0f, size), Fault with { A = 1f - t });
        }
    }

    /// <summary>The whole board's glow when the level is won: a warm veil over the view that fades once.</summary>
    public float WinVeil()
    {
        var t = (float)(Now - _wonAt);
        if (t < 0f || t >= WinGlow)
        {
            return 0f;
        }

        return _reducedMotion ? 0.25f : 0.35f * (1f - (t / WinGlow));
    }

    private void DrawGlow(Pen pen, double now)
    {
        if (_press is not { } press || _lit.Count == 0)
        {
            return;
        }

        var elapsed = (float)(now - press.Since);
        var travel = Travel(press);
        var front = travel <= 0f ? float.PositiveInfinity : elapsed / travel * Math.Max(1, press.Deepest);

        // A signal that reached no hook, or was cut by a crossing, dies out after its front has arrived; a live
        // route stays lit.
        var fade = 1f;
        if (!press.ReachedHook || press.CutAt is not null)
        {
            var dying = Math.Max(travel, press.CutAt is { } cut ? (float)(cut - press.Since) : 0f);
            var after = elapsed - dying;
            fade = after <= 0f ? 1f : 1f - (after / SparkTime);
            if (fade <= 0f)
            {
                return;
            }
        }

        // A finished route removes itself: once its pieces start to fade, the glow runs back from the hooks to the
        // start piece, so the removal is seen going the way the signal came.
        if (press.RemovedAt is null && _lit.Exists(static l => l.Piece.ActiveInHierarchy && PieceAlpha(l.Piece) < 1f))
        {
            press.RemovedAt = now;
        }

        var back = float.PositiveInfinity;
        if (press.RemovedAt is { } removed)
        {
            back = _reducedMotion ? -1f : Math.Max(1, press.Deepest) * (1f - ((float)(now - removed) / RecedeTime));
        }

        foreach (var lit in _lit)
        {
            if (!lit.Piece.ActiveInHierarchy || lit.Depth > back)
            {
                continue;
            }

            var alpha = fade;
            var progress = Math.Clamp(front - (lit.Depth - 1), 0f, 1f);
            var to = Flat(lit.Piece.Position);
            if (lit.From is { ActiveInHierarchy: true } from && progress > 0f)
            {
                var start = Flat(from.Position);
                var end = Vector2.Lerp(start, to, progress);
                pen.Line(start, end, 9f, GlowHalo with { A = GlowHalo.A * alpha }, round: true);
                pen.Line(start, end, 3.5f, GlowCore with { A = alpha }, round: true);
            }

            if (front >= lit.Depth)
            {
                pen.Circle(to, 7f, GlowHalo with { A = GlowHalo.A * alpha });
                pen.Circle(to, 3.5f, GlowCore with { A = alpha });
            }
        }

        if (!press.ReachedHook && press.Last is { } last && elapsed >= travel)
        {
            var t = Math.Clamp((elapsed - travel) / SparkTime, 0f, 1f);
            var at = Flat(last.Position);
            var reach = _reducedMotion ? 10f : 6f + (t * 10f);
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pen.Line(at + (dir * 3f), at + (dir * reach), 2f, Spark with { A = 1f - (t * 0.7f) }, round: true);
            }
        }
    }

    /// <summary>The bar that caused a crossing, marked until it is back at its start.</summary>
    private void DrawFaults(Pen pen)
    {
        foreach (var hook in _atFault)
        {
            if (!hook.ActiveInHierarchy)
            {
                continue;
            }

            var at = Flat(hook.Position);
            pen.Ring(at, 15f, 18f, 0f, 360f, Fault);
            pen.Line(at + new Vector2(-5f, -5f), at + new Vector2(5f, 5f), 2.5f, Fault, round: true);
            pen.Line(at + new Vector2(-5f, 5f), at + new Vector2(5f, -5f), 2.5f, Fault, round: true);
        }
    }

    /// <summary>
    /// Each switch shows where it sends the signal now: an arrowhead pointing out at the end of every arm it passes
    /// the signal out of, so a switch turned towards nothing plainly points there; the arm it takes the signal in by
    /// has a bar across it.
    /// </summary>
    private void DrawSwitchWays(Pen pen)
    {
        foreach (var (sw, arms) in _switchArms)
        {
            if (!sw.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = Flat(sw.SceneObject.Position);
            var colour = Way with { A = Way.A * PieceAlpha(sw.SceneObject) };
            foreach (var d in sw.raycastDirection)
            {
                var dir = new Vector2(d.X, d.Y);
                if (dir.LengthSquared() < 1e-6f)
                {
                    continue;
                }

                dir = Vector2.Normalize(dir);
                var side = new Vector2(-dir.Y, dir.X);
                var tip = at + (dir * 15f);
                var back = at + (dir * 10f);
                pen.Triangle(tip, back + (side * 4f), back - (side * 4f), colour);
            }

            foreach (var arm in arms)
            {
                var world = sw.SceneObject.TransformDirection(arm);
                var dir = new Vector2(world.X, world.Y);
                if (dir.LengthSquared() < 1e-6f || SendsAlong(sw, dir))
                {
                    continue;
                }

                dir = Vector2.Normalize(dir);
                var side = new Vector2(-dir.Y, dir.X);
                var mark = at + (dir * 13f);
                pen.Line(mark + (side * 4f), mark - (side * 4f), 2.5f, colour, round: true);
            }
        }
    }

    private static bool SendsAlong(Switch sw, Vector2 dir)
    {
        dir = Vector2.Normalize(dir);
        foreach (var d in sw.raycastDirection)
        {
            var out2 = new Vector2(d.X, d.Y);
            if (out2.LengthSquared() > 1e-6f && Vector2.Dot(Vector2.Normalize(out2), dir) > 0.9f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A block that vanishes with the piece it rides on: a tether from the piece to the block, a ring on each.</summary>
    private void DrawRiders(Pen pen)
    {
        foreach (var rider in _riders)
        {
            if (!rider.ActiveInHierarchy || rider.Parent is not { } carrier)
            {
                continue;
            }

            var colour = Way with { A = 0.75f * PieceAlpha(carrier) };
            var from = Flat(carrier.Position);
            var to = Flat(rider.Position);
            var length = Vector2.Distance(from, to);
            if (length > 1f)
            {
                // A dashed line: the tie, not a wire that carries the signal.
                var dir = (to - from) / length;
                for (var d = 0f; d < length; d += 6f)
                {
                    pen.Line(from + (dir * d), from + (dir * MathF.Min(d + 3f, length)), 1.5f, colour, round: true);
                }
            }

            pen.Ring(from, 3f, 4.5f, 0f, 360f, colour);
            pen.Ring(to, 3f, 4.5f, 0f, 360f, colour);
        }
    }

    private static float PieceAlpha(SceneObject piece) =>
        piece.GetComponent<Sprite>() is { } s ? Math.Clamp(s.Color.A * s.Fill.A, 0f, 1f) : 1f;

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

/// <summary>The host's sound for a press.</summary>
internal enum PressSound
{
    Click,
    Tick,
    Thud,
}
