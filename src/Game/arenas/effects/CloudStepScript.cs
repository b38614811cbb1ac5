using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Step puffs of an animated character or figure: its animations call <see cref="StepLeftGo"/> and
/// <see cref="StepRightGo"/> as each foot lands, and a puff of dust rises under that foot every
/// <see cref="PlayAtEveryStep"/> steps; a turn on the spot puffs under both feet in turn until it ends.
/// </summary>
public sealed class CloudStepScript : Component
{
    public ParticleSystem? PartSystLeft, PartSystRight;
    public int PlayAtEveryStep = 1;
    public float RepeatDelay = 0.2f;
    public int StepLeftCount, StepRightCount;
    public TimedTask? RepeatPartSystCoroutineHandler;

    public void StepLeftGo() => Step(ref StepLeftCount, PartSystLeft);

    public void StepRightGo() => Step(ref StepRightCount, PartSystRight);

    private void Step(ref int count, ParticleSystem? puff)
    {
        count++;
        if (count < PlayAtEveryStep) return;
        puff?.Play();
        count = 0;
    }

    public void ResetStepCount()
    {
        StepLeftCount = 0;
        StepRightCount = 0;
    }

    public void StartRepeatPartSyst()
    {
        StopRepeatPartSyst();
        RepeatPartSystCoroutineHandler = StartTask(RepeatPartSyst());
    }

    public void StopRepeatPartSyst()
    {
        StopTask(RepeatPartSystCoroutineHandler);
        RepeatPartSystCoroutineHandler = null;
    }

    private IEnumerator RepeatPartSyst()
    {
        while (true)
        {
            yield return Wait.Seconds(RepeatDelay);
            PartSystRight?.Play();
            yield return Wait.Seconds(RepeatDelay);
            PartSystLeft?.Play();
        }
    }

    public static readonly Color Dust = Color.FromBytes(0xee, 0xea, 0xe0);

    /// <summary>Puts the puffs under the feet of a character's body <paramref name="gfx"/>, whose animations call
    /// this component.</summary>
    public static CloudStepScript AttachTo(App app, SceneObject gfx, float footX = 0.18f, float groundY = -0.48f)
    {
        return gfx.Add(new CloudStepScript
        {
            PartSystLeft = Puff(app, gfx, "StepPuffL", new Vector3(-footX, groundY, 0)),
            PartSystRight = Puff(app, gfx, "StepPuffR", new Vector3(footX, groundY, 0)),
        });
    }

    private static ParticleSystem Puff(App app, SceneObject gfx, string name, Vector3 at)
    {
        var o = app.CreateObject(name, gfx.Transform);
        o.Transform.LocalPosition = at;
        return o.Add(new ParticleSystem
        {
            StartColor = Dust, StartSize = 0.16f, StartSpeed = 0.5f, StartLifetime = 0.45f, EmissionRate = 70,
            Duration = 0.07f, Loop = false, ShapeRadius = 0.1f, Gravity = -0.04f,
        });
    }
}
