using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The match's particle looks: the kick puff, the stun stars, and the eight emitters every blast shares (fire,
/// glow, sparks and smoke, each in a normal and a slow version). Particles are drawn as soft round billboards;
/// fire and glow add their light.
/// </summary>
public static class EffectTemplates
{
    public const string Kick = "PartSyst_Kick";
    public const string Stunned = "StunnedPartSyst";

    public static IReadOnlyList<string> Names { get; } = [Kick, Stunned];

    public static void Register(App app)
    {
        app.Templates.Register(Kick, BuildKick);
        app.Templates.Register(Stunned, BuildStunned);
    }

    /// <summary>Creates <paramref name="template"/> on this phone alone, as a child of <paramref name="on"/> at its
    /// position, and removes it after <paramref name="seconds"/>.</summary>
    public static void ShowLocally(App app, string template, SceneObject on, float seconds)
    {
        if (!app.Templates.Contains(template)) return;
        var effect = app.Instantiate(template, on.Transform.Position, Quaternion.Identity, on.Transform);
        app.Destroy(effect, seconds);
    }

    private static SceneObject BuildKick(App app)
    {
        var o = app.CreateObject(Kick);
        o.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.97f, 0.85f, 0.9f), StartSize = 0.45f, StartSpeed = 3.5f, StartLifetime = 0.35f,
            EmissionRate = 90, Duration = 0.12f, Loop = false, PlayOnAwake = true, ShapeRadius = 0.25f, Gravity = 0.3f,
        });
        return o;
    }

    private static SceneObject BuildStunned(App app)
    {
        var o = app.CreateObject(Stunned);
        o.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.9f, 0.2f), StartSize = 0.28f, StartSpeed = 0.6f, StartLifetime = 0.6f,
            EmissionRate = 14, Loop = true, PlayOnAwake = true, ShapeRadius = 0.45f, Additive = true,
        });
        // Three stars circling over the head.
        var orbit = app.CreateObject("Orbit", o.Transform);
        orbit.Add(new TornadoRotation { RotateY = true, RotationSpeed = 260f });
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            var star = app.CreateObject("Star" + i, orbit.Transform);
            star.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f);
            star.Transform.LocalScale = new Vector3(0.16f);
            star.Add(new MeshRenderer { Shape = MeshShape.Sphere, Color = new Color(1f, 0.92f, 0.25f), Material = "glow", CastShadow = false });
        }
        return o;
    }

    /// <summary>Adds the eight shared blast emitters under "GameManagerObject" and hands them to the match manager.</summary>
    public static void AddBlastEmitters(App app, GameManager_script gm)
    {
        if (gm.BlowFirePartSystComp != null) return;
        var root = gm.SceneObject.Transform;
        gm.BlowFirePartSystComp = Emitter(app, root, "BlowFire", Fire(1f));
        gm.BlowGlowPartSystComp = Emitter(app, root, "BlowGlow", Glow(1f));
        gm.BlowSparkPartSystComp = Emitter(app, root, "BlowSpark", Spark(1f));
        gm.BlowCloudPartSystComp = Emitter(app, root, "BlowCloud", Cloud(1f));
        gm.BlowFireSlowPartSystComp = Emitter(app, root, "BlowFireSlow", Fire(1.6f));
        gm.BlowGlowSlowPartSystComp = Emitter(app, root, "BlowGlowSlow", Glow(1.6f));
        gm.BlowSparkSlowPartSystComp = Emitter(app, root, "BlowSparkSlow", Spark(1.6f));
        gm.BlowCloudSlowPartSystComp = Emitter(app, root, "BlowCloudSlow", Cloud(1.6f));
    }

    private static ParticleSystem Emitter(App app, Transform parent, string name, ParticleSystem system)
    {
        var o = app.CreateObject(name, parent);
        system.EmissionRate = 0;
        system.MaxParticles = 4000;
        return o.Add(system);
    }

    // Fire: solid puffs of flame that rise and shrink (drawn over the bright ground, not added to it, so they
    // stay orange and yellow); the glow under them adds light. Slow fire lives longer.
    private static ParticleSystem Fire(float life) => new()
    {
        StartSize = 1.3f, StartSpeed = 0.9f, StartLifetime = 0.65f * life, Gravity = -0.25f, Loop = true,
    };

    private static ParticleSystem Glow(float life) => new()
    {
        StartSize = 1.55f, StartSpeed = 0.05f, StartLifetime = 0.35f * life, Additive = true, Loop = true,
    };

    private static ParticleSystem Spark(float life) => new()
    {
        StartSize = 0.14f, StartSpeed = 6.5f, StartLifetime = 0.5f * life, Gravity = 1f, Additive = true, Loop = true, ShrinkOverLifetime = false,
    };

    private static ParticleSystem Cloud(float life) => new()
    {
        StartColor = new Color(0.3f, 0.28f, 0.29f, 0.42f), StartSize = 1.1f, StartSpeed = 0.5f, StartLifetime = 0.85f * life,
        Gravity = -0.22f, Loop = true, ShrinkOverLifetime = false,
    };
}
