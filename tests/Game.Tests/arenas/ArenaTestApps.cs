using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>Headless apps with the arenas registered, and helpers that read a built arena's solid boxes.</summary>
internal static class ArenaTestApps
{
    public static string FixturePath => Path.Combine(ArenaCatalog.DefaultDirectory, "fixture", "Fixture.arena");

    public static App NewApp() => new(new AppOptions { Headless = true, Seed = 1, Log = new MemoryLog() });

    /// <summary>An app with the placeholder menu and every arena in its build list.</summary>
    public static App WithArenas()
    {
        var app = NewApp();
        GameContent.RegisterTemplates(app);
        MainMenuScene.Register(app);
        ArenaCatalog.RegisterAll(app);
        return app;
    }

    /// <summary>An app with the game's templates registered and nothing else.</summary>
    public static App WithTemplates()
    {
        var app = NewApp();
        GameContent.RegisterTemplates(app);
        return app;
    }

    /// <summary>World-space box of a box collider (the objects here are never rotated).</summary>
    public static (Vector3 min, Vector3 max) Bounds(BoxCollider c)
    {
        var scale = c.Transform.LossyScale;
        var centre = c.Transform.TransformPoint(c.Center);
        var half = Vector3.Abs(c.Size * scale) / 2;
        return (centre - half, centre + half);
    }

    /// <summary>The solid box colliders of live objects whose box holds <paramref name="point"/>.</summary>
    public static List<BoxCollider> SolidAt(App app, Vector3 point) =>
        app.FindAll<BoxCollider>()
            .Where(c => c.Enabled && !c.IsTrigger)
            .Where(c =>
            {
                var (min, max) = Bounds(c);
                return point.X > min.X && point.X < max.X && point.Y > min.Y && point.Y < max.Y && point.Z > min.Z && point.Z < max.Z;
            })
            .ToList();
}
