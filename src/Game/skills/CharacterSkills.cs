/*
 * Picks a character's skill by its kind string and wires it to objects that already exist on that
 * character. Add is the entry point: simple kinds get a bare component, "enot" gets links into its
 * disease child, and "krot" goes through Rocket, which builds its effect objects first and the
 * skill last. Nothing is kept here between calls.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Puts each kind's own skill component on its skill object, with what the skill needs on the character:
/// the rocketman's flame, smoke, rocket sound and small animated flame; the plague character's own disease parts.</summary>
public static class CharacterSkills
{
    /// <summary>
    /// Run this once per character, since nothing checks for a skill added earlier. The match on
    /// the kind is exact and case-sensitive; an unlisted kind gets no skill component and raises no
    /// error.
    /// </summary>
    public static void Add(App app, string kind, SceneObject character, SceneObject skillObj, SceneObject bodyGfx)
    {
        switch (kind)
        {
            case "utkonos": skillObj.AddComponent<SkillAtomic>(); break;
            case "enot":
                // The disease child must be attached before this runs: if it is not found, both
                // links stay null.
                var parts = character.FindChild(CharacterPowerupParts.DiseaseName);
                skillObj.Add(new SkillPlague
                {
                    DeseaseSlowmo_scriptComp = parts?.GetComponent<DeseaseSlowmo_script>(),
                    DeseaseBombDrop_scriptComp = parts?.GetComponent<DeseaseBombDrop_script>(),
                });
                break;
            case "krot": Rocket(app, character, skillObj, bodyGfx); break;
            case "yozh": skillObj.AddComponent<SkillTornado>(); break;
            case "panda": skillObj.AddComponent<SkillYokozun>(); break;
        }
    }

    private static void Rocket(App app, SceneObject character, SceneObject skillObj, SceneObject bodyGfx)
    {
        var flame = app.CreateObject("RocketFlame", character.Transform);
        flame.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var rocket = flame.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.62f, 0.15f), StartSize = 0.5f, StartSpeed = 1.2f, StartLifetime = 0.35f, EmissionRate = 90,
            Loop = true, ShapeRadius = 0.18f, Gravity = 1.6f, Additive = true,
        });
        // Not looped, unlike the flame: one play emits for 4.4 seconds at 30 a second, about 132
        // puffs.
        var smoke = app.CreateObject("RocketSmoke", character.Transform);
        smoke.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        var trail = smoke.Add(new ParticleSystem
        {
            StartColor = new Color(0.78f, 0.78f, 0.8f, 0.6f), StartSize = 0.7f, StartSpeed = 0.5f, StartLifetime = 1.6f, EmissionRate = 30,
            Duration = 4.4f, Loop = false, ShapeRadius = 0.25f, Gravity = 0.15f, ShrinkOverLifetime = false,
        });

        var sound = app.CreateObject("RocketSound", skillObj.Transform);
        sound.AddComponent<AudioSource>();
        sound.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.SkillRocket]] });

        var small = app.CreateObject("LeftFire", bodyGfx.Transform);
        small.Transform.LocalPosition = new Vector3(-0.28f, -0.2f, -0.38f);
        // Sits on the body graphics, the same object the Animator is read from below.
        bodyGfx.Add(new RocketmanFireAtIdle
        {
            LeftFirePartSyst = small.Add(new ParticleSystem
            {
                StartColor = new Color(1f, 0.7f, 0.2f), StartSize = 0.22f, StartSpeed = 0.5f, StartLifetime = 0.3f, EmissionRate = 40,
                Loop = true, ShapeRadius = 0.06f, Gravity = 1.2f, Additive = true,
            }),
        });

        // Comes last because it takes the flame and smoke systems made above.
        skillObj.Add(new SkillRocketJump
        {
            AnimatorComp = bodyGfx.GetComponent<Animator>(), RocketPartSyst = rocket, SmokePartSyst = trail,
        });
    }
}
