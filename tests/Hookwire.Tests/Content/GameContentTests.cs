/*
 * Loads scenes from the game content and checks what a player first meets: which scene opens, how
 * the menu and loader lead on to a level, and whether a built level holds the objects its
 * components look up. Most tests make a runner over some content, load a scene and step it once
 * before reading the scene, since the start-up work happens in that step. Progress is set up
 * through a MemoryProgressStore where the starting scene depends on it. The broken-file test needs
 * no runner, because loading the content must already fail.
 */
using Hookwire.Content;
using Hookwire.Hooks;
using Hookwire.Level;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Content;

public class GameContentTests
{
    /// <summary>
    /// A missing value and a stored 0 both count as a new player; from 1 upwards the loader opens
    /// first.
    /// </summary>
    [Theory]
    [InlineData(null, GameContent.MenuScene)]
    [InlineData(0, GameContent.MenuScene)]
    [InlineData(1, GameContent.LoaderScene)]
    [InlineData(37, GameContent.LoaderScene)]
    public void A_new_player_opens_on_the_menu_and_a_returning_one_on_the_loader(int? current, string first)
    {
        var store = new MemoryProgressStore();
        // The null row writes nothing, so it tests a store without the key and not one holding 0.
        if (current is { } value)
        {
            store.SetInt("current", value);
        }

        Assert.Equal(first, GameContent.FirstScene(store));
    }

    [Fact]
    public void A_returning_player_resumes_at_the_level_last_entered()
    {
        var store = new MemoryProgressStore();
        // The two values differ on purpose: resuming from "max" would open 20 instead of 12. The
        // last assert then shows that entering a lower level does not pull "max" down.
        store.SetInt("current", 12);
        store.SetInt("max", 20);
        var runner = ContentFolder.Runner(GameContent.Load(), store);

        runner.Load(GameContent.FirstScene(store));
        // The first scene is the loader here, and a single step is enough for it to hand over to
        // level 12.
        runner.Step();

        Assert.Equal("12", runner.Engine.SceneName);
        Assert.True(new PlaySession(runner, "12").Opened, "level 12 never let its start piece be pressed");
        Assert.Equal(20, store.GetInt("max", 0));
    }

    [Fact]
    public void The_menu_greets_with_t1_and_its_start_button_leads_to_level_one()
    {
        var runner = ContentFolder.Runner(GameContent.Load());
        runner.Load(GameContent.MenuScene);
        runner.Step();
        Assert.Equal(["t1"], runner.Mixer.Played);

        // The button is found by its component, and Single fails the test if the menu has none or
        // more than one.
        runner.Press(runner.Scene.FindAll<StartGame>().Single().SceneObject);
        runner.WaitUntil("level 1 loaded", () => runner.Engine.SceneName == "1", 2);
        Assert.True(new PlaySession(runner, "1").Opened, "level 1 never let its start piece be pressed");
    }

