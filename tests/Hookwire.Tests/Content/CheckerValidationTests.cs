/*
 * Loads a built scene into a headless runner, requires LevelChecker.Validate to find nothing, then
 * breaks one thing in the live scene and validates again. The level's breaks come as delegates
 * from a table, each with a piece of the message it must raise; the menu has a test of its own.
 * Each case has its own runner and scene, while the loaded content is shared.
 */
using Hookwire.Content;
using Hookwire.Hooks;
using Hookwire.Platform;
using Hookwire.Signal;

namespace Hookwire.Tests.Content;

/// <summary>The checker's validations catch what the components would trip over, on a real built level.</summary>
public class CheckerValidationTests
{
    /// <summary>
    /// Shared by the tests here, so a break must change the loaded scene and not this content.
    /// </summary>
    private static readonly GameContent Content = GameContent.Load();

    // Each row breaks a built level 8 (a switch, two hooks, a riding block) the way a careless scene would.
    public static TheoryData<string, Action<Scene>, string> Faults => new()
    {
        { "a cable moved off its cell", s => Named(s, "Cable 2,6").LocalPosition += new Vector3(9f, 0f, 0f), "the probe" },
        { "a piece on the probe layer", s => Named(s, "Cable 2,6").Layer = 8, "probe layer 8" },
        { "a solid box in a probe's way", s => Box(s, Named(s, "Board"), new Vector3(Named(s, "Cable 2,6").Position.X + 15f, Named(s, "Cable 2,6").Position.Y, 0f), false), "finds" },
        { "a trigger in a probe's way", s => Box(s, Named(s, "Board"), new Vector3(Named(s, "Cable 2,6").Position.X + 15f, Named(s, "Cable 2,6").Position.Y, 0f), true), "with triggers" },
        { "a zero direction", s => Named(s, "Cable 2,6").GetComponent<CableChecker>()!.raycastDirection[0] = Vector3.Zero, "zero direction" },
        { "a switch turned about x", s => Named(s, "Switch 3,5").LocalEulerAngles = new Vector3(180f, 0f, 0f), "only about z" },
        { "tweensValue of 0", s => Hook(s).tweensValue = 0f, "tweensValue" },
        { "a bar part without its tag", s => Hook(s).movingPart.GetChild(0).Tag = "Untagged", "no \"HookPart\" collider" },
        { "a stray bar part", s => Box(s, Named(s, "Board"), new Vector3(0f, 0f, -8f), true).SceneObject.Tag = "HookPart", "stray" },
        { "a killer behind the bar", s => Hook(s).SceneObject.Children.Single(c => c.Name == "Killer").LocalPosition = new Vector3(-40f, 0f, -8f), "not on its bar's way" },
        { "a hook outside hooksRoot", s => Hook(s).SceneObject.SetParent(Named(s, "Board")), "direct child of hooksRoot" },
        { "the last cable without the hook's number", s => Named(s, "Cable 4,9").GetComponent<CableChecker>()!.deleteList.Clear(), "does not hold its number" },
        { "a sensor without a parent", s => Named(s, "Sensor").SetParent(null), "needs a parent" },
        { "a picture outside the view", s => Named(s, "Title").LocalPosition = new Vector3(0f, 300f, -20f), "outside the 16:9 view" },
        { "no sound desk", s => Named(s, "SoundDesk").Name = "Desk", "SoundDesk" },
        { "a starter without its tag", s => Named(s, "Starter").Tag = "Untagged", "named and tagged \"Starter\"" },
    };

    /// <summary>
    /// The first value of a row only labels a failure; the delegate makes the break, and the last
    /// value is the text that some problem must contain.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_fails_the_validation_that_guards_it(string fault, Action<Scene> breakIt, string expected)
    {
        var runner = new HeadlessRunner();
        Content.Register(runner.Scenes);
        var scene = runner.Load("8");
        // The level must start without problems, or the expected text could come from one that was
        // there before the break.
        Assert.Empty(LevelChecker.Validate(Content.File("8"), Content.Plan("8"), scene));

        breakIt(scene);
        var problems = LevelChecker.Validate(Content.File("8"), Content.Plan("8"), scene);
        // One break may raise several problems, so a single match is enough, and a failure prints
        // them all.
        Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"{fault}: {string.Join("; ", problems)}");
    }

    [Fact]
    public void A_menu_whose_start_button_has_no_fader_fails_its_validation()
    {
        var runner = new HeadlessRunner();
        Content.Register(runner.Scenes);
        var scene = runner.Load(GameContent.MenuScene);
        // The menu is validated with a null plan, and must also be free of problems before the
        // break.
        Assert.Empty(LevelChecker.Validate(Content.File(GameContent.MenuScene), null, scene));

        scene.FindAll<Hookwire.Menus.StartGame>().Single().faderPrefab = null;
        Assert.Contains(LevelChecker.Validate(Content.File(GameContent.MenuScene), null, scene), p => p.Contains("fader template", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes the first object of that name in walk order and throws when there is none, so a
    /// renamed piece fails its row instead of leaving the scene unbroken.
    /// </summary>
    private static SceneObject Named(Scene scene, string name) =>
        PlaySession.Walk(scene).First(o => o.Name == name);

    /// <summary>
    /// Level 8 has two hooks; the rows that use this break the first one found.
    /// </summary>
    private static HookControl Hook(Scene scene) => scene.FindAll<HookControl>()[0];

    /// <summary>
    /// Adds a stray collider, solid or trigger, and returns it so that a row can go on to tag its
    /// object.
    /// </summary>
    private static BoxCollider Box(Scene scene, SceneObject parent, Vector3 at, bool trigger)
    {
        var obj = scene.CreateObject("Stray", parent);
        // Set through Position and not LocalPosition, since rows work out the place from another
        // piece's Position: 15 to the right of a cable stays so whatever the parent's own place.
        obj.Position = at;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 10f);
        box.IsTrigger = trigger;
        return box;
    }
}
