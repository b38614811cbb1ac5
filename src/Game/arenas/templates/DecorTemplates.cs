using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Object templates of the land around an arena: trees, rocks, bushes and flowers. They are for looks only: no
/// collider, on <see cref="DecorLayer"/> that no game ray looks at, and static so the renderer merges them with
/// the rest of the scenery. Each stands on its position (the ground under it) and is sized in whole units; scale
/// and turn the object in the arena file for variety.
/// </summary>
public static class DecorTemplates
{
    /// <summary>Layer of scenery that takes no part in play: the default layer, in no mask of the game's rays.</summary>
    public const int DecorLayer = 0;

    public const string Tree = "Tree";
    public const string PineTree = "PineTree";
    public const string Rock = "Rock";
    public const string Bush = "Bush";
    public const string Flowers = "Flowers";
    public const string FencePost = "FencePost";

    public static IReadOnlyList<string> Names { get; } = [Tree, PineTree, Rock, Bush, Flowers, FencePost];

    public static readonly Color Bark = Color.FromBytes(0x8a, 0x5a, 0x36);
    public static readonly Color LeafLight = Color.FromBytes(0x5e, 0xc2, 0x4c);
    public static readonly Color LeafDark = Color.FromBytes(0x3f, 0x9e, 0x45);
    public static readonly Color PineGreen = Color.FromBytes(0x2f, 0x8f, 0x5a);
    public static readonly Color Shade = Color.FromBytes(0x4a, 0x94, 0x34);
    public static readonly Color Stone = Color.FromBytes(0xa8, 0xae, 0xbc);
    public static readonly Color StoneDark = Color.FromBytes(0x86, 0x8c, 0x9c);
    public static readonly Color Petal = Color.FromBytes(0xff, 0xe0, 0x4a);
    public static readonly Color PetalPink = Color.FromBytes(0xff, 0x8f, 0xb8);
    public static readonly Color PetalWhite = Color.FromBytes(0xff, 0xfa, 0xf0);
    public static readonly Color FenceWood = Color.FromBytes(0xf2, 0xe3, 0xc6);

    public static void Register(App app)
    {
        app.Templates.Register(Tree, BuildTree);
        app.Templates.Register(PineTree, BuildPineTree);
        app.Templates.Register(Rock, BuildRock);
        app.Templates.Register(Bush, BuildBush);
        app.Templates.Register(Flowers, BuildFlowers);
        app.Templates.Register(FencePost, BuildFencePost);
    }

    private static SceneObject Root(App app, string name)
    {
        var o = app.CreateObject(name);
        o.Layer = DecorLayer;
        return o;
    }

    private static SceneObject Part(SceneObject o, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = SceneryTemplates.Part(o, name, MeshShape.Custom, position, scale, color, isStatic: true);
        part.GetComponent<MeshRenderer>()!.Mesh = mesh;
        return part;
    }

