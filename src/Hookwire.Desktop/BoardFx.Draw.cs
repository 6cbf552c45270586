using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Desktop;

// The drawing half of the board's feedback: what the watching half has gathered, painted over the board each frame.
internal sealed partial class BoardFx
{
    /// <summary>Draws the board's marks; <paramref name="pen"/> maps world units to the window.</summary>
    public void Draw(Pen pen, Matrix3x2 worldToScreen)
    {
        pen.Begin(worldToScreen, 1f);
        var now = Now;
        DrawSlides(pen);
        DrawRiders(pen);
        DrawSwitchWays(pen);
        DrawGlow(pen, now);
        DrawFaults(pen);

        for (var i = _flashes.Count - 1; i >= 0; i--)
        {
            var t = (float)(now - _flashes[i].Since);
            if (t >= FlashTime && !Reduced)
            {
                _flashes.RemoveAt(i);
                continue;
            }

            // Under reduced motion the point of contact stays as a still mark until the scene moves on.
            var grow = Reduced ? 1f : t / FlashTime;
            var alpha = Reduced ? 0.8f : 1f - grow;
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

            var at = Reduced ? _lives[i].From + new Vector2(0f, 12f) : _lives[i].From + new Vector2(t * 30f, 40f * t * (2f - t));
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

        return Reduced ? 0.25f : 0.35f * (1f - (t / WinGlow));
    }

    private void DrawGlow(Pen pen, double now)
    {
        if (_press is not { } press || _lit.Count == 0)
        {
            return;
        }

        var elapsed = (float)(now - press.Since);
        var travel = Travel();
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
            back = Reduced ? -1f : Math.Max(1, press.Deepest) * (1f - ((float)(now - removed) / RecedeTime));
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
            var reach = Reduced ? 10f : 6f + (t * 10f);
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
            for (var i = 0; i < hook.ChildCount; i++)
            {
                if (hook.GetChild(i) is { Name: BoardLayout.BarName } bar)
                {
                    // Each link of the bar at fault is ringed where it stands, until it has rolled back.
                    for (var j = 0; j < bar.ChildCount; j++)
                    {
                        if (bar.GetChild(j) is { ActiveInHierarchy: true } part)
                        {
                            pen.Ring(Flat(part.Position), 5.5f, 7f, 0f, 360f, Fault);
                        }
                    }
                }
            }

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

    /// <summary>
    /// A sliding block still where the level put it: a row of dots from it to past the board's edge, the way it will
    /// go, with a chevron at every cell, so every lane it will cross can be read off the board. Once it has moved,
    /// the block itself shows the way.
    /// </summary>
    private void DrawSlides(Pen pen)
    {
        for (var i = 0; i < _sliders.Count; i++)
        {
            if (!SlideWay(i, out var from, out var to))
            {
                continue;
            }

            var length = Vector2.Distance(from, to);
            var dir = (to - from) / length;
            var colour = Way with { A = 0.5f * PieceAlpha(_sliders[i].Block) };
            var side = new Vector2(-dir.Y, dir.X);
            for (var d = BoardLayout.PieceHalf + 4f; d < length; d += 5f)
            {
                pen.Circle(from + (dir * d), 1.1f, colour);
            }

            for (var d = BoardLayout.Spacing; d < length; d += BoardLayout.Spacing)
            {
                var tip = from + (dir * (d + 2.5f));
                pen.Line(tip, tip - (dir * 3.5f) + (side * 3.5f), 1.4f, colour, round: true);
                pen.Line(tip, tip - (dir * 3.5f) - (side * 3.5f), 1.4f, colour, round: true);
            }
        }
    }

    /// <summary>How many sliding blocks the board has, set off or not.</summary>
    internal int SlideCount => _sliders.Count;

    /// <summary>
    /// The way a sliding block will go, from its centre to past the board's last row of pieces, while it still stands
    /// where the level put it; false once it has moved, or when it is gone.
    /// </summary>
    internal bool SlideWay(int index, out Vector2 from, out Vector2 to)
    {
        var (block, home) = _sliders[index];
        from = Flat(block.Position);
        to = from;
        if (!block.ActiveInHierarchy || Vector2.DistanceSquared(from, home) > 0.25f)
        {
            return false;
        }

        var world = block.TransformDirection(Vector3.UnitX);
        var dir = new Vector2(world.X, world.Y);
        if (dir.LengthSquared() < 1e-6f)
        {
            return false;
        }

        dir = Vector2.Normalize(dir);
        to = from + (dir * (ToEdge(from, dir) + (BoardLayout.Spacing * 0.5f)));
        return true;
    }

    /// <summary>How far from a point inside the board's pieces the way runs before it passes their outermost row.</summary>
    private float ToEdge(Vector2 from, Vector2 dir)
    {
        var t = float.MaxValue;
        if (dir.X > 1e-4f)
        {
            t = MathF.Min(t, (_boardMax.X - from.X) / dir.X);
        }
        else if (dir.X < -1e-4f)
        {
            t = MathF.Min(t, (_boardMin.X - from.X) / dir.X);
        }

        if (dir.Y > 1e-4f)
        {
            t = MathF.Min(t, (_boardMax.Y - from.Y) / dir.Y);
        }
        else if (dir.Y < -1e-4f)
        {
            t = MathF.Min(t, (_boardMin.Y - from.Y) / dir.Y);
        }

        return t == float.MaxValue ? 0f : MathF.Max(0f, t);
    }

    private static float PieceAlpha(SceneObject piece) =>
        piece.GetComponent<Sprite>() is { } s ? Math.Clamp(s.Color.A * s.Fill.A, 0f, 1f) : 1f;
}
