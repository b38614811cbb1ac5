using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// How a character's body moves, keyed on its graphics object: breathing and blinking while it stands, a
/// bobbing run with swinging feet and hands, a squash when it stops, and two idles for menus (a happy hop and
/// a spin), a skill's stamp and the rocket's hover; the run and the spin call the step puffs. Triggers "Run", "Stop", "Skill" and "ForceIdle" and the integer
/// "IdleAnimNumber" choose between them.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>Idle animations besides breathing, picked by "IdleAnimNumber" 1 and up.</summary>
    public const int IdleCount = 2;

    private static readonly Vector3 Foot = new(0.24f, 0.13f, 0.34f);
    private static readonly Vector3 Eye = new(0.2f);
    private static readonly Vector3 Blink = new(0.2f, 0.03f, 0.2f);

    public static AnimatorController Controller { get; } = Build();

    private static AnimatorController Build() => new AnimatorBuilder()
        .Integer("IdleAnimNumber")
        .Clip("Idle", 2.4f, loop: true, c => c
            .Event(0, nameof(CloudStepScript.StopRepeatPartSyst))
            .Scale("", 0, Vector3.One).Scale("", 1.2f, new Vector3(1.03f, 0.96f, 1.03f)).Scale("", 2.4f, Vector3.One)
            .Position("", 0, Vector3.Zero).Position("", 2.4f, Vector3.Zero)
            .Rotation("", 0, Vector3.Zero).Rotation("", 2.4f, Vector3.Zero)
            .Scale("EyeL", 0, Eye).Scale("EyeL", 2.1f, Eye).Scale("EyeL", 2.18f, Blink).Scale("EyeL", 2.26f, Eye)
            .Scale("EyeR", 0, Eye).Scale("EyeR", 2.1f, Eye).Scale("EyeR", 2.18f, Blink).Scale("EyeR", 2.26f, Eye)
            .Position("FootL", 0, new Vector3(-0.18f, -0.44f, 0.08f)).Position("FootR", 0, new Vector3(0.18f, -0.44f, 0.08f))
            .Position("HandL", 0, new Vector3(-0.4f, -0.15f, 0.06f)).Position("HandL", 1.2f, new Vector3(-0.41f, -0.13f, 0.06f)).Position("HandL", 2.4f, new Vector3(-0.4f, -0.15f, 0.06f))
            .Position("HandR", 0, new Vector3(0.4f, -0.15f, 0.06f)).Position("HandR", 1.2f, new Vector3(0.41f, -0.13f, 0.06f)).Position("HandR", 2.4f, new Vector3(0.4f, -0.15f, 0.06f)))
        .Clip("Run", 0.4f, loop: true, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.1f, new Vector3(0, 0.09f, 0)).Position("", 0.2f, Vector3.Zero)
            .Position("", 0.3f, new Vector3(0, 0.09f, 0)).Position("", 0.4f, Vector3.Zero)
            .Rotation("", 0, new Vector3(10, 0, -4)).Rotation("", 0.2f, new Vector3(10, 0, 4)).Rotation("", 0.4f, new Vector3(10, 0, -4))
            .Scale("", 0, Vector3.One).Scale("", 0.4f, Vector3.One)
            .Position("FootL", 0, new Vector3(-0.18f, -0.44f, 0.22f)).Position("FootL", 0.2f, new Vector3(-0.18f, -0.38f, -0.1f)).Position("FootL", 0.4f, new Vector3(-0.18f, -0.44f, 0.22f))
            .Position("FootR", 0, new Vector3(0.18f, -0.38f, -0.1f)).Position("FootR", 0.2f, new Vector3(0.18f, -0.44f, 0.22f)).Position("FootR", 0.4f, new Vector3(0.18f, -0.38f, -0.1f))
            .Position("HandL", 0, new Vector3(-0.42f, -0.12f, -0.1f)).Position("HandL", 0.2f, new Vector3(-0.42f, -0.1f, 0.2f)).Position("HandL", 0.4f, new Vector3(-0.42f, -0.12f, -0.1f))
            .Position("HandR", 0, new Vector3(0.42f, -0.1f, 0.2f)).Position("HandR", 0.2f, new Vector3(0.42f, -0.12f, -0.1f)).Position("HandR", 0.4f, new Vector3(0.42f, -0.1f, 0.2f))
            .Scale("FootL", 0, Foot).Scale("FootR", 0, Foot)
            // Each foot lands at the front of its swing: a puff of dust under it (the step puffs listen).
            .Event(0, nameof(CloudStepScript.StepLeftGo)).Event(0.2f, nameof(CloudStepScript.StepRightGo))
            .Event(0, nameof(CloudStepScript.StopRepeatPartSyst)))
        .Clip("Stop", 0.3f, loop: false, c => c
            .Event(0, nameof(CloudStepScript.ResetStepCount))
            .Position("", 0, Vector3.Zero).Rotation("", 0, new Vector3(-6, 0, 0)).Rotation("", 0.3f, Vector3.Zero)
            .Scale("", 0, new Vector3(1.12f, 0.84f, 1.12f)).Scale("", 0.15f, new Vector3(0.95f, 1.06f, 0.95f)).Scale("", 0.3f, Vector3.One)
            .Position("FootL", 0, new Vector3(-0.18f, -0.44f, 0.08f)).Position("FootR", 0, new Vector3(0.18f, -0.44f, 0.08f))
            .Position("HandL", 0, new Vector3(-0.4f, -0.15f, 0.06f)).Position("HandR", 0, new Vector3(0.4f, -0.15f, 0.06f)))
        .Clip("Hop", 0.9f, loop: false, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.15f, new Vector3(0, -0.04f, 0)).Position("", 0.45f, new Vector3(0, 0.35f, 0)).Position("", 0.8f, Vector3.Zero)
            .Scale("", 0, Vector3.One).Scale("", 0.15f, new Vector3(1.1f, 0.88f, 1.1f)).Scale("", 0.45f, new Vector3(0.94f, 1.08f, 0.94f)).Scale("", 0.9f, Vector3.One)
            .Position("HandL", 0, new Vector3(-0.4f, -0.15f, 0.06f)).Position("HandL", 0.45f, new Vector3(-0.45f, 0.2f, 0.06f)).Position("HandL", 0.9f, new Vector3(-0.4f, -0.15f, 0.06f))
            .Position("HandR", 0, new Vector3(0.4f, -0.15f, 0.06f)).Position("HandR", 0.45f, new Vector3(0.45f, 0.2f, 0.06f)).Position("HandR", 0.9f, new Vector3(0.4f, -0.15f, 0.06f)))
        .Clip("Spin", 1f, loop: false, c => c
            .Rotation("", 0, Vector3.Zero).Rotation("", 0.33f, new Vector3(0, 120, 0)).Rotation("", 0.66f, new Vector3(0, 240, 0)).Rotation("", 1f, new Vector3(0, 360, 0))
            .Position("", 0, Vector3.Zero).Position("", 0.5f, new Vector3(0, 0.12f, 0)).Position("", 1f, Vector3.Zero)
            // Turning on the spot kicks up dust under both feet in turn.
            .Event(0, nameof(CloudStepScript.StartRepeatPartSyst)).Event(1f, nameof(CloudStepScript.StopRepeatPartSyst)))
        // The stamp or spin of a skill: arms up, a crouch, then down hard.
        .Clip("Skill", 0.5f, loop: false, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.2f, new Vector3(0, 0.25f, 0)).Position("", 0.3f, new Vector3(0, -0.1f, 0)).Position("", 0.5f, Vector3.Zero)
            .Scale("", 0, Vector3.One).Scale("", 0.2f, new Vector3(0.92f, 1.12f, 0.92f)).Scale("", 0.3f, new Vector3(1.2f, 0.78f, 1.2f)).Scale("", 0.5f, Vector3.One)
            .Rotation("", 0, Vector3.Zero).Rotation("", 0.5f, new Vector3(0, 360, 0))
            .Position("HandL", 0, new Vector3(-0.4f, -0.15f, 0.06f)).Position("HandL", 0.2f, new Vector3(-0.5f, 0.35f, 0.06f)).Position("HandL", 0.5f, new Vector3(-0.4f, -0.15f, 0.06f))
            .Position("HandR", 0, new Vector3(0.4f, -0.15f, 0.06f)).Position("HandR", 0.2f, new Vector3(0.5f, 0.35f, 0.06f)).Position("HandR", 0.5f, new Vector3(0.4f, -0.15f, 0.06f)))
        // Hovering on the rocket: feet dangling, arms out, a slow sway; its flame is lit at the start and put out at
        // the end (the rocketman's small flame listens).
        .Clip("ForceIdle", 0.6f, loop: false, c => c
            .Position("", 0, Vector3.Zero).Position("", 0.3f, new Vector3(0, 0.06f, 0)).Position("", 0.6f, Vector3.Zero)
            .Rotation("", 0, new Vector3(6, 0, -5)).Rotation("", 0.3f, new Vector3(6, 0, 5)).Rotation("", 0.6f, new Vector3(6, 0, -5))
            .Scale("", 0, Vector3.One).Scale("", 0.6f, Vector3.One)
            .Position("FootL", 0, new Vector3(-0.16f, -0.5f, 0)).Position("FootR", 0, new Vector3(0.16f, -0.5f, 0))
            .Position("HandL", 0, new Vector3(-0.5f, 0.05f, 0.06f)).Position("HandR", 0, new Vector3(0.5f, 0.05f, 0.06f))
            .Event(0, nameof(RocketmanFireAtIdle.StartLeftFire)).Event(0.6f, nameof(RocketmanFireAtIdle.StopLeftFire)))
        .State("Idle", "Idle").State("Run", "Run").State("Stop", "Stop").State("Idle1", "Hop").State("Idle2", "Spin")
        .State("Skill", "Skill").State("ForceIdle", "ForceIdle")
        .Default("Idle")
        .AnyTransition("Skill", "Skill")
        .AnyTransition("ForceIdle", "ForceIdle")
        .Transition("Skill", "Idle", exitTime: 1)
        .Transition("ForceIdle", "Idle", exitTime: 1)
        .AnyTransition("Run", "Run")
        .Transition("Run", "Stop", trigger: "Stop")
        .Transition("Stop", "Idle", exitTime: 1)
        .Transition("Idle", "Idle1", "Stop", null, new IntCondition("IdleAnimNumber", ConditionMode.Equals, 1))
        .Transition("Idle", "Idle2", "Stop", null, new IntCondition("IdleAnimNumber", ConditionMode.Equals, 2))
        .Transition("Idle1", "Idle", exitTime: 1)
        .Transition("Idle2", "Idle", exitTime: 1)
        .Build();
}
