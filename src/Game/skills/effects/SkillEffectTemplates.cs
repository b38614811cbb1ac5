/*
 * Builds the effect objects that the skills put down by name through SkillCast.CreateAtCaster.
 * Register ties each name to a builder, and each builder starts from Root, adds the effect's own
 * script, hands that script a trigger collider made by Volume, then hangs meshes and particle
 * systems below the root. The colliders leave here disabled, so an effect touches nothing until
 * its collider is switched on, as PlagueObjScript does for its first 0.1 seconds. The radius
 * constants also set how far the stamp's ring and the plague's cloud spread, so reach and picture
 * change together.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The shared effect objects of the skills, each with its sync component (the controlling player is the caster):
/// "TornadoObj", a turning funnel of wind and dust with a bobbing eye; "YokozunThrowObj", the stamp's dust burst
/// and a ground ring that shoots outwards; "PlagueObj", a green cloud that spreads and fades.
/// </summary>
public static class SkillEffectTemplates
{
    /// <summary>
    /// These names serve as registration key, root object name and the template argument the skills
    /// pass to the creation event, so all three uses must keep the same string.
    /// </summary>
    public const string Tornado = "TornadoObj";
    public const string YokozunThrow = "YokozunThrowObj";
    public const string Plague = "PlagueObj";

    /// <summary>Reach of the whirlwind (a capsule standing on the caster's cell, tall enough to hold what it lifts).</summary>
    public const float TornadoRadius = 1.5f, TornadoHeight = 7.5f;
    /// <summary>Reach of the stamp: the eight neighbouring cells.</summary>
    public const float ThrowRadius = 1.6f;
    /// <summary>Reach of the cloud: the eight neighbouring cells and a little beyond.</summary>
    public const float PlagueRadius = 1.9f;

    /// <summary>
    /// Holds the same three names that Register uses; a new effect needs an entry in both to keep
    /// them in step.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Tornado, YokozunThrow, Plague];

    public static void Register(App app)
    {
        app.Templates.Register(Tornado, BuildTornado);
        app.Templates.Register(YokozunThrow, BuildThrow);
        app.Templates.Register(Plague, BuildPlague);
    }

    /// <summary>
    /// Makes the part common to the effects: one sound, a kinematic body that forces and gravity do
    /// not move, and the sync component from which PlagueObjScript reads the caster's name in order
    /// to spare the caster.
    /// </summary>
    private static SceneObject Root(App app, string name, string sound)
    {
        var root = app.CreateObject(name);
        root.AddComponent<AudioSource>();
        root.Add(new SoundScript { AudioClipListAtEnable = [SoundBank.Of(app)[sound]] });
        root.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.Add(new UpdateToNetwork_script());
        // Layer rules belong to the physics world, not to this object, so each build sets the same
        // ones again. They govern the layer that Volume puts its collider on.
        GameLayers.IgnoreArena(app.Physics, GameLayers.SkillVolume);
        app.Physics.IgnoreLayerCollision(GameLayers.SkillVolume, GameLayers.BotSensor);
        return root;
    }

    /// <summary>
    /// Puts the collider on a child of its own, so it can have its own layer and offset while the
    /// root keeps its own. It comes back with its concrete type, ready to be stored in the effect
    /// script's field.
    /// </summary>
    private static T Volume<T>(App app, SceneObject root, T collider, Vector3 at) where T : Collider
    {
        var o = app.CreateObject("Reach", root.Transform);
        o.Layer = GameLayers.SkillVolume;
        o.Transform.LocalPosition = at;
        collider.IsTrigger = true;
        // Starts off so that the effect's script decides when the reach opens and closes.
        collider.Enabled = false;
        return o.Add(collider);
    }

    /// <summary>
    /// Adds a renderer and no collider, so these pieces can be resized or moved without changing
    /// what the effect reaches.
    /// </summary>
    private static SceneObject Shape(App app, Transform parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color, string material = "default")
    {
        var o = app.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Shape = shape, Color = color, Material = material, CastShadow = false });
        return o;
    }

    private static SceneObject BuildTornado(App app)
    {
        var root = Root(app, Tornado, SoundNames.SkillTornado);
        var script = root.AddComponent<TornadoObjScript>();
        // The centre is raised by half the height less 1: 7.5 / 2 - 1 = 2.75, which puts the
        // capsule's lower end 1 below the root and its top 6.5 above.
        script.TornadoCollider = Volume(app, root, new CapsuleCollider { Radius = TornadoRadius, Height = TornadoHeight }, new Vector3(0, TornadoHeight / 2 - 1f, 0));

        // The funnel: an upturned cone of wind with streaks circling it, the lower ones faster.
        var funnel = app.CreateObject("Funnel", root.Transform);
        funnel.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var cone = Shape(app, funnel.Transform, "Cone", MeshShape.Cone, new Vector3(0, 2.6f, 0), new Vector3(2.6f, 5.2f, 2.6f),
            new Color(0.85f, 0.88f, 0.92f, 0.3f), "glow");
        // Half a turn about X stands the cone on its tip, so it widens upwards like the swirls
        // below.
        cone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        cone.Add(new TornadoRotation { RotateY = true, RotationSpeed = 200f });
        for (int i = 0; i < 6; i++)
        {
            // Six rings climb from 0.3 to 4.55 while their radius widens from 0.25 to 1.35; their
            // speed falls from 540 to 265 on the way.
            float height = 0.3f + i * 0.85f, radius = 0.25f + i * 0.22f;
            var ring = app.CreateObject("Swirl" + i, funnel.Transform);
            ring.Transform.LocalPosition = new Vector3(0, height, 0);
            // A different starting angle per ring keeps the streaks from lining up in columns.
            ring.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 1.1f);
            ring.Add(new TornadoRotation { RotateY = true, RotationSpeed = 540f - i * 55f });
            for (int k = 0; k < 3; k++)
            {
                float a = k * MathF.Tau / 3;
                var streak = Shape(app, ring.Transform, "Streak" + k, MeshShape.Cube, new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius),
                    new Vector3(0.08f, 0.1f, 0.5f + i * 0.12f), new Color(0.97f, 0.98f, 1f, 0.7f), "glow");
                // Turning by -a lays the streak's long z side along the circle. For k = 1, a is
                // 120 degrees: the streak sits towards (-0.5, 0.87) in x and z and points along
                // (-0.87, -0.5), at right angles to the radius.
                streak.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            }
        }
        var dust = app.CreateObject("Dust", root.Transform);
        dust.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        dust.Add(new ParticleSystem
        {
            StartColor = new Color(0.72f, 0.62f, 0.48f, 0.7f), StartSize = 0.55f, StartSpeed = 2.2f, StartLifetime = 0.9f, EmissionRate = 45,
            Loop = true, PlayOnAwake = true, ShapeRadius = 0.9f, Gravity = -0.25f, ShrinkOverLifetime = false,
        });
        var wind = app.CreateObject("Wind", root.Transform);
        wind.Transform.LocalPosition = new Vector3(0, 2f, 0);
        wind.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 1f, 1f, 0.6f), StartSize = 0.18f, StartSpeed = 3f, StartLifetime = 0.6f, EmissionRate = 40,
            Loop = true, PlayOnAwake = true, ShapeRadius = 1.2f, Gravity = -0.5f, Additive = true,
        });

        // The eye, bobbing in the funnel's middle.
        var eye = app.CreateObject("Eye", root.Transform);
        eye.Transform.LocalPosition = new Vector3(0, 3.2f, -0.55f);
        eye.AddComponent<TornadoEyeFloat>().distanceMax = 0.18f;
        eye.GetComponent<TornadoEyeFloat>()!.distanceMin = 0.12f;
        Shape(app, eye.Transform, "White", MeshShape.Sphere, Vector3.Zero, new Vector3(0.55f), new Color(1f, 1f, 1f));
        // The pupil is shifted towards negative z, the same side of the funnel's axis that the eye
        // itself sits on.
        Shape(app, eye.Transform, "Pupil", MeshShape.Sphere, new Vector3(0, 0, -0.2f), new Vector3(0.26f), new Color(0.12f, 0.14f, 0.2f));

        // Decoration for the menu's character display only.
        var gfx = root.AddComponent<TornadoDisableGFX>();
        var decor = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns place the four leaves around the funnel, each 0.8 higher than the
            // last, from 1.5 to 3.9.
            float a = i * MathF.PI / 2;
            decor[i] = Shape(app, root.Transform, "Leaf" + i, MeshShape.Sphere, new Vector3(MathF.Cos(a) * 1.3f, 1.5f + i * 0.8f, MathF.Sin(a) * 1.3f),
                new Vector3(0.3f, 0.08f, 0.18f), new Color(0.4f, 0.75f, 0.3f));
        }
        (gfx.ObjToDisable, gfx.ObjToDisable1, gfx.ObjToDisable2, gfx.ObjToDisable3) = (decor[0], decor[1], decor[2], decor[3]);
        return root;
    }

    private static SceneObject BuildThrow(App app)
    {
        var root = Root(app, YokozunThrow, SoundNames.SkillStamp);
        var script = root.AddComponent<YokozunThrowObjScript>();
        script.ThrowCollider = Volume(app, root, new SphereCollider { Radius = ThrowRadius }, Vector3.Zero);
        var burst = app.CreateObject("Burst", root.Transform);
        burst.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        // Emits for 0.12 seconds at 260 a second, about 31 particles, so it reads as a single
        // puff.
        script.YokozunThrowPartSyst = burst.Add(new ParticleSystem
        {
            StartColor = new Color(0.85f, 0.78f, 0.62f, 0.85f), StartSize = 0.6f, StartSpeed = 6f, StartLifetime = 0.45f, EmissionRate = 260,
            Duration = 0.12f, Loop = false, ShapeRadius = 0.5f, Gravity = 0.4f, ShrinkOverLifetime = true,
        });
        var ring = Shape(app, root.Transform, "GroundRing", MeshShape.Cylinder, new Vector3(0, -0.45f, 0), new Vector3(0.3f, 0.04f, 0.3f),
            new Color(1f, 0.92f, 0.6f, 0.85f), "glow");
        // The delay is read from the script just added, so the ring waits as long as the stamp's
        // own setting says. The end scale is the reach's diameter plus a margin: 2 * 1.6 + 1.2 =
        // 4.4.
        ring.Add(new SpreadingRing { Delay = script.WaitAnimation, GrowTime = 0.35f, StartScale = 0.4f, EndScale = 2 * ThrowRadius + 1.2f, Renderer = ring.GetComponent<MeshRenderer>() });
        return root;
    }

    private static SceneObject BuildPlague(App app)
    {
        var root = Root(app, Plague, SoundNames.SkillPlague);
        var script = root.AddComponent<PlagueObjScript>();
        script.PlagueCollider = Volume(app, root, new SphereCollider { Radius = PlagueRadius }, Vector3.Zero);
        // PlagueObjScript plays this system when it starts. Emission for 0.45 seconds plus a 1.5
        // second particle life comes to 1.95, just inside the cloud's 2 second life, and the
        // roughly 117 particles stay under the cap of 400.
        script.PlaguePartSyst = root.Add(new ParticleSystem
        {
            StartColor = new Color(0.42f, 0.8f, 0.18f, 0.75f), StartSize = 1.3f, StartSpeed = 2.4f, StartLifetime = 1.5f, EmissionRate = 260,
            Duration = 0.45f, Loop = false, ShapeRadius = 0.6f, Gravity = -0.04f, ShrinkOverLifetime = false, MaxParticles = 400,
        });
        var bubbles = app.CreateObject("Bubbles", root.Transform);
        bubbles.Add(new ParticleSystem
        {
            StartColor = new Color(0.7f, 1f, 0.35f, 0.9f), StartSize = 0.2f, StartSpeed = 1.5f, StartLifetime = 1.2f, EmissionRate = 50,
            Duration = 1f, Loop = false, PlayOnAwake = true, ShapeRadius = 1.2f, Gravity = -0.3f, Additive = true,
        });
        var cloud = Shape(app, root.Transform, "Cloud", MeshShape.Sphere, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Color(0.45f, 0.85f, 0.2f, 0.6f), "glow");
        // Unlike the stamp's flat ring, the cloud is set to grow in height too. It ends at 2 * 1.9
        // + 0.4 = 4.2 after 1.6 seconds, before the object is destroyed at 2.
        cloud.Add(new SpreadingRing { GrowTime = 1.6f, StartScale = 0.6f, EndScale = 2 * PlagueRadius + 0.4f, GrowY = true, Renderer = cloud.GetComponent<MeshRenderer>() });
        return root;
    }
}
