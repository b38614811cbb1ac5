using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Object templates of the demolition arena: storeys of a building that rest on what is under them and fall
/// when it goes, the charges that blow storeys away, and the plunger that sets them off.
/// </summary>
public static class DemolitionTemplates
{
    public const string Storey = "Storey";
    public const string Charge = "Charge";
    public const string PlungerBody = "PlungerBody";
    public const string PlungerHandle = "PlungerHandle";

    /// <summary>A storey's size: 3 x 3 cells, 3 high.</summary>
    public const float StoreySize = 3f;

    public static readonly Color Concrete = Color.FromBytes(0xc8, 0xc0, 0xb4);
    public static readonly Color Window = Color.FromBytes(0x4a, 0x6a, 0x8c);
    public static readonly Color Dynamite = Color.FromBytes(0xd8, 0x30, 0x30);
    public static readonly Color Blast = Color.FromBytes(0xff, 0xb0, 0x40);
    public static readonly Color PlungerWood = Color.FromBytes(0x9a, 0x6a, 0x3a);
    public static readonly Color PlungerMetal = Color.FromBytes(0x50, 0x50, 0x58);
    public static readonly Color Hint = Color.FromBytes(0xff, 0xe0, 0x40);

    public static void Register(App app)
    {
        app.Templates.Register(Storey, BuildStorey);
        app.Templates.Register(Charge, BuildCharge);
        app.Templates.Register(PlungerBody, BuildPlungerBody);
        app.Templates.Register(PlungerHandle, BuildPlungerHandle);
    }

