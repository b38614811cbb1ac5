/*
 * Builds the one set of clips and states that the creature templates hand to the Animator on each
 * creature's BodyGFX object. Hop is the default state; RabbitAttackScript sets the Anim1 trigger,
 * which switches any state to Attack, and Attack returns to Hop by itself.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// How a creature's body moves, keyed on its graphics object: an endless hop (a squat, a leap with the ears
/// trailing, a squashy landing) and the attack "Anim1", a lunge forward with the ears flung back, after which it
/// hops on.
/// </summary>
public static class CreatureAnimations
{
    /// <summary>
    /// Resting ear tilts, equal to those CreatureTemplates gives its EarL and EarR parts; change
    /// both together, or the ears rest differently once animated.
    /// </summary>
    private static readonly Vector3 EarL = new(-8, 0, 10), EarR = new(-8, 0, -10);

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below the ear tilts: Build would
    /// otherwise read them as zero.
    /// </summary>
    public static AnimatorController Controller { get; } = Build();

    /// <summary>
    /// Ear keys add a swing to the resting tilt: at 0.25 s of Hop, EarL is (-8 - 25, 0, 10) = (-33,
    /// 0, 10). Hop's first and last keys match on each track, so the loop closes without a jump.
    /// Exit time 1 lets the lunge play out before hopping resumes.
    /// </summary>
    private static AnimatorController Build() => new AnimatorBuilder()
        .Clip("Hop", 0.5f, loop: true, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.08f, Vector3.Zero).Position("", 0.25f, new Vector3(0, 0.28f, 0))
            .Position("", 0.42f, Vector3.Zero).Position("", 0.5f, Vector3.Zero)
            .Scale("", 0, new Vector3(1.12f, 0.86f, 1.12f)).Scale("", 0.1f, new Vector3(0.94f, 1.1f, 0.94f))
            .Scale("", 0.25f, Vector3.One).Scale("", 0.42f, new Vector3(1.12f, 0.86f, 1.12f)).Scale("", 0.5f, new Vector3(1.12f, 0.86f, 1.12f))
            .Rotation("", 0, Vector3.Zero).Rotation("", 0.25f, new Vector3(-8, 0, 0)).Rotation("", 0.42f, new Vector3(4, 0, 0)).Rotation("", 0.5f, Vector3.Zero)
            .Rotation("EarL", 0, EarL).Rotation("EarL", 0.25f, EarL + new Vector3(-25, 0, 0)).Rotation("EarL", 0.5f, EarL)
            .Rotation("EarR", 0, EarR).Rotation("EarR", 0.25f, EarR + new Vector3(-25, 0, 0)).Rotation("EarR", 0.5f, EarR))
        .Clip("Attack", 0.6f, loop: false, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.15f, new Vector3(0, 0.1f, -0.15f)).Position("", 0.3f, new Vector3(0, 0.35f, 0.45f))
            .Position("", 0.6f, Vector3.Zero)
            .Rotation("", 0, Vector3.Zero).Rotation("", 0.15f, new Vector3(-15, 0, 0)).Rotation("", 0.3f, new Vector3(25, 0, 0)).Rotation("", 0.6f, Vector3.Zero)
            .Scale("", 0, Vector3.One).Scale("", 0.15f, new Vector3(1.15f, 0.8f, 1.15f)).Scale("", 0.3f, new Vector3(0.9f, 1.15f, 1.1f)).Scale("", 0.6f, Vector3.One)
            .Rotation("EarL", 0, EarL).Rotation("EarL", 0.3f, EarL + new Vector3(-60, 0, 0)).Rotation("EarL", 0.6f, EarL)
            .Rotation("EarR", 0, EarR).Rotation("EarR", 0.3f, EarR + new Vector3(-60, 0, 0)).Rotation("EarR", 0.6f, EarR))
        .State("Hop", "Hop").State("Attack", "Attack")
        .Default("Hop")
        .AnyTransition("Attack", "Anim1")
        .Transition("Attack", "Hop", exitTime: 1)
        .Build();
}
