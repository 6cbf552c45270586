using Hookwire.Platform;

namespace Hookwire.Desktop.Tests.Host;

public class GameScenesTests
{
    [Fact]
    public void The_shipped_content_gives_every_level_the_menu_and_the_cues()
    {
        var game = GameScenes.TryLoad(out var problem);

        Assert.NotNull(game);
        Assert.Empty(problem);
        Assert.True(game.Registry.Contains("1") && game.Registry.Contains("50") && game.Registry.Contains("menu"));
        var cues = game.RenderCues();
        Assert.Contains(cues, c => c.Name == "roll" && c.Loop && c.Samples.Length > 0);
        Assert.Contains(cues, c => c.Name == "t1" && !c.Loop);
        Assert.Equal("menu", GameScenes.First(new MemoryProgressStore()));
    }

    [Fact]
    public void A_broken_content_folder_is_a_message_naming_the_place_not_a_crash()
    {
        var folder = Path.Combine(Path.GetTempPath(), "hookwire-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.WriteAllText(Path.Combine(folder, "scenes", "menu.scene"), "scene menu kind nonsense\n");
        try
        {
            Assert.Null(GameScenes.TryLoad(out var problem, folder));
            Assert.Contains("menu.scene", problem, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
