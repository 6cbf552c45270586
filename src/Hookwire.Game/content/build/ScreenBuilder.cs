/*
 * Fills a scene that is not a level from its parsed file. `SceneBuilder.Build` calls in after
 * adding the camera and sound desk, and adds the file's labels and console afterwards. Each button
 * definition becomes an object through `SceneBuilder.AddButton`, then gets the behaviour its
 * component string selects. Nothing is kept between calls.
 */
using Hookwire.Menus;
using Hookwire.Platform;

namespace Hookwire.Content.Build;

/// <summary>Builds the screens around the levels: the menu, the loader and the ending.</summary>
internal static class ScreenBuilder
{
    /// <summary>The screens stand behind the menu fader, which its start button creates at z = 0.</summary>
    private const float ScreenZ = 10f;

    /// <summary>
    /// At 40 high, `AddButton` gives a caption size 20, which `AddLabel` counts as 12 units a
    /// character: 12 characters take 144 of the 150.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(150f, 40f);

    /// <summary>The start button names the level it opens ("Continue: level 12"), so it is wider.</summary>
    private static readonly Vector2 StartButtonSize = new(240f, 40f);

    public static void Build(SceneFile file, Scene scene)
    {
        if (file.Kind == SceneKind.Loader)
        {
            scene.CreateObject("Loader").AddComponent<goToMain>();
        }

        foreach (var def in file.Buttons)
        {
            var at = new Vector3(def.At, ScreenZ);
            // Only the picture is chosen here; the switch below matches the same string again to
            // attach the behaviour, so a new component may need an entry in both.
            var picture = def.Component switch
            {
                "Arrows" => def.Left ? PictureNames.ArrowLeft : PictureNames.ArrowRight,
                "RestartLevel" => PictureNames.Restart,
                _ => PictureNames.Button,
            };
            var obj = SceneBuilder.AddButton(scene, def.Text, picture, at, def.Component == "StartGame" ? StartButtonSize : ButtonSize, def.Text);
            switch (def.Component)
            {
                case "StartGame":
                    obj.AddComponent<StartGame>().faderPrefab = Templates.MenuFader();
                    // The same colour fills the menu fader's sprite, so cover and fader match.
                    scene.OpeningCover = Templates.CoverColour;
                    obj.AddComponent<ContinueCaption>();
                    break;
                case "LevelsButton":
                    obj.AddComponent<LevelsButton>();
                    break;
                case "SettingsButton":
                    obj.AddComponent<SettingsButton>();
                    break;
                case "QuitGame":
                    obj.AddComponent<QuitGame>();
                    break;
                case "ResetGame":
                    obj.AddComponent<ResetGame>();
                    break;
                case "rightTest":
                    obj.AddComponent<rightTest>();
                    break;
                case "DailyGame":
                    obj.AddComponent<DailyGame>();
                    break;
                case "endingButton":
                    obj.AddComponent<endingButton>();
                    break;
                case "RestartLevel":
                    obj.AddComponent<RestartLevel>();
                    break;
                // "Arrows" has no case of its own and lands here, as would any unlisted name;
                // `Left` also chose the picture above.
                default:
                    obj.AddComponent<Arrows>().left = def.Left;
                    break;
            }
        }
    }
}
