/*
 * Builds the child objects and components that diseases and the shield work with, and hands each
 * script references to its effects and sounds. Attach does the whole job, using DiseaseLook for
 * the two disease effects and SoundPlayer for the sound objects. The effects are left switched
 * off, and the disease scripts switch theirs on and off as their timers run. No state is kept here
 * between calls.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// What power-ups need on every character: the disease volume with both diseases and their green haze and drip,
/// the disease sounds, and the shield with its clear bubble, its burst and its break sound.
/// </summary>
public static class CharacterPowerupParts
{
    public const string DiseaseName = "Desease";
    /// <summary>Radius of the disease volume: characters whose bodies touch pass a disease on.</summary>
    public const float DiseaseRadius = 0.45f;

    private static readonly Color Haze = new(0.45f, 0.9f, 0.25f, 0.55f);
    private static readonly Color Drip = new(0.55f, 1f, 0.3f, 0.9f);
    private static readonly Color SlowHaze = new(0.6f, 0.45f, 0.95f, 0.5f);

    /// <summary>
    /// Call it once per character: nothing checks for parts already there, so a second call would
    /// add a second volume, shield and set of sounds.
    /// </summary>
    public static void Attach(App app, SceneObject character)
    {
        // The volume must stay a direct child of the character, because Contagion.CharacterOf
        // takes its parent as the diseased character. The collider and both disease scripts share
        // this one object, since a touch looks for the matching script on the very object of the
        // collider it met. Two volumes of radius 0.45 meet once their centres are under 0.9 apart,
        // at scale 1.
        var volume = app.CreateObject(DiseaseName, character.Transform);
        volume.Add(new SphereCollider { IsTrigger = true, Radius = DiseaseRadius });
        volume.Add(new DeseaseBombDrop_script { DeseasePartSyst = DiseaseLook(app, volume, "BombDropHaze", Haze, drips: true) });
        volume.Add(new DeseaseSlowmo_script { DeseasePartSyst = DiseaseLook(app, volume, "SlowFireHaze", SlowHaze, drips: false) });

        var bank = SoundBank.Of(app);
        var sounds = app.CreateObject("DeseaseSound", character.Transform);
        sounds.Add(new DeseaseSoundPlayScript
        {
            LocalSoundObj = SoundPlayer(app, sounds, "Local", bank.List(SoundNames.Voices), 0.8f),
            NetworkSoundObj = SoundPlayer(app, sounds, "Network", bank.List(SoundNames.Voices), 0.4f),
        });

        var shield = character.AddComponent<ShieldScript>();
        var bubble = app.CreateObject("ShieldBubble", character.Transform);
        var ball = app.CreateObject("Ball", bubble.Transform);
        ball.Transform.LocalScale = new Vector3(1.35f);
        ball.Add(new MeshRenderer { Shape = MeshShape.Sphere, Color = new Color(0.6f, 0.85f, 1f, 0.28f), Material = "glow", CastShadow = false });
        shield.ShieldOnPartSyst = bubble.Add(new ParticleSystem
        {
            StartColor = new Color(0.75f, 0.92f, 1f, 0.8f), StartSize = 0.12f, StartSpeed = 0.15f, StartLifetime = 0.8f, EmissionRate = 12,
            Loop = true, ShapeRadius = 0.65f, Additive = true,
        });
        // The ball is a child of the bubble and the particles sit on it, so this one switch hides
        // both.
        bubble.SetActive(false);
        var burst = app.CreateObject("ShieldBreak", character.Transform);
        // Loop is off, so the burst emits for its duration only: 200 * 0.12 is about 24 particles.
        shield.ShieldBreakPartSyst = burst.Add(new ParticleSystem
        {
            StartColor = new Color(0.7f, 0.9f, 1f), StartSize = 0.25f, StartSpeed = 5f, StartLifetime = 0.4f, EmissionRate = 200, Duration = 0.12f,
            Loop = false, ShapeRadius = 0.6f, Additive = true,
        });
        burst.SetActive(false);
        // Hung on the character and not on the burst, so switching the burst off leaves the sound
        // object active.
        shield.soundObjForBreak = SoundPlayer(app, character, "ShieldBreakSound", [bank[SoundNames.ShieldBreak]], 1f);
    }

    /// <summary>A haze round the body and drops falling from it, hidden until the disease runs.</summary>
    private static SceneObject DiseaseLook(App app, SceneObject volume, string name, Color haze, bool drips)
    {
        var look = app.CreateObject(name, volume.Transform);
        look.Add(new ParticleSystem
        {
            StartColor = haze, StartSize = 0.55f, StartSpeed = 0.25f, StartLifetime = 1.1f, EmissionRate = 14, Loop = true, PlayOnAwake = true,
            ShapeRadius = 0.4f, Gravity = -0.1f, ShrinkOverLifetime = false,
        });
        if (drips)
        {
            // The drip is a child of the look, so it shows and hides with the haze and the disease
            // script needs only one reference.
            var drip = app.CreateObject("Drip", look.Transform);
            drip.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            drip.Add(new ParticleSystem
            {
                StartColor = Drip, StartSize = 0.12f, StartSpeed = 0.3f, StartLifetime = 0.7f, EmissionRate = 6, Loop = true, PlayOnAwake = true,
                ShapeRadius = 0.3f, Gravity = 1.2f,
            });
        }
        look.SetActive(false);
        return look;
    }

    private static SceneObject SoundPlayer(App app, SceneObject parent, string name, List<AudioClip?> clips, float volume)
    {
        // Each player has an object of its own, which keeps its volume and clip list apart from
        // the others.
        var o = app.CreateObject(name, parent.Transform);
        o.Add(new AudioSource { Volume = volume });
        o.Add(new SoundScript { AudioClipList = clips });
        return o;
    }
}
