using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Puts the arenas into an app's build list: reads every "*.arena" file of the
/// arena folder (sub-folders, such as test fixtures, are left out), checks them all, and adds them in build order
/// after the menu. A bad file stops start-up with its file and line.
/// </summary>
public static class ArenaCatalog
{
    /// <summary>The arena folder beside the program: "content/arenas".</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "arenas");

    /// <summary>
    /// Registers every arena of <paramref name="directory"/> (the default folder when null). The menu must already
    /// hold build index 0 and every template the arenas use must already be registered (<see cref="GameContent"/>
    /// does both).
    /// Returns the arenas in build order.
    /// </summary>
    public static IReadOnlyList<ArenaFile> RegisterAll(App app, string? directory = null)
    {
        var dir = directory ?? DefaultDirectory;
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"the arena folder {dir} is missing");
        if (app.Scenes.BuildList.Count == 0)
            throw new InvalidOperationException("register the menu scene (build index 0) before the arenas");

        var arenas = Directory.GetFiles(dir, "*.arena")
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(ArenaParser.ParseFile)
            .ToList();
        foreach (var arena in arenas)
            if (arena.BuildIndex == null)
                throw new ArenaFormatException(arena.FileName, 0, "the 'build N' line is missing: every arena of the arena folder has a place in the build list");

        arenas.Sort((a, b) => a.BuildIndex!.Value.CompareTo(b.BuildIndex!.Value));
        int expected = app.Scenes.BuildList.Count;
        for (int i = 0; i < arenas.Count; i++)
        {
            var arena = arenas[i];
            if (i > 0 && arenas[i - 1].BuildIndex == arena.BuildIndex)
                throw new ArenaFormatException(arena.FileName, arena.BuildIndexLine, $"build index {arena.BuildIndex} is also {arenas[i - 1].FileName}'s");
            if (arena.BuildIndex != expected + i)
                throw new ArenaFormatException(arena.FileName, arena.BuildIndexLine,
                    $"build index {arena.BuildIndex} leaves a gap: the next free index is {expected + i}");
            var sameName = arenas.Take(i).FirstOrDefault(a => a.Name == arena.Name);
            if (sameName != null || app.Scenes.IndexOf(arena.Name) >= 0)
                throw new ArenaFormatException(arena.FileName, 0, $"a scene named '{arena.Name}' is already in the build list");
            ArenaBuilder.Validate(app, arena);
        }

        foreach (var arena in arenas) AddScene(app, arena);
        app.SetService(new ArenaBuildRange(expected, arenas.Count));
        return arenas;
    }

    /// <summary>Adds one parsed arena to the end of the build list (tests add fixtures this way); returns its index.</summary>
    public static int AddScene(App app, ArenaFile arena)
    {
        Registered(app).Add(arena);
        return app.Scenes.Add(arena.Name, a => ArenaBuilder.Build(a, arena));
    }

    /// <summary>The arena file of the scene named <paramref name="sceneName"/>, when it came from one.</summary>
    public static ArenaFile? Find(App app, string sceneName) =>
        app.GetService<RegisteredArenas>()?.FirstOrDefault(a => a.Name == sceneName);

    private static RegisteredArenas Registered(App app)
    {
        var list = app.GetService<RegisteredArenas>();
        if (list == null) app.SetService(list = new RegisteredArenas());
        return list;
    }

    /// <summary>The arena files an app's build list was made from.</summary>
    private sealed class RegisteredArenas : List<ArenaFile>;
}

/// <summary>Where the arenas of the arena folder sit in the build list: <see cref="Count"/> scenes from <see cref="First"/>.</summary>
public sealed record ArenaBuildRange(int First, int Count);
