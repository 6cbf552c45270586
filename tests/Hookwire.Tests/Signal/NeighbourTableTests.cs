using Hookwire.Platform;
using Hookwire.Signal;
using static Hookwire.Tests.Fixtures.Board;

namespace Hookwire.Tests.Signal;

/// <summary>
/// The neighbours a press found are kept for the next press; whatever changes what a probe's line meets between two
/// presses must show in the second one.
/// </summary>
public class NeighbourTableTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "the moving object's box switched off", false },
        { "the moving object switched off", false },
        { "the moving object moved a cell up", false },
        { "the moving object on the probe layer", false },
        { "a wall filed between the switch and it", false },
        { "the wall above moved onto the line", false },
        { "the wall on the line switched on", false },
        { "the trigger on the line made solid", false },
        { "rays made to see triggers", false },
        { "the switch moved a cell up", false },
        { "the switch given other directions", false },
        { "the switch turned away from it", false },
        { "a second receiver added to the moving object", true },
    };

    /// <summary>
    /// Starter, cable a, switch s looking right, and the moving object m: the switch passes the signal to it by
    /// name, so "Hit m" in the journal means the whole line held. A wall stands above m's line; on the line stand a
    /// wall switched off and a trigger, which rays pass through: changes can put each of them in the way.
    /// </summary>
    private static Board Line() => new Board()
        .Starter(0, 0, [R]).Cable("a", 1, 0, [R, L]).Switch("s", 2, 0, [R]).Moving("m", 3, 0)
        .Then(scene => Wall(scene, "wall above", Cell))
        .Then(scene => Wall(scene, "wall on the line", 0f).SetActive(false))
        .Then(scene => Wall(scene, "trigger on the line", 0f).GetComponent<BoxCollider>()!.IsTrigger = true);

    /// <summary>A thin wall halfway between the switch and m, <paramref name="up"/> above their line.</summary>
    private static SceneObject Wall(Scene scene, string name, float up)
    {
        var wall = scene.CreateObject(name);
        wall.LocalPosition = new Vector3(2.5f * Cell, up, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2f, PieceSize, PieceSize);
        return wall;
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_between_two_presses_shows_in_the_second(string change, bool reached)
    {
        var board = Line();
        var (runner, scene) = board.Run();
        runner.Press("Starter");
        Assert.Equal(["Hit m"], board.Journal);

        // Past every guard's window, so the second press floods afresh.
        runner.StepSeconds(0.2);
        var m = Object(scene, PieceTags.MovingName);
        switch (change)
        {
            case "the moving object's box switched off":
                m.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "the moving object switched off":
                m.SetActive(false);
                break;
            case "the moving object moved a cell up":
                m.LocalPosition += new Vector3(0f, Cell, 0f);
                break;
            case "the moving object on the probe layer":
                m.Layer = NeighbourProbe.ProbeLayer;
                break;
            case "a wall filed between the switch and it":
                Wall(scene, "new wall", 0f);
                break;
            case "the wall above moved onto the line":
                Object(scene, "wall above").LocalPosition = new Vector3(2.5f * Cell, 0f, 0f);
                break;
            case "the wall on the line switched on":
                Object(scene, "wall on the line").SetActive(true);
                break;
            case "the trigger on the line made solid":
                Object(scene, "trigger on the line").GetComponent<BoxCollider>()!.IsTrigger = false;
                break;
            case "rays made to see triggers":
                scene.Physics.RaysHitTriggers = true;
                break;
            case "the switch given other directions":
                // Nothing is filed anew: only the side's own direction tells.
                Get<Switch>(scene, "s").raycastDirection = [U];
                break;
            case "the switch moved a cell up":
                Object(scene, "s").LocalPosition += new Vector3(0f, Cell, 0f);
                break;
            case "the switch turned away from it":
                runner.Press("s");
                runner.StepSeconds(0.2);
                break;
            case "a second receiver added to the moving object":
                // The "Hit" a press sends must find the receivers as the object has them now.
                var added = m.AddComponent<MovingStandIn>();
                added.Label = "m again";
                added.Journal = board.Journal;
                break;
        }

        runner.Press("Starter");

        string[] secondPress = change == "a second receiver added to the moving object" ? ["Hit m", "Hit m again"] : ["Hit m"];
        Assert.Equal(reached ? ["Hit m", .. secondPress] : ["Hit m"], board.Journal);
    }

    [Fact]
    public void A_piece_added_to_an_object_after_a_wave_passed_it_takes_its_share_of_the_next_wave()
    {
        // Route 2's wave finds, to a's right, an object tagged as a switch that is no piece at all.
        var (runner, scene) = new Board().Cable("a", 0, 0, [R], route: [1, 2]).Block("b", 1, 0, PieceTags.Switch).Run();
        var a = Get<CableChecker>(scene, "a");
        a.Kick(2);
        var added = Object(scene, "b").AddComponent<Switch>();
        added.deleteList.Add(1);
        runner.Step();

        a.Kick(1);

        Assert.Empty(added.deleteList);
    }

    /// <summary>
    /// Probers and obstacles strewn over a board, changed one thing at a time: after every change, and again with
    /// nothing changed, each side the table answers is what a fresh ray finds.
    /// </summary>
    [Fact]
    public void The_table_answers_as_a_fresh_ray_through_a_run_of_random_changes()
    {
        var scene = new HeadlessRunner().Run("s", _ => { });
        var rng = new Random(11);
        var boxes = new List<BoxCollider>();
        BoxCollider Box(string name)
        {
            var obj = scene.CreateObject(name);
            obj.LocalPosition = new Vector3(rng.Next(-200, 200), rng.Next(-200, 200), 0f);
            var box = obj.AddComponent<BoxCollider>();
            box.Size = new Vector3(rng.Next(2, 30), rng.Next(2, 30), 10f);
            boxes.Add(box);
            return box;
        }

        for (var i = 0; i < 150; i++)
        {
            Box($"box {i}");
        }

        var probers = boxes.Take(30).Select(b => b.SceneObject).ToArray();
        Vector3[] look = [Board.R, Board.U, Board.L, Board.D, Vector3.Normalize(new Vector3(1f, 1f, 0f))];
        var sides = new ProbeSides[probers.Length];
        var graph = NeighbourTable.Current;
        Action[] changes =
        [
            () => boxes[rng.Next(boxes.Count)].SceneObject.LocalPosition += new Vector3(rng.Next(-20, 20), rng.Next(-20, 20), 0f),
            () => boxes[rng.Next(boxes.Count)].Enabled ^= true,
            () => boxes[rng.Next(boxes.Count)].SceneObject.SetActive(rng.Next(2) == 0),
            () => boxes[rng.Next(boxes.Count)].IsTrigger ^= true,
            () => boxes[rng.Next(boxes.Count)].SceneObject.Layer = rng.Next(2) == 0 ? NeighbourProbe.ProbeLayer : 0,
            () => boxes[rng.Next(boxes.Count)].Size = new Vector3(rng.Next(2, 40), rng.Next(2, 40), 10f),
            () => Box($"box {boxes.Count}"),
            () => scene.Physics.RaysHitTriggers ^= true,
        ];

        for (var round = 0; round < 300; round++)
        {
            if (round % 3 != 0)
            {
                changes[rng.Next(changes.Length)]();
            }

            for (var p = 0; p < probers.Length; p++)
            {
                for (var i = 0; i < look.Length; i++)
                {
                    var length = i % 2 == 0 ? NeighbourProbe.SignalReach : NeighbourProbe.CableKickReach;
                    var fresh = scene.Physics.Raycast(probers[p].Position, look[i], length, NeighbourProbe.ProbeMask, out var hit)
                        ? hit.SceneObject
                        : null;
                    Assert.Same(fresh, graph.Find(probers[p], ref sides[p], look, i, length, NeighbourProbe.ProbeMask));
                }
            }
        }
    }
}
