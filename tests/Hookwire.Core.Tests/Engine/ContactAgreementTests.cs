using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

/// <summary>
/// The contact search takes shortcuts (nothing searched on a step where nothing changed, only the moved colliders'
/// pairs on a step where only some moved): on every step it must report exactly the beginnings, in exactly the
/// order, that testing every trigger against every collider gives.
/// </summary>
public class ContactAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_step_reports_the_beginnings_that_testing_every_pair_finds(int seed)
    {
        var random = new Random(seed);
        var runner = new HeadlessRunner(frameTime: Hookwire.Platform.Engine.PhysicsStep);
        var reported = new List<(BoxCollider Trigger, BoxCollider Other)>();
        var boxes = new List<BoxCollider>();
        var holders = new List<SceneObject>();
        runner.Run("board", scene =>
        {
            for (var h = 0; h < 4; h++)
            {
                holders.Add(scene.CreateObject($"holder {h}"));
            }

            for (var i = 0; i < 48; i++)
            {
                var piece = scene.CreateObject($"piece {i}", holders[i % holders.Count]);
                piece.LocalPosition = RandomSpot(random);
                piece.LocalEulerAngles = new Vector3(0f, 0f, random.Next(4) == 0 ? random.Next(360) : 0f);
                var box = piece.AddComponent<BoxCollider>();
                box.Size = new Vector3(10f + (random.NextSingle() * 40f), 10f + (random.NextSingle() * 40f), 10f);
                box.IsTrigger = random.Next(3) == 0;
                piece.AddComponent<Probe>().OnTriggerDo = (p, other) => reported.Add((p.SceneObject.GetComponent<BoxCollider>()!, other));
                boxes.Add(box);
            }

            // A box wider than the grid files cell by cell, as a fader's is.
            var cover = scene.CreateObject("cover");
            var coverBox = cover.AddComponent<BoxCollider>();
            coverBox.Size = new Vector3(900f, 700f, 1f);
            coverBox.Enabled = false;
            boxes.Add(coverBox);
        });

        var before = new HashSet<(BoxCollider, BoxCollider)>();
        for (var step = 0; step < 400; step++)
        {
            reported.Clear();
            Change(random, boxes, holders);
            runner.Step();

            var now = Overlapping(boxes);
            var begun = now.Where(p => !before.Contains(p)).OrderBy(p => p.Trigger.Id).ThenBy(p => p.Other.Id).ToList();
            Assert.Equal(begun, reported);
            before = [.. now];
        }
    }

    private static Vector3 RandomSpot(Random random) => new(random.Next(-150, 150), random.Next(-100, 100), 0f);

    /// <summary>
    /// One step's changes: most steps move a few pieces or none, as a board with rolling bars does; some move many,
    /// and some switch a collider, an object or a holder of several, or a piece's trigger flag.
    /// </summary>
    private static void Change(Random random, List<BoxCollider> boxes, List<SceneObject> holders)
    {
        var moves = random.Next(10) switch
        {
            < 3 => 0,
            < 8 => 1 + random.Next(4),
            _ => 10 + random.Next(30),
        };
        for (var m = 0; m < moves; m++)
        {
            var piece = boxes[random.Next(boxes.Count - 1)].SceneObject;
            piece.LocalPosition = random.Next(2) == 0
                ? piece.LocalPosition + new Vector3(random.Next(-12, 13), random.Next(-12, 13), 0f)
                : RandomSpot(random);
        }

        switch (random.Next(12))
        {
            case 0:
                var box = boxes[random.Next(boxes.Count)];
                box.Enabled = !box.Enabled;
                break;
            case 1:
                var obj = boxes[random.Next(boxes.Count - 1)].SceneObject;
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 2:
                var holder = holders[random.Next(holders.Count)];
                holder.SetActive(!holder.ActiveSelf);
                break;
            case 3:
                var flag = boxes[random.Next(boxes.Count - 1)];
                flag.IsTrigger = !flag.IsTrigger;
                break;
        }
    }

    private static List<(BoxCollider Trigger, BoxCollider Other)> Overlapping(List<BoxCollider> boxes)
    {
        var pairs = new List<(BoxCollider, BoxCollider)>();
        foreach (var trigger in boxes.Where(b => b.IsTrigger && b.IsQueryable && !b.Degenerate))
        {
            foreach (var other in boxes)
            {
                if (other.SceneObject != trigger.SceneObject && other.IsQueryable && BoxCollider.Overlaps(trigger, other))
                {
                    pairs.Add((trigger, other));
                }
            }
        }

        return pairs;
    }
}
