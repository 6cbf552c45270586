using Hookwire.Content;
using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

/// <summary>No flash of the next board: every frame of a new scene that opens under a fader is drawn covered.</summary>
public class SceneChangeCoverTests
{
    /// <summary>
    /// A level's first frames, well inside the time its fader holds before it uncovers; the menu's fader starts to
    /// uncover at once, so only the menu's very first frame is wholly covered.
    /// </summary>
    [Theory]
    [InlineData("1", "2", false, 12)]
    [InlineData("2", GameContent.MenuScene, false, 1)]
    [InlineData("5", "5", true, 12)]
    public void Every_frame_of_the_new_scene_is_drawn_under_a_full_cover(string from, string to, bool highContrast, int frames)
    {
        var palette = highContrast ? Palette.HighContrast : Palette.Game;
        var runner = EndToEnd.GameLayout.Open(from);
        runner.StepSeconds(2);
        var loads = runner.Engine.LoadCount;
        runner.Engine.LoadScene(to);
        runner.Step();
        Assert.Equal(loads + 1, runner.Engine.LoadCount);
        Assert.NotNull(runner.Scene.OpeningCover);

        var list = new DrawList();
        for (var frame = 0; frame < frames; frame++)
        {
            // What the host draws after this engine frame.
            list.Build(runner.Scene);
            Assert.True(Covered(runner.Scene, list, palette), $"frame {frame} of scene \"{to}\" shows its board uncovered");
            runner.Step();
        }
    }

    private static bool Covered(Scene scene, DrawList list, Palette palette)
    {
        if (Renderer.OpeningCover(scene, palette) is { A: >= 1f })
        {
            return true;
        }

        var items = list.Items;
        var cover = -1;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Sprite is { Picture: PictureNames.Fader } && items[i].Tint.A >= 1f)
            {
                cover = i;
            }
        }

        // The cover is opaque and drawn after every sprite of the board, so nothing of the board shows through.
        return cover >= 0 && items.Skip(cover + 1).All(i => Within(i.Source.SceneObject, items[cover].Source.SceneObject));
    }

    /// <summary>Whether an object is the cover itself or part of it (its level number).</summary>
    private static bool Within(SceneObject obj, SceneObject cover)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == cover)
            {
                return true;
            }
        }

        return false;
    }
}
