using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The one place that puts the game's content on an app: every object template, the menu, the arenas and what
/// every arena gets at load. The desktop program, the headless host and the tests all start here, so a template
/// exists under one name and one builder only (the registry refuses a second registration of a name; a test's
/// stand-in takes a name of its own).
/// </summary>
public static class GameContent
{
    /// <summary>Registers every object template of the game. A new group of templates is one more line here.</summary>
    public static void RegisterTemplates(App app)
    {
        MatchTemplates.Register(app);
        PowerupTemplates.Register(app);
        SceneryTemplates.Register(app);
        BlockTemplates.Register(app);
        DemolitionTemplates.Register(app);
        ModuleTemplates.Register(app);
        TargetTemplates.Register(app);
        HazardTemplates.Register(app);
        CloudTemplates.Register(app);
        ZombieTemplate.Register(app);
        CreatureTemplates.Register(app);
        SkillEffectTemplates.Register(app);
    }

    /// <summary>What a match needs whatever its scenes: the templates, and the match objects added to every arena
    /// scene as it loads (every scene after the menu, or those <paramref name="arenas"/> picks). Tests that bring
    /// scenes of their own start here.</summary>
    public static void RegisterMatchContent(App app, Func<Scene, bool>? arenas = null)
    {
        RegisterTemplates(app);
        MatchObjects.DecorateEveryArena(app, arenas);
    }

    /// <summary>
    /// The whole game on an empty app: the match content, the menu (build index 0), then every arena of
    /// <paramref name="arenaDirectory"/> (the shipped folder when null) in build order. Returns the arenas. A bad
    /// arena file stops here with its file and line.
    /// </summary>
    public static IReadOnlyList<ArenaFile> Register(App app, string? arenaDirectory = null)
    {
        RegisterMatchContent(app);
        AdMobObject.AddToEveryArena(app);
        MainMenuScene.Register(app);
        return ArenaCatalog.RegisterAll(app, arenaDirectory);
    }
}
