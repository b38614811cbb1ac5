/*
 * Builds one grave template for each character colour, out of primitive meshes. Register gives the
 * app a named factory per entry of CharacterTemplates.Colors, and each factory runs Build, which
 * creates a root, hangs the meshes under it through Part and adds the name label. The factory and
 * the name list both join Prefix with the same colour codes, so a grave can be looked up from a
 * character's code alone.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The graves left where characters died, one per colour ("Grave_prefab_" + colour code): a rounded
/// headstone on a little mound, a ribbon and flower in the player's colour, and the name label above.</summary>
public static class GraveTemplates
{
    public const string Prefix = "Grave_prefab_";

    public static IEnumerable<string> Names => CharacterTemplates.Colors.Keys.Select(c => Prefix + c);

    private static readonly Color Stone = Color.FromBytes(0xb4, 0xb8, 0xc4);
    private static readonly Color StoneDark = Color.FromBytes(0x8a, 0x8f, 0x9e);
    private static readonly Color Mound = Color.FromBytes(0x9a, 0x6e, 0x48);
    private static readonly Color Leaf = Color.FromBytes(0x4f, 0xa8, 0x3c);

    public static void Register(App app)
    {
        // Each pass of the loop has its own code and color, so every factory keeps the pair it was
        // registered with, however late it runs.
        foreach (var (code, color) in CharacterTemplates.Colors)
            app.Templates.Register(Prefix + code, a => Build(a, Prefix + code, color));
    }

    private static SceneObject Build(App app, string name, Color color)
    {
        var root = app.CreateObject(name);
        Part(root, "Mound", MeshShape.Sphere, new Vector3(0, -0.45f, -0.05f), new Vector3(0.9f, 0.25f, 0.7f), Mound);
        Part(root, "Stone", MeshShape.Cube, new Vector3(0, -0.12f, 0.15f), new Vector3(0.56f, 0.5f, 0.16f), Stone);
        // The quarter turn about x lays the cylinder's axis along z, so its round face looks
        // forward. Its centre, y 0.13, is the upper edge of Stone (-0.12 + 0.5 / 2) and its width
        // is the same 0.56, which makes the rounded head.
        Part(root, "Top", MeshShape.Cylinder, new Vector3(0, 0.13f, 0.15f), new Vector3(0.56f, 0.08f, 0.56f), Stone)
            .Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        Part(root, "Plate", MeshShape.Cube, new Vector3(0, -0.05f, 0.06f), new Vector3(0.34f, 0.16f, 0.02f), StoneDark);
        Part(root, "Ribbon", MeshShape.Cube, new Vector3(0, -0.3f, 0.05f), new Vector3(0.58f, 0.07f, 0.04f), color);
        Part(root, "Stalk", MeshShape.Cylinder, new Vector3(0.28f, -0.32f, -0.12f), new Vector3(0.03f, 0.1f, 0.03f), Leaf);
        Part(root, "Flower", MeshShape.Sphere, new Vector3(0.28f, -0.2f, -0.12f), new Vector3(0.14f), color);
        var label = GameUi.WorldLabel(app, "NameLabel", root.Transform, new Vector3(0, 0.75f, 0));
        label.SceneObject.AddComponent<PlayerNameSetup>();
        return root;
    }

    private static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        // Position and scale are local to the parent, so the parts follow the root wherever the
        // grave is placed.
        var o = parent.App.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Shape = shape, Color = color });
        return o;
    }
}
