using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The clouds of the menu's road: six shapes "Cloud1" to "Cloud6" of a few merged puffs each, about one unit
/// across; "CloudLow", one flat puff for far away; and "CloudCreatePartSyst", the puff of white that a new cloud
/// appears in. For looks only: no collider.
/// </summary>
public static class CloudTemplates
{
    public const string CloudPrefix = "Cloud";
    public const int CloudKinds = 6;
    public const string CloudLow = "CloudLow";
    public const string CloudCreatePartSyst = "CloudCreatePartSyst";

    public static readonly Color White = new(0.97f, 0.98f, 1f);
    public static readonly Color Shade = new(0.84f, 0.89f, 0.97f);

    /// <summary>Cloud shapes by kind (1 to 6): puffs as (x, y, z, size).</summary>
    private static readonly (float X, float Y, float Z, float S)[][] Puffs =
    [
        [(0, 0, 0, 0.9f), (0.4f, 0.1f, 0.2f, 0.6f), (-0.4f, 0.05f, -0.2f, 0.65f)],
        [(0, 0.05f, 0, 0.8f), (0.35f, 0, -0.3f, 0.7f), (-0.35f, 0, 0.3f, 0.7f), (0, 0.3f, 0, 0.5f)],
        [(-0.2f, 0, 0, 0.85f), (0.3f, 0.05f, 0.1f, 0.75f), (0.05f, 0.3f, -0.1f, 0.5f)],
        [(0, 0, 0, 1f), (0.45f, -0.05f, 0, 0.5f), (-0.45f, -0.05f, 0, 0.5f)],
        [(0.1f, 0, 0.2f, 0.75f), (-0.25f, 0.05f, -0.2f, 0.8f), (0.35f, 0.02f, -0.3f, 0.55f), (-0.1f, 0.28f, 0, 0.45f)],
        [(0, 0, 0, 0.7f), (0.3f, 0, 0.3f, 0.7f), (-0.3f, 0, 0.3f, 0.6f), (0, 0, -0.35f, 0.65f)],
    ];

    private static readonly Mesh[] Meshes = Puffs.Select(BuildMesh).ToArray();

    private static readonly Mesh LowMesh = LowPolyMeshes.Combine((LowPolyMeshes.Ball, Vector3.Zero, new Vector3(1.4f, 0.35f, 1.1f), Vector3.Zero));

    public static void Register(App app)
    {
        for (int kind = 1; kind <= CloudKinds; kind++)
        {
            var mesh = Meshes[kind - 1];
            var name = CloudPrefix + kind;
            app.Templates.Register(name, a => Cloud(a, name, mesh));
        }
        app.Templates.Register(CloudLow, a => Cloud(a, CloudLow, LowMesh));
        app.Templates.Register(CloudCreatePartSyst, BuildPuff);
    }

    /// <summary>The template name of a random cloud shape.</summary>
    public static string RandomCloud(Random random) => CloudPrefix + random.Next(1, CloudKinds + 1);

    private static Mesh BuildMesh((float X, float Y, float Z, float S)[] puffs) =>
        LowPolyMeshes.Combine(puffs.Select(p => (LowPolyMeshes.Ball, new Vector3(p.X, p.Y, p.Z), new Vector3(p.S * 1.25f, p.S * 0.75f, p.S * 1.25f), Vector3.Zero)).ToArray());

    private static SceneObject Cloud(App app, string name, Mesh mesh)
    {
        var o = app.CreateObject(name);
        o.Add(new MeshRenderer { Shape = MeshShape.Custom, Mesh = mesh, Color = White, CastShadow = false });
        return o;
    }

    private static SceneObject BuildPuff(App app)
    {
        var o = app.CreateObject(CloudCreatePartSyst);
        o.Add(new ParticleSystem
        {
            StartColor = White, StartSize = 0.5f, StartSpeed = 1.2f, StartLifetime = 0.6f, EmissionRate = 60f,
            Duration = 0.3f, Loop = false, PlayOnAwake = true, ShapeRadius = 0.4f,
        });
        app.Destroy(o, 1.2f);
        return o;
    }
}