    /// <summary>
    /// A storey centred on its position, on the storey layer, with a kinematic body held upright. Its volume
    /// "Support" sits across its bottom face; four breakers "Breaker1".."Breaker4" (off until armed) sit under
    /// it, within its edges, so what it falls on breaks.
    /// </summary>
    private static SceneObject BuildStorey(App app)
    {
        var o = app.CreateObject(Storey);
        o.Layer = GameLayers.Storey;
        o.Add(new BoxCollider { Size = new Vector3(StoreySize) });
        o.Add(new Rigidbody { IsKinematic = true, Mass = 200f, Constraints = RigidbodyConstraints.FreezeRotation });
        o.Add(new UpdateToNetwork_script());
        float half = StoreySize / 2f;
        SceneryTemplates.Part(o, "Walls", MeshShape.Cube, Vector3.Zero, new Vector3(StoreySize - 0.04f), Concrete, isStatic: false);
        foreach (var (x, z, sx, sz) in new[] { (0f, -half - 0.01f, 2.4f, 0.02f), (0f, half + 0.01f, 2.4f, 0.02f), (-half - 0.01f, 0f, 0.02f, 2.4f), (half + 0.01f, 0f, 0.02f, 2.4f) })
            SceneryTemplates.Part(o, "Windows", MeshShape.Cube, new Vector3(x, 0.3f, z), new Vector3(sx, 1.1f, sz), Window, isStatic: false);

        var support = app.CreateObject("Support", o.Transform);
        support.Transform.LocalPosition = new Vector3(0, -half, 0);
        support.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(2.4f, 0.3f, 2.4f) });
        var detect = support.AddComponent<EtajFallDetection>();
        var breakers = new SceneObject[4];
        int i = 0;
        // Below the bottom face and within its edges: resting on the ground or another storey they touch nothing
        // that breaks, not even a character pressed against the wall of a storey that stands low enough to be
        // armed from the start; falling, they sweep the storey's cells.
        foreach (var (x, z) in new[] { (-0.74f, -0.74f), (0.74f, -0.74f), (-0.74f, 0.74f), (0.74f, 0.74f) })
        {
            var b = app.CreateObject("Breaker" + (i + 1), o.Transform);
            b.Transform.LocalPosition = new Vector3(x, -half - 0.25f, z);
            b.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1.46f, 0.4f, 1.46f) });
            b.Add(new DestroyOnCollide { DestroySceneObjects = false });
            b.SetActive(false);
            breakers[i++] = b;
        }
        detect.destroyOnCollide1 = breakers[0];
        detect.destroyOnCollide2 = breakers[1];
        detect.destroyOnCollide3 = breakers[2];
        detect.destroyOnCollide4 = breakers[3];
        return o;
    }

    /// <summary>A bundle of red sticks with three blasts that go off at random moments; off until the plunger
    /// sets it off.</summary>
    private static SceneObject BuildCharge(App app)
    {
        var o = app.CreateObject(Charge);
        var sticks = app.CreateObject("Dinamite", o.Transform);
        for (int k = 0; k < 3; k++)
        {
            var stick = SceneryTemplates.Part(sticks, "Stick", MeshShape.Cylinder, new Vector3(-0.2f + 0.2f * k, 0, 0), new Vector3(0.16f, 0.6f, 0.16f), Dynamite, isStatic: false);
            stick.GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        var blasts = new List<ParticleSystem>();
        foreach (var at in new[] { new Vector3(-1, 0, -1), new Vector3(1, 0.3f, 0.5f), new Vector3(0, -0.2f, 1) })
        {
            var b = app.CreateObject("Blast", o.Transform);
            b.Transform.LocalPosition = at;
            blasts.Add(b.Add(new ParticleSystem
            {
                StartColor = Blast, StartSize = 0.9f, StartSpeed = 4f, StartLifetime = 0.6f, EmissionRate = 120,
                Duration = 0.25f, Loop = false, ShapeRadius = 0.5f, Additive = true,
            }));
        }
        o.Add(new DinamiteBlowScript { PartSystList = blasts, minTime = 0.1f, maxTime = 1.2f, DinamiteObj = sticks });
        o.SetActive(false);
        return o;
    }

    /// <summary>The plunger's box, standing in its cell without blocking it: the handle is what a player steps into.</summary>
    private static SceneObject BuildPlungerBody(App app)
    {
        var o = app.CreateObject(PlungerBody);
        SceneryTemplates.Part(o, "Box", MeshShape.Cube, new Vector3(0, -0.25f, 0), new Vector3(0.7f, 0.5f, 0.5f), PlungerWood, isStatic: false);
        return o;
    }

    /// <summary>
    /// The handle, a child of the plunger's body: a rod with a cross bar, a trigger volume over the cell, the
    /// sparks of the press and a bobbing hint above it. The arena lists the charges on its
    /// <see cref="PushButtonScript"/>.
    /// </summary>
    private static SceneObject BuildPlungerHandle(App app)
    {
        var o = app.CreateObject(PlungerHandle);
        SceneryTemplates.Part(o, "Rod", MeshShape.Cylinder, new Vector3(0, 0.2f, 0), new Vector3(0.08f, 0.5f, 0.08f), PlungerMetal, isStatic: false);
        SceneryTemplates.Part(o, "Bar", MeshShape.Cube, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.08f, 0.08f), PlungerMetal, isStatic: false);
        o.Add(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.1f, 0), Size = new Vector3(0.9f, 1f, 0.9f) });
        var sparks = app.CreateObject("PressSparks", o.Transform);
        sparks.Add(new ParticleSystem
        {
            StartColor = Hint, StartSize = 0.2f, StartSpeed = 3f, StartLifetime = 0.5f, EmissionRate = 80,
            Duration = 0.3f, Loop = false, ShapeRadius = 0.2f, Additive = true,
        });
        sparks.SetActive(false);
        var hint = app.CreateObject("PushHint", o.Transform);
        var arrow = SceneryTemplates.Part(hint, "Arrow", MeshShape.Cone, new Vector3(0, 1.3f, 0), new Vector3(0.35f, 0.4f, 0.35f), Hint, isStatic: false);
        arrow.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI, 0);
        arrow.GetComponent<MeshRenderer>()!.CastShadow = false;
        o.Add(new PushButtonScript { PartSystGbj = sparks, PushText = hint });
        return o;
    }
}
