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

    public static IReadOnlyList<string> Names { get; } = [Tree, PineTree, Rock, Bush, Flowers];

    public static readonly Color Bark = Color.FromBytes(0x8a, 0x5a, 0x36);
    public static readonly Color Leaf = Color.FromBytes(0x5e, 0xc2, 0x4c);
    public static readonly Color PineGreen = Color.FromBytes(0x2f, 0x8f, 0x5a);
    public static readonly Color Shade = Color.FromBytes(0x4a, 0x94, 0x34);
    public static readonly Color Stone = Color.FromBytes(0xa8, 0xae, 0xbc);
    public static readonly Color Petal = Color.FromBytes(0xff, 0xe0, 0x4a);
    public static readonly Color PetalPink = Color.FromBytes(0xff, 0x8f, 0xb8);

    public static void Register(App app)
    {
        app.Templates.Register(Tree, BuildTree);
        app.Templates.Register(PineTree, BuildPineTree);
        app.Templates.Register(Rock, BuildRock);
        app.Templates.Register(Bush, BuildBush);
        app.Templates.Register(Flowers, BuildFlowers);
    }

    // Each piece is as few renderers as its colours need: the crowns, balls and discs of one colour are one mesh.
    private static readonly Mesh ShadeMesh = LowPolyMeshes.Combine((LowPolyMeshes.Disc, new Vector3(0, 0.03f, 0), new Vector3(2.2f, 1f, 2.2f), Vector3.Zero));

    private static readonly Mesh TreeCrown = LowPolyMeshes.Combine(
        (LowPolyMeshes.Ball, new Vector3(0, 2.3f, 0), new Vector3(2.1f, 1.9f, 2.1f), new Vector3(0, 20, 0)),
        (LowPolyMeshes.Ball, new Vector3(0.35f, 3.05f, -0.25f), new Vector3(1.3f, 1.2f, 1.3f), new Vector3(30, 0, 10)));

    private static readonly Mesh PineCrown = LowPolyMeshes.Combine(
        (LowPolyMeshes.Cone, new Vector3(0, 1.4f, 0), new Vector3(2f, 1.4f, 2f), Vector3.Zero),
        (LowPolyMeshes.Cone, new Vector3(0, 2.3f, 0), new Vector3(1.5f, 1.2f, 1.5f), new Vector3(0, 25, 0)),
        (LowPolyMeshes.Cone, new Vector3(0, 3.2f, 0), new Vector3(1f, 1.1f, 1f), new Vector3(0, 50, 0)));

    private static readonly Mesh Stones = LowPolyMeshes.Combine(
        (LowPolyMeshes.Ball, new Vector3(0, 0.25f, 0), new Vector3(1.3f, 0.85f, 1.1f), new Vector3(8, 20, -6)),
        (LowPolyMeshes.Ball, new Vector3(0.6f, 0.12f, 0.45f), new Vector3(0.6f, 0.45f, 0.6f), new Vector3(-10, 50, 12)));

    private static readonly Mesh Shrub = LowPolyMeshes.Combine(
        (LowPolyMeshes.Ball, new Vector3(0, 0.35f, 0), new Vector3(1f, 0.8f, 1f), Vector3.Zero),
        (LowPolyMeshes.Ball, new Vector3(-0.45f, 0.25f, 0.15f), new Vector3(0.7f, 0.55f, 0.7f), new Vector3(0, 40, 0)),
        (LowPolyMeshes.Ball, new Vector3(0.45f, 0.25f, -0.1f), new Vector3(0.65f, 0.5f, 0.65f), new Vector3(20, 0, 0)));

    private static readonly Mesh YellowFlowers = Blossoms(new Vector2(0, 0), new Vector2(0.3f, -0.5f), new Vector2(-0.6f, 0.1f));
    private static readonly Mesh PinkFlowers = Blossoms(new Vector2(0.5f, 0.3f), new Vector2(-0.4f, 0.45f), new Vector2(-0.5f, -0.35f));

    private static Mesh Blossoms(params Vector2[] spots) =>
        LowPolyMeshes.Combine(spots.Select((p, i) => (LowPolyMeshes.Disc, new Vector3(p.X, 0.1f + 0.03f * i, p.Y), new Vector3(0.3f, 1f, 0.3f), new Vector3(0, 20 * i, 0))).ToArray());

    /// <summary>The piece's own object, drawing <paramref name="mesh"/> in <paramref name="color"/>.</summary>
    private static SceneObject Root(App app, string name, Mesh mesh, Color color)
    {
        var o = app.CreateObject(name);
        o.Layer = DecorLayer;
        Draw(o, mesh, color);
        return o;
    }

    private static void Draw(SceneObject o, Mesh mesh, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Custom;
        r.Mesh = mesh;
        r.Color = color;
        r.Static = true;
    }

    private static void Part(SceneObject o, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color) =>
        SceneryTemplates.Part(o, name, MeshShape.Custom, position, scale, color, isStatic: true).GetComponent<MeshRenderer>()!.Mesh = mesh;

    /// <summary>A round tree about 3.6 units tall: a trunk and two overlapping leafy crowns over a patch of shade.</summary>
    private static SceneObject BuildTree(App app)
    {
        var o = Root(app, Tree, ShadeMesh, Shade);
        Part(o, "Trunk", LowPolyMeshes.Prism, new Vector3(0, 0.8f, 0), new Vector3(0.4f, 1.6f, 0.4f), Bark);
        Part(o, "Crown", TreeCrown, Vector3.Zero, Vector3.One, Leaf);
        return o;
    }

    /// <summary>A pine about 4 units tall: a short trunk under three stacked cones, over a patch of shade.</summary>
    private static SceneObject BuildPineTree(App app)
    {
        var o = Root(app, PineTree, ShadeMesh, Shade);
        Part(o, "Trunk", LowPolyMeshes.Prism, new Vector3(0, 0.4f, 0), new Vector3(0.35f, 0.8f, 0.35f), Bark);
        Part(o, "Crown", PineCrown, Vector3.Zero, Vector3.One, PineGreen);
        return o;
    }

    /// <summary>A low boulder: a big and a small squat stone.</summary>
    private static SceneObject BuildRock(App app) => Root(app, Rock, Stones, Stone);

    /// <summary>A round shrub of three leafy balls, knee high.</summary>
    private static SceneObject BuildBush(App app) => Root(app, Bush, Shrub, Leaf);

    /// <summary>A patch of flowers: yellow and pink discs just above the grass.</summary>
    private static SceneObject BuildFlowers(App app)
    {
        var o = Root(app, Flowers, YellowFlowers, Petal);
        Part(o, "Pink", PinkFlowers, Vector3.Zero, Vector3.One, PetalPink);
        return o;
    }
}
