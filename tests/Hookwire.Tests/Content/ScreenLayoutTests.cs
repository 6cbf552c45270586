using Hookwire.Content;
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Tests.Content;

/// <summary>The screens around the levels keep every button wholly inside the view, whatever the window's size.</summary>
public class ScreenLayoutTests
{
    // The view the screens are laid out in, in world units around its centre.
    private const float HalfWidth = 320f;
    private const float HalfHeight = 180f;

    [Theory]
    [InlineData(GameContent.MenuScene)]
    [InlineData("ending")]
    [InlineData("developer")]
    public void Every_button_of_a_screen_lies_inside_the_view(string name)
    {
        var runner = ContentFolder.Runner(GameContent.Load());
        var scene = runner.Load(name);
        runner.Step();

        var buttons = scene.FindAll<Button>().ToList();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var box = button.SceneObject.GetComponent<BoxCollider>()!;
            var centre = button.SceneObject.Position;
            var half = box.Size / 2f;
            var inside = centre.X - half.X >= -HalfWidth && centre.X + half.X <= HalfWidth
                && centre.Y - half.Y >= -HalfHeight && centre.Y + half.Y <= HalfHeight;
            Assert.True(inside, $"\"{button.SceneObject.Name}\" at {centre.X},{centre.Y} size {box.Size.X}x{box.Size.Y} reaches outside the view");
        }
    }

    // The title and the ending are the two screens a player may want to leave the game from.
    [Theory]
    [InlineData(GameContent.MenuScene)]
    [InlineData("ending")]
    public void Quit_is_the_last_button_of_the_title_and_of_the_ending(string name)
    {
        var runner = ContentFolder.Runner(GameContent.Load());
        var scene = runner.Load(name);
        runner.Step();

        var lowest = scene.FindAll<Button>().MinBy(b => b.SceneObject.Position.Y)!;
        Assert.NotNull(lowest.SceneObject.GetComponent<QuitGame>());
    }
}
