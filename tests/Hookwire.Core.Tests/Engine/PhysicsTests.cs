/*
 * Tests ray casts against box colliders in scenes that run headless. Box places a collider, and
 * Cast fires a ray and reduces the answer to the name of the object hit, or null for a miss. Most
 * tests use a few boxes whose faces are easy to work out by hand. The random board instead
 * compares Raycast with a plain search over 600 boxes, drawn from a seeded generator so that a
 * failure can be repeated.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class PhysicsTests
{
    /// <summary>
    /// As bits, -257 is everything but bit 8 (value 256), so a ray with this mask skips layer 8 and
    /// sees the other 31.
    /// </summary>
    private const int ProbeMask = -257;

    /// <summary>
    /// The position is the centre and the size is the full edge: with the default 16, a box at x =
    /// 20 spans 12 to 28, and a ray from the origin along x meets it at 12. The distances expected
    /// below rest on that.
    /// </summary>
    private static BoxCollider Box(Scene scene, string name, float x, float y, int layer = 0, float size = 16f, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Layer = layer;
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(size, size, size);
        c.IsTrigger = trigger;
        return c;
    }

    private static string? Cast(Scene scene, Vector3 origin, Vector3 direction, float length, int mask = ProbeMask) =>
        scene.Physics.Raycast(origin, direction, length, mask, out var hit) ? hit.SceneObject.Name : null;

    [Fact]
    public void A_ray_names_the_nearest_collider_only()
    {
        var scene = new HeadlessRunner().Run("s", s =>
        {
            Box(s, "far", 40, 0);
            Box(s, "near", 20, 0);
        });

        Assert.Equal("near", Cast(scene, Vector3.Zero, Vector3.UnitX, 100));
        // A direction three units long still gives 12, not 4: the distance is in world units,
        // whatever the length of the direction.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, new Vector3(3, 0, 0), 100, ProbeMask, out var hit));
        Assert.Equal(12f, hit.Distance);
    }

    public static TheoryData<string, Action<BoxCollider>> Invisible => new()
    {
        { "on the probe layer 8", c => c.SceneObject.Layer = 8 },
        { "inactive", c => c.SceneObject.SetActive(false) },
        { "disabled", c => c.Enabled = false },
        { "a trigger", c => c.IsTrigger = true },
        { "under an inactive parent", c => { var p = c.Scene.CreateObject("p"); c.SceneObject.SetParent(p); p.SetActive(false); } },
    };

    [Theory]
    [MemberData(nameof(Invisible))]
    public void A_probe_ray_passes_through_a_collider_that_is(string why, Action<BoxCollider> make)
    {
        BoxCollider blocker = null!;
        var scene = new HeadlessRunner().Run("s", s =>
        {
            blocker = Box(s, "blocker", 20, 0);
            Box(s, "behind", 40, 0);
        });

        // The change is made after the scene is built, so the cast has to notice it on a collider
        // that is already in place.
        make(blocker);

        Assert.True(Cast(scene, Vector3.Zero, Vector3.UnitX, 100) == "behind", why);
    }

    [Fact]
    public void The_mask_minus_257_sees_every_layer_but_8()
    {
        var scene = new HeadlessRunner().Run("s", _ => { });
        var c = Box(scene, "piece", 20, 0);
        for (var layer = 0; layer < 32; layer++)
        {
            c.SceneObject.Layer = layer;
            Assert.Equal(layer != 8, Cast(scene, Vector3.Zero, Vector3.UnitX, 100) == "piece");
        }
    }

    [Fact]
    public void Triggers_are_seen_when_the_world_setting_says_so()
    {
        var scene = new HeadlessRunner().Run("s", s => Box(s, "sensor", 20, 0, trigger: true));

        Assert.Null(Cast(scene, Vector3.Zero, Vector3.UnitX, 100));
        scene.Physics.RaysHitTriggers = true;
        Assert.Equal("sensor", Cast(scene, Vector3.Zero, Vector3.UnitX, 100));
    }

    [Theory]
    [InlineData(12.5f, true)]
    [InlineData(12f, true)]
    [InlineData(11.9f, false)]
    public void A_ray_reaches_a_face_only_within_its_length(float length, bool hits)
    {
        // The near face is at 20 - 8 = 12, so a length of exactly 12 counts as a hit and 11.9
        // falls short.
        var scene = new HeadlessRunner().Run("s", s => Box(s, "piece", 20, 0));

        Assert.Equal(hits, Cast(scene, Vector3.Zero, Vector3.UnitX, length) is not null);
    }

    /// <summary>
    /// Rays that once walked the grid for good: one of no finite length, one from no finite point, and very long
    /// ones that miss everything, which now stop where the filed cells end, on any heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, float.PositiveInfinity, null)]
    [InlineData(0f, 0f, 1f, 0f, float.NaN, null)]
    [InlineData(float.NaN, 0f, 1f, 0f, 100f, null)]
    [InlineData(0f, float.PositiveInfinity, 1f, 0f, 100f, null)]
    [InlineData(0f, 0f, -1f, 0f, 3e38f, null)]
    [InlineData(0f, 0f, 0f, 1f, 3e38f, null)]
    [InlineData(0f, 0f, 1f, 1f, 3e38f, null)]
    [InlineData(-1e6f, 0f, 1f, 0f, 3e38f, "piece")]
    [InlineData(0f, 1e6f, 0.00002f, -1f, 3e38f, "piece")]
    public async Task A_ray_of_no_finite_reach_hits_nothing_and_a_long_one_stops_past_the_last_collider(
        float x, float y, float dx, float dy, float length, string? expected)
    {
        // The box covers x 12 to 28 and y -8 to 8. The last case starts a million units above it
        // and drifts 0.00002 sideways for each unit down, so it arrives at about x = 20 and must
        // hit.
        var scene = new HeadlessRunner().Run("s", s => Box(s, "piece", 20, 0));

        // A walk that never ends would hang the run, not fail it: give it a bound of its own.
        var cast = Task.Run(() => Cast(scene, new Vector3(x, y, 0f), new Vector3(dx, dy, 0f), length));
        var ended = await Task.WhenAny(cast, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(ended == cast, "the ray never stopped");
        Assert.Equal(expected, await cast);
    }

    [Fact]
    public void The_collider_that_contains_the_origin_is_not_hit_and_a_zero_direction_hits_nothing()
    {
        var scene = new HeadlessRunner().Run("s", s =>
        {
            Box(s, "self", 0, 0);
            Box(s, "next", 20, 0);
        });

        // The box around the origin spans -8 to 8 and is passed over; the next one is met at 12,
        // within the 25.
        Assert.Equal("next", Cast(scene, Vector3.Zero, Vector3.UnitX, 25));
        Assert.Null(Cast(scene, Vector3.Zero, Vector3.Zero, 25));
    }

    [Fact]
    public void A_moved_or_turned_collider_is_seen_where_it_is_now()
    {
        BoxCollider bar = null!;
        var scene = new HeadlessRunner().Run("s", s =>
        {
            bar = Box(s, "bar", 20, 0);
            bar.Size = new Vector3(4, 40, 16);
        });

        // The bar spans x 18 to 22 and y -20 to 20, so a ray at y = 15 meets it. After the quarter
        // turn it reaches up to y = 2 only, and the same ray passes above it.
        Assert.Equal("bar", Cast(scene, new Vector3(0, 15, 0), Vector3.UnitX, 30));
        bar.SceneObject.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Null(Cast(scene, new Vector3(0, 15, 0), Vector3.UnitX, 30));
        bar.SceneObject.LocalPosition = new Vector3(200, 200, 0);
        Assert.Null(Cast(scene, Vector3.Zero, Vector3.UnitX, 30));
        // The bar keeps its quarter turn, so its lower face is at y = 198, 28 units from this
        // ray's start and inside its 30.
        Assert.Equal("bar", Cast(scene, new Vector3(200, 170, 0), Vector3.UnitY, 30));
    }

    [Fact]
    public void The_grid_agrees_with_testing_every_collider_on_a_large_random_board()
    {
        var scene = new HeadlessRunner().Run("s", _ => { });
        var rng = new CsRandom(7);
        var all = new List<BoxCollider>();
        for (var i = 0; i < 600; i++)
        {
            var c = Box(scene, $"c{i}", rng.Next(-500, 500), rng.Next(-500, 500), size: rng.Next(2, 60));
            // Quarter turns leave a box aligned with the axes; every seventh box gets 30 degrees
            // more, so that slanted ones are tried too.
            c.SceneObject.LocalEulerAngles = new Vector3(0, 0, rng.Next(0, 4) * 90 + (i % 7 == 0 ? 30 : 0));
            all.Add(c);
        }

        for (var q = 0; q < 2000; q++)
        {
            var origin = new Vector3(rng.Next(-600, 600), rng.Next(-600, 600), 0);
            var angle = rng.Next(0, 360) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            float length = rng.Next(1, 400);

            var got = scene.Physics.Raycast(origin, dir, length, -1, out var hit) ? hit.Distance : (float?)null;
            dir = Vector3.Normalize(dir);
            // The reference answer asks every collider in turn, drops distances that are negative
            // or past the length, and takes the smallest. The cast to a nullable float makes an
            // empty result null; a plain float would give 0, which reads as a hit at the origin.
            var expected = all
                .Select(c => (c, t: c.IntersectRay(origin, dir)))
                .Where(x => x.t >= 0 && x.t <= length)
                .OrderBy(x => x.t).ThenBy(x => x.c.Id)
                .Select(x => (float?)x.t).FirstOrDefault();
            Assert.Equal(expected.HasValue, got.HasValue);
            if (expected.HasValue)
            {
                Assert.Equal(expected.Value, got!.Value, 3);
            }
        }
    }

    /// <summary>A small deterministic generator so the board is the same on every run.</summary>
    private sealed class CsRandom(int seed)
    {
        /// <summary>
        /// Shifts and xors turn a zero state into zero again, hence the + 1, which makes seed 0
        /// start at 1. The product wraps at 32 bits: seed 7 starts at 1401181144.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u + 1;

        public int Next(int min, int max)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            // The upper bound is exclusive and must be above the lower one, since an empty range
            // would divide by zero. Next(2, 60) adds a remainder of 0 to 57 and so gives 2 to 59.
            return min + (int)(_state % (uint)(max - min));
        }
    }
}
