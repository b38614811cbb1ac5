/*
 * Checks how a folder of arena files becomes the app's scene build list. A test writes small arena
 * texts into its own temporary folder, makes an app whose menu scene is already registered, and
 * lets the catalog register the folder. The outcome is read from the scene names in the build list
 * or from the exception. One test uses the shipped arenas instead.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

public sealed class ArenaCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so the Guid gives each case its own folder
    /// and files from one cannot affect another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cellblast-arenas-" + Guid.NewGuid().ToString("N"));

    public ArenaCatalogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Write(string file, string text) => File.WriteAllText(Path.Combine(_dir, file), text);

    private static string Arena(string name, int build, string extra = "") =>
        $"arena {name}\nbuild {build}\nlegend\n  _ = Floor\nend\nlayer y=0\n  __\nend\n{extra}";

    private App MenuApp()
    {
        var app = ArenaTestApps.WithTemplates();
        MainMenuScene.Register(app);
        return app;
    }

    [Fact]
    public void The_shipped_build_list_is_the_menu_then_the_arenas_and_leaves_the_fixture_out()
    {
        var app = ArenaTestApps.WithArenas();
        Assert.Equal(new[] { "Menu", "Lvl1", "Lvl2", "Lvl3", "Lvl4", "Lvl5", "Lvl6", "Off_tut", "Lvl8", "Lvl9", "Lvl10", "Lvl11", "Lvl12", "Lvl13", "Lvl14", "Lvl15", "Lvl16", "Lvl17" }, app.Scenes.BuildList.Select(s => s.Name));
        foreach (var name in SceneryTemplates.Names) Assert.True(app.Templates.Contains(name), name);
    }

    [Fact]
    public void Arenas_join_the_build_list_in_build_order_whatever_their_file_names()
    {
        // File name order is the reverse of build order here, so sorting by name would fail.
        Write("a.arena", Arena("Second", 2));
        Write("b.arena", Arena("First", 1));
        var app = MenuApp();
        var arenas = ArenaCatalog.RegisterAll(app, _dir);
        Assert.Equal(new[] { "First", "Second" }, arenas.Select(a => a.Name));
        Assert.Equal(new[] { "Menu", "First", "Second" }, app.Scenes.BuildList.Select(s => s.Name));
    }

    public static TheoryData<string, string, string, string> CatalogErrors => new()
    {
        { Arena("One", 1), "arena Two\n", "b.arena", "b.arena: the 'build N' line is missing: every arena of the arena folder has a place in the build list" },
        { Arena("One", 1), Arena("Two", 1), "b.arena", "b.arena:2: build index 1 is also a.arena's" },
        { Arena("One", 1), Arena("Two", 3), "b.arena", "b.arena:2: build index 3 leaves a gap: the next free index is 2" },
        { Arena("One", 1), Arena("One", 2), "b.arena", "b.arena: a scene named 'One' is already in the build list" },
        { Arena("One", 1), Arena("Two", 2, "object A\n  component Nope\nend\n"), "b.arena", "b.arena:10: unknown component Nope" },
    };

    [Theory]
    [MemberData(nameof(CatalogErrors))]
    public void A_bad_arena_stops_registration_and_adds_no_scene(string a, string b, string file, string expected)
    {
        Write("a.arena", a);
        Write("b.arena", b);
        var app = MenuApp();
        var e = Assert.Throws<ArenaFormatException>(() => ArenaCatalog.RegisterAll(app, _dir));
        Assert.Equal(expected, e.Message);
        Assert.Equal(file, e.File);
        // The one scene left is the menu: a.arena is valid alone, yet it is not added either.
        Assert.Single(app.Scenes.BuildList);
    }

    [Fact]
    public void The_menu_must_come_first()
    {
        Write("a.arena", Arena("One", 1));
        // Unlike MenuApp, this app has no menu scene registered.
        var app = ArenaTestApps.NewApp();
        Assert.Throws<InvalidOperationException>(() => ArenaCatalog.RegisterAll(app, _dir));
    }
}
