/*
 * Compares the physics world's raycasts with a plain search over a list of all colliders, on a
 * board drawn from a seeded random source. Each of six rounds asks 300 remembered rays and 400 new
 * ones, then moves, turns, resizes, switches and adds colliders for the next round. EveryCollider
 * gives the reference answer, so it must apply the same rules on layers, triggers and ties as the
 * engine. All draws share one Random, so adding or reordering one changes everything after it.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Perf;

/// <summary>
/// The grid is only a shortcut: every ray query must find exactly what testing every collider finds, also on boards
/// that reach into negative cells, with turned, moved, switched-off and trigger colliders; and so must a ray asked
/// again from memory after the board around it has changed.
/// </summary>
public class RayAgreementTests
{
    /// <summary>
    /// Boxes are 5 to 30 wide, so at a pitch of 24 or 20 neighbours can overlap, while at 55 even
    /// turned ones start apart: half of a 30 by 30 box's diagonal is about 21.
    /// </summary>
    [Theory]
    [InlineData(1, 24f)]
    [InlineData(2, 20f)]
    [InlineData(3, 55f)]
    public void The_grid_finds_what_testing_every_collider_finds(int seed, float pitch)
    {
        var random = new Random(seed);
        var runner = new HeadlessRunner();
        var colliders = new List<BoxCollider>();
        runner.Run("board", scene =>
        {
            // Runs from -12 to 11, so the 576 pieces lie on both sides of zero on each axis.
            for (var y = -12; y < 12; y++)
            {
                for (var x = -12; x < 12; x++)
                {
                    var piece = scene.CreateObject($"piece {x} {y}");
                    piece.LocalPosition = new Vector3(x * pitch, y * pitch, random.Next(3) - 1);
                    piece.LocalEulerAngles = new Vector3(0f, 0f, random.Next(4) == 0 ? random.Next(360) : 0f);
                    var box = piece.AddComponent<BoxCollider>();
                    box.Size = new Vector3(5f + (random.NextSingle() * 25f), 5f + (random.NextSingle() * 25f), 10f);
                    box.IsTrigger = random.Next(10) == 0;
                    // About one piece in ten goes on layer 8, the layer that the mask -257 leaves
                    // out.
                    piece.Layer = random.Next(10) == 0 ? 8 : 0;
                    colliders.Add(box);
                }
            }

            // One box wider than the grid files cell by cell, as a fader is.
            var cover = scene.CreateObject("cover");
            // Lies in front of the pieces as seen from negative z, so a press ray within 450 by
            // 350 of the centre meets it first for as long as it can be hit.
            cover.LocalPosition = new Vector3(0f, 0f, -70f);
            var coverBox = cover.AddComponent<BoxCollider>();
            coverBox.Size = new Vector3(900f, 700f, 1f);
            colliders.Add(coverBox);
        });
        runner.Step();
        var physics = runner.Scene.Physics;
        // ToList matters: the query is lazy, and without it each round would draw new rays with
        // empty memos instead of asking the old ones again.
        var remembered = Enumerable.Range(0, 300).Select(_ => RandomRay(random, pitch))
            .Select(r => (Memo: new RayMemo(r.Direction, r.Length), r.Origin, r.Mask)).ToList();

        for (var round = 0; round < 6; round++)
        {
            foreach (var (memo, origin, mask) in remembered)
            {
                // No choice about triggers is passed here, while EveryCollider skips them, so the
                // two agree only if the world's own setting skips them too.
                var found = physics.Raycast(memo, origin, mask, out var hit);
                var expected = EveryCollider(colliders, origin, memo.Direction, memo.Length, mask);
                Assert.True(
                    found == expected.HasValue && (!found || (hit.Collider == expected!.Value.Collider && hit.Distance == expected.Value.Distance)),
                    $"round {round}, remembered ray from {origin} along {memo.Direction} for {memo.Length}: {(found ? hit.SceneObject.Name : "nothing")}, every collider {expected?.Collider.SceneObject.Name ?? "nothing"}");
            }

            for (var q = 0; q < 400; q++)
            {
                var (origin, direction, length, mask) = RandomRay(random, pitch);
                var found = physics.Raycast(origin, direction, length, mask, hitTriggers: false, out var hit);
                var expected = EveryCollider(colliders, origin, direction, length, mask);
                // Either both miss, or both name the same collider at exactly the same distance.
                // There is no tolerance, so a shortcut that computes the distance in another way
                // can fail on rounding alone.
                Assert.True(
                    found == expected.HasValue && (!found || (hit.Collider == expected!.Value.Collider && hit.Distance == expected.Value.Distance)),
                    $"round {round}, ray from {origin} along {direction} for {length}: grid {(found ? hit.SceneObject.Name : "nothing")}, every collider {expected?.Collider.SceneObject.Name ?? "nothing"}");
            }

            // Move, turn, resize and switch some of them off, then ask again.
            foreach (var c in colliders.Where(_ => random.Next(4) == 0))
            {
                var o = c.SceneObject;
                switch (random.Next(5))
                {
                    case 0:
                        // Moves by less than one pitch to the right and down, which may or may not
                        // take the box into another cell.
                        o.LocalPosition += new Vector3(random.NextSingle() * pitch, -random.NextSingle() * pitch, 0f);
                        break;
                    case 1:
                        o.LocalEulerAngles = new Vector3(0f, 0f, random.Next(360));
                        break;
                    case 2:
                        c.Size *= 1.5f;
                        break;
                    case 3:
                        // This case and the next toggle, so a collider taken out in one round can
                        // come back in a later one, and a remembered ray must notice both.
                        c.Enabled = !c.Enabled;
                        break;
                    case 4:
                        o.SetActive(!o.ActiveSelf);
                        break;
                }

                if (random.Next(3) == 0)
                {
                    o.Layer = o.Layer == 8 ? 0 : 8;
                }
            }

            // New colliders, some in cells that held nothing yet.
            for (var i = 0; i < 40; i++)
            {
                var piece = runner.Scene.CreateObject($"new {round} {i}");
                // Spreads over 20 pitches each way, where the board reaches only 12: at a pitch of
                // 24 that is -480 to 480 against -288 to 264.
                piece.LocalPosition = new Vector3((random.NextSingle() * 40f * pitch) - (20f * pitch), (random.NextSingle() * 40f * pitch) - (20f * pitch), 0f);
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(pitch, pitch, 10f);
                colliders.Add(box);
            }
        }
    }

    private static (Vector3 Origin, Vector3 Direction, float Length, int Mask) RandomRay(Random random, float pitch)
    {
        var at = new Vector3((random.Next(24) - 12) * pitch, (random.Next(24) - 12) * pitch, 0f);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];
        // A quarter of the rays are probes, a quarter are presses, and the default arm takes the
        // remaining half.
        return random.Next(4) switch
        {
            // A piece's probe from its own centre.
            0 => (at, axes[random.Next(4)], random.Next(2) == 0 ? 25f : 38f, -257),
            // A press from the camera.
            1 => (at + new Vector3(random.NextSingle() * pitch, random.NextSingle() * pitch, -50000f), Vector3.UnitZ, 100000f, -1),
            // Any ray at all, from anywhere near the board.
            _ => (
                at + new Vector3(random.NextSingle() * pitch, random.NextSingle() * pitch, (random.NextSingle() * 4f) - 2f),
                new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 0.2f) - 0.1f),
                random.NextSingle() * 400f,
                random.Next(2) == 0 ? -1 : -257),
        };
    }

    private static (BoxCollider Collider, float Distance)? EveryCollider(List<BoxCollider> colliders, Vector3 origin, Vector3 direction, float length, int mask)
    {
        // With a unit direction the value from IntersectRay is a distance and can be compared with
        // length, however long the given direction was.
        var dir = Vector3.Normalize(direction);
        BoxCollider? best = null;
        var bestT = length;
        foreach (var c in colliders)
        {
            // The shift brings the layer's bit to the lowest place: for -257 it is 0 on layer 8
            // and 1 on layer 0.
            if (c.IsTrigger || ((mask >> c.SceneObject.Layer) & 1) == 0 || !c.IsQueryable)
            {
                continue;
            }

            var t = c.IntersectRay(origin, dir);
            // A negative value is a miss. A hit at exactly the ray's length counts while nothing
            // else is found, and of two hits at the same distance the lower Id wins, so the answer
            // does not depend on list order.
            if (t >= 0f && (t < bestT || (t == bestT && (best is null || c.Id < best.Id))))
            {
                best = c;
                bestT = t;
            }
        }

        return best is null ? null : (best, bestT);
    }
}
