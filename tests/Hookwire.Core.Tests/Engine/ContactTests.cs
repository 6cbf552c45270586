/*
 * Checks when a trigger collider reports that another collider has begun to overlap it. Lane
 * builds a scene with a trigger box fixed at x = 50 and a solid box at a chosen x, and Reports
 * counts the trigger entries in the sensor probe's journal. A test moves or switches the boxes,
 * then plays frames so that a physics step sees the change, since contacts are searched in physics
 * steps and not when a property is set.
 */
using Hookwire.Platform;

namespace Hookwire.Core.Tests.Engine;

public class ContactTests
{
    /// <summary>
    /// Both boxes are 10 wide, so the sensor spans 45 to 55 and a part at 48 spans 43 to 53 and
    /// overlaps it. The extra builder runs last, after sensor and part exist, so what it creates
    /// comes later in creation order.
    /// </summary>
    private static (HeadlessRunner, Probe Sensor, SceneObject Part) Lane(float partX, Action<Scene>? more = null)
    {
        var runner = new HeadlessRunner();
        Probe sensor = null!;
        SceneObject part = null!;
        runner.Run("s", scene =>
        {
            var s = scene.CreateObject("sensor");
            s.LocalPosition = new Vector3(50, 0, 0);
            var box = s.AddComponent<BoxCollider>();
            box.Size = new Vector3(10, 10, 10);
            box.IsTrigger = true;
            sensor = s.AddComponent<Probe>();
            part = scene.CreateObject("part");
            part.LocalPosition = new Vector3(partX, 0, 0);
            part.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
            more?.Invoke(scene);
        });
        return (runner, sensor, part);
    }

    private static int Reports(Probe p) => p.Journal.Count(j => j.StartsWith("trigger", StringComparison.Ordinal));

    [Fact]
    public void A_collider_moving_into_a_trigger_is_reported_once_per_entry()
    {
        // The part is inside the sensor at 45, 50 and 55, three stops but one entry. Two frames
        // per stop last about 0.033 s, enough for at least one physics step of 0.02 s.
        var (runner, sensor, part) = Lane(0);
        for (var x = 0; x <= 100; x += 5)
        {
            part.LocalPosition = new Vector3(x, 0, 0);
            runner.Step(2);
        }

        Assert.Equal(1, Reports(sensor));

        // The part was left at 100, outside, so this jump is a second entry.
        part.LocalPosition = new Vector3(50, 0, 0);
        runner.Step(2);
        Assert.Equal(2, Reports(sensor));
    }

    [Fact]
    public void An_overlap_that_exists_when_the_scene_starts_counts_as_a_beginning()
    {
        var (runner, sensor, _) = Lane(48);

        runner.Step(2);

        Assert.Equal(["trigger  part"], sensor.Journal.Where(j => j.StartsWith("trigger", StringComparison.Ordinal)));
    }

    [Fact]
    public void Accepted_overlaps_are_never_reported_but_a_later_entry_is()
    {
        var (runner, sensor, part) = Lane(48);
        // Called before the first frame, this takes the overlap at 48 as already known. Only after
        // the part has been seen outside, at 0, can it begin again.
        runner.Scene.Physics.AcceptContacts();

        runner.Step(4);
        Assert.Equal(0, Reports(sensor));

        part.LocalPosition = new Vector3(0, 0, 0);
        runner.Step(2);
        part.LocalPosition = new Vector3(50, 0, 0);
        runner.Step(2);
        Assert.Equal(1, Reports(sensor));
    }

    [Fact]
    public void Reports_come_after_every_physics_step_handler_of_that_step()
    {
        var (runner, sensor, part) = Lane(0);
        // The part enters the sensor inside the handler itself. The report directly after the
        // first physics entry therefore shows that the search ran after the handlers, within the
        // same step.
        sensor.OnPhysicsDo = _ => part.LocalPosition = new Vector3(50, 0, 0);

        runner.Step(2);

        var physics = sensor.Journal.IndexOf("physics ");
        Assert.Equal("trigger  part", sensor.Journal[physics + 1]);
    }

    [Fact]
    public void A_waiting_report_is_dropped_when_an_earlier_report_switched_its_collider_off()
    {
        // Part and twin both overlap the sensor, so two reports wait in one step. The part's comes
        // first, its handler switches the twin off, and the twin's report must then be dropped,
        // leaving one.
        var (runner, sensor, part) = Lane(50, scene =>
        {
            var twin = scene.CreateObject("twin");
            twin.LocalPosition = new Vector3(52, 0, 0);
            twin.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 10);
        });
        sensor.OnTriggerDo = (_, other) => other.Scene.Find("twin")?.SetActive(false);

        runner.Step(2);

        Assert.Equal(1, Reports(sensor));
    }

    [Fact]
    public void Inactive_or_disabled_triggers_report_nothing()
    {
        var (runner, sensor, _) = Lane(50);
        sensor.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;

        runner.Step(4);

        Assert.Equal(0, Reports(sensor));
    }

    /// <summary>Ways of taking the part out of play and back without moving it.</summary>
    public enum Toggle
    {
        ColliderEnabled,
        ObjectActive,
        ParentActive,
        SensorIsTrigger,
    }

    // A board at rest skips the contact search while nothing changes: every way of leaving and entering an overlap
    // in place must still count as a change, or the second beginning would never be reported.
    [Theory]
    [InlineData(Toggle.ColliderEnabled)]
    [InlineData(Toggle.ObjectActive)]
    [InlineData(Toggle.ParentActive)]
    [InlineData(Toggle.SensorIsTrigger)]
    public void An_overlap_left_and_entered_again_in_place_is_reported_again(Toggle toggle)
    {
        SceneObject holder = null!;
        var (runner, sensor, part) = Lane(50, scene => holder = scene.CreateObject("holder"));
        // The holder stands at the origin and reparenting keeps the local position, so the part
        // stays at 50, inside the sensor.
        part.SetParent(holder);
        void Set(bool on)
        {
            switch (toggle)
            {
                case Toggle.ColliderEnabled:
                    part.GetComponent<BoxCollider>()!.Enabled = on;
                    break;
                case Toggle.ObjectActive:
                    part.SetActive(on);
                    break;
                case Toggle.ParentActive:
                    holder.SetActive(on);
                    break;
                case Toggle.SensorIsTrigger:
                    sensor.SceneObject.GetComponent<BoxCollider>()!.IsTrigger = on;
                    break;
            }
        }

        runner.Step(20);
        Assert.Equal(1, Reports(sensor));

        // The frames between off and on are needed: a physics step has to see the overlap gone
        // before its return can count as a beginning.
        Set(false);
        runner.Step(3);
        Set(true);
        runner.Step(3);
        Assert.Equal(2, Reports(sensor));

        runner.Step(20);
        Assert.Equal(2, Reports(sensor));
    }
}
