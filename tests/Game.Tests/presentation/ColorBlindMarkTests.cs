/*
 * Runs headless apps to check that one game setting switches the colour-blind shapes on and off.
 * Each test steps the app before a check, because the marks and the badge react to the flag during
 * frames and not inside SetFlag. The first test reads the mark from the scene tree through Mark
 * and Shape, and the second watches the image beside the badge component.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests;

/// <summary>The colour-blind marks: each character's colour shape above it while the setting is on, and the
/// player's own shape on the results card.</summary>
public class ColorBlindMarkTests
{
    [Fact]
    public void Each_character_carries_its_colours_shape_while_the_marks_are_on()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        GameContent.Register(app);
        PlayerManagerObject.Create(app);
        var red = app.Instantiate(CharacterTemplates.PrefabPrefix + "utkonos_krasn", Vector3.Zero, Quaternion.Identity);
        var green = app.Instantiate(CharacterTemplates.PrefabPrefix + "enot_zelen", new Vector3(3, 0, 0), Quaternion.Identity);
        app.Run(20);
        // No mark object exists until the setting has been on; after switching off again the
        // object stays and is merely inactive, which the last two checks rely on.
        Assert.Null(Mark(red));

        GameSettings.SetFlag(app, GameSettings.ColorBlindKey, true);
        app.Run(20);
        Assert.Equal(("triangle", "star"), (Shape(red), Shape(green)));
        Assert.True(Mark(red)!.ActiveInHierarchy);
        Assert.All(ColorBlindShapes.ByColor.Keys, c => Assert.Contains(c, CharacterTemplates.Colors.Keys));
        // Two colours sharing a shape would make the distinct count smaller than the number of
        // colours.
        Assert.Equal(ColorBlindShapes.ByColor.Count, ColorBlindShapes.ByColor.Values.Distinct().Count());

        GameSettings.SetFlag(app, GameSettings.ColorBlindKey, false);
        app.Run(20);
        Assert.False(Mark(red)!.ActiveSelf);
        Assert.False(Mark(green)!.ActiveSelf);
    }

    [Fact]
    public void The_results_badge_shows_the_players_shape_only_while_the_marks_are_on()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        app.CreateObject("PlayerManager").Add(new PlayerDataManager_script { PlayerColor = "orang" });
        var badge = app.CreateObject("ColorBlindBadge");
        var image = badge.Add(new UiImage { Enabled = false });
        badge.AddComponent<ColorBlindBadge>();
        app.Run(2);
        Assert.False(image.Enabled);
        GameSettings.SetFlag(app, GameSettings.ColorBlindKey, true);
        app.Run(2);
        Assert.True(image.Enabled);
        Assert.Equal("square", image.Sprite);
    }

    private static SceneObject? Mark(SceneObject character) =>
        character.Transform.Children.FirstOrDefault(c => c.Name == ColorBlindMarks.MarkName)?.SceneObject;

    /// <summary>
    /// Takes the last image under the mark, so the order of the mark's children matters. Inactive
    /// images count too, and a character without a mark gives null.
    /// </summary>
    private static string? Shape(SceneObject character) => Mark(character)?.GetComponentsInChildren<UiImage>(includeInactive: true).Last().Sprite;
}