    /// <summary>A round tree about 3.4 units tall: a trunk and two overlapping leafy crowns over a patch of shade.</summary>
    private static SceneObject BuildTree(App app)
    {
        var o = Root(app, Tree);
        Part(o, "Shade", LowPolyMeshes.Disc, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 1f, 2.2f), Shade);
        Part(o, "Trunk", LowPolyMeshes.Prism, new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, 0.4f), Bark);
        Part(o, "Crown", LowPolyMeshes.Ball, new Vector3(0, 2.3f, 0), new Vector3(2.1f, 1.9f, 2.1f), LeafLight).Transform.LocalEulerAngles = new Vector3(0, 20, 0);
        Part(o, "CrownTop", LowPolyMeshes.Ball, new Vector3(0.3f, 3f, -0.2f), new Vector3(1.3f, 1.2f, 1.3f), LeafDark).Transform.LocalEulerAngles = new Vector3(30, 0, 10);
        return o;
    }

    /// <summary>A pine about 4 units tall: a short trunk under three stacked cones, over a patch of shade.</summary>
    private static SceneObject BuildPineTree(App app)
    {
        var o = Root(app, PineTree);
        Part(o, "Shade", LowPolyMeshes.Disc, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 1f, 2.2f), Shade);
        Part(o, "Trunk", LowPolyMeshes.Prism, new Vector3(0, 0.4f, 0), new Vector3(0.35f, 0.8f, 0.35f), Bark);
        Part(o, "Low", LowPolyMeshes.Cone, new Vector3(0, 1.4f, 0), new Vector3(2f, 1.4f, 2f), PineGreen);
        Part(o, "Middle", LowPolyMeshes.Cone, new Vector3(0, 2.3f, 0), new Vector3(1.5f, 1.2f, 1.5f), PineGreen).Transform.LocalEulerAngles = new Vector3(0, 25, 0);
        Part(o, "Top", LowPolyMeshes.Cone, new Vector3(0, 3.2f, 0), new Vector3(1f, 1.1f, 1f), PineGreen).Transform.LocalEulerAngles = new Vector3(0, 50, 0);
        return o;
    }

    /// <summary>A low boulder: a big and a small squat stone.</summary>
    private static SceneObject BuildRock(App app)
    {
        var o = Root(app, Rock);
        Part(o, "Big", LowPolyMeshes.Ball, new Vector3(0, 0.25f, 0), new Vector3(1.3f, 0.85f, 1.1f), Stone).Transform.LocalEulerAngles = new Vector3(8, 20, -6);
        Part(o, "Small", LowPolyMeshes.Ball, new Vector3(0.6f, 0.12f, 0.45f), new Vector3(0.6f, 0.45f, 0.6f), StoneDark).Transform.LocalEulerAngles = new Vector3(-10, 50, 12);
        return o;
    }

    /// <summary>A round shrub of three leafy balls, knee high.</summary>
    private static SceneObject BuildBush(App app)
    {
        var o = Root(app, Bush);
        Part(o, "Middle", LowPolyMeshes.Ball, new Vector3(0, 0.35f, 0), new Vector3(1f, 0.8f, 1f), LeafLight);
        Part(o, "Left", LowPolyMeshes.Ball, new Vector3(-0.45f, 0.25f, 0.15f), new Vector3(0.7f, 0.55f, 0.7f), LeafDark).Transform.LocalEulerAngles = new Vector3(0, 40, 0);
        Part(o, "Right", LowPolyMeshes.Ball, new Vector3(0.45f, 0.25f, -0.1f), new Vector3(0.65f, 0.5f, 0.65f), LeafDark).Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        return o;
    }

    /// <summary>A patch of flowers: a few bright discs just above the grass.</summary>
    private static SceneObject BuildFlowers(App app)
    {
        var o = Root(app, Flowers);
        var petals = new[] { Petal, PetalPink, PetalWhite, Petal, PetalPink };
        var spots = new[] { new Vector2(0, 0), new Vector2(0.5f, 0.3f), new Vector2(-0.4f, 0.4f), new Vector2(0.3f, -0.5f), new Vector2(-0.5f, -0.3f) };
        for (int i = 0; i < spots.Length; i++)
            Part(o, "Flower" + i, LowPolyMeshes.Disc, new Vector3(spots[i].X, 0.1f + 0.03f * i, spots[i].Y), new Vector3(0.3f, 1f, 0.3f), petals[i]);
        return o;
    }

    /// <summary>A pale post with the rail that runs one unit along +x to the next post.</summary>
    private static SceneObject BuildFencePost(App app)
    {
        var o = Root(app, FencePost);
        SceneryTemplates.Part(o, "Post", MeshShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(0.16f, 0.8f, 0.16f), FenceWood, isStatic: true);
        SceneryTemplates.Part(o, "Rail", MeshShape.Cube, new Vector3(0.5f, 0.55f, 0), new Vector3(1f, 0.1f, 0.06f), FenceWood, isStatic: true);
        return o;
    }
}