    [Fact]
    public void A_level_is_built_with_everything_its_components_look_up()
    {
        var content = GameContent.Load();
        var runner = ContentFolder.Runner(content);
        // Level 40 serves as the sample because it also carries a component of its own, level40,
        // which is looked up below along with the common ones.
        var scene = runner.Load("40");

        var general = runner.Find("General")!;
        Assert.NotNull(general.GetComponent<BS>());
        var manager = general.GetComponent<General>()!;
        // The expected count comes from the plan, so redrawing level 40 with more or fewer hooks
        // does not break this test.
        Assert.Equal(content.Plan("40")!.Hooks.Count(), manager.hooksRoot!.ChildCount);
        Assert.All(manager.hooksRoot.Children, h => Assert.Equal("Hook", h.Tag));

        var starter = runner.Find("Starter")!;
        Assert.Equal("Starter", starter.Tag);
        Assert.NotNull(runner.Find("SoundDesk")!.GetComponent<Hookwire.Audio.AudioControl>());
        var lives = runner.Find("Lifes")!.GetComponent<lifesControl>()!;
        // Three distinct objects are required: wiring one icon to two of the fields would leave a
        // count of 2.
        Assert.Equal(3, new[] { lives.life1, lives.life2, lives.life3 }.Distinct().Count());
        Assert.Single(scene.FindAll<level40>());
        Assert.NotNull(scene.MainCamera);

        // The fader covers the board from the first frame and takes presses until it starts to uncover.
        runner.Step();
        var fader = scene.FindAll<Fader>().Single().SceneObject;
        Assert.Equal(new Vector3(0f, 0f, -70f), fader.Position);
        Assert.True(fader.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(runner.Engine.ButtonAt(runner.Scene.MainCamera!.WorldToScreen(starter.Position, runner.Engine.Input.ScreenWidth, runner.Engine.Input.ScreenHeight)));
    }

    /// <summary>A level that grants fewer lives than the display has icons shows only the lives it grants.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_lives_display_shows_as_many_icons_as_the_level_grants_lives(int lives)
    {
        // The lives line is appended after the fixture's text, so it needs the newline to stand as
        // a line of its own.
        var runner = ContentFolder.Runner(ContentFolder.WithLevels(ContentFolder.Biter("12") + $"\nlives {lives}"));
        runner.Load("12");
        runner.Step();

        var display = runner.Find("Lifes")!.GetComponent<lifesControl>()!;
        var shown = new[] { display.life1, display.life2, display.life3 }.Count(icon => icon.ActiveInHierarchy);

        // The number held and the icons lit are checked apart, since either could be right while
        // the other is wrong.
        Assert.Equal(lives, display.GetLife());
        Assert.Equal(lives, shown);
    }

    [Fact]
    public void A_broken_scene_file_stops_the_content_from_loading_and_names_the_file()
    {
        // The test overwrites a scene file, so it works on a copy of the content folder, which is
        // disposed of at the end.
        using var folder = ContentCopy.Make();
        var path = Path.Combine(folder.Path, "scenes", "level07.scene");
        // This relies on level 7 having a piece written exactly "reach=4 bar=3". If that text
        // changes, Replace alters nothing, the content loads and the test fails for want of an
        // exception.
        File.WriteAllText(path, File.ReadAllText(path).Replace("reach=4 bar=3", "reach=4 bar=3 tweensValue=0", StringComparison.Ordinal));
        var error = Assert.Throws<ContentFormatException>(() => GameContent.Load(folder.Path));
        Assert.Equal(path, error.File);
        Assert.Contains("tweensValue above 0", error.Problem, StringComparison.Ordinal);
    }

    [Theory]
    // Shapes tell what colours alone would not: studs on a hook that never rewinds, teeth on a bar part with a sensor.
    [InlineData("43", "hook", "never=yes")]
    [InlineData("6", "bar-part", "sensor=yes")]
    // The lanes of bars that roll faster or slower than a plain bar say so before they roll.
    [InlineData("25", "bar-path", "speed=fast")]
    [InlineData("25", "bar-path", "speed=slow")]
    public void Pieces_that_act_differently_also_look_different(string level, string picture, string style)
    {
        // The level numbers in the rows refer to the boards in RetiredBoards, not to the shipped
        // levels of the same number.
        var runner = ContentFolder.Runner(RetiredBoards.Content);
        var scene = runner.Load(level);
        runner.Step();

        // As the board stands once the level has started.
        var sprites = scene.FindAll<Sprite>().Where(s => s.Picture == picture).ToList();

        // Both asserts are needed: the board must show the style on at least one such picture and
        // lack it on another, because a style found on all of them would tell nothing apart.
        Assert.Contains(sprites, s => s.Style.Contains(style, StringComparison.Ordinal));
        Assert.Contains(sprites, s => !s.Style.Contains(style, StringComparison.Ordinal));
    }
}
