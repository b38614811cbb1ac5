namespace Cellblast.Engine;

/// <summary>A loaded scene: its name, its place in the build list, and the objects made for it.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsPersistent => BuildIndex < 0;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

/// <summary>An entry of the build list: how to make a scene's objects.</summary>
public sealed record SceneDefinition(string Name, Action<App> Build);
