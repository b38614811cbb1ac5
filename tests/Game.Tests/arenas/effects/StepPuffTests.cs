using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas.Effects;

/// <summary>Step puffs: the run of a character puffs under each foot as it lands, every so many steps, and a turn on
/// the spot puffs under both feet until it is stopped.</summary>
public class StepPuffTests
{
    private static (App App, CloudStepScript Puffs, Animator Body, Rigidbody Rb) Character()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 3, Log = new MemoryLog() });
        GameContent.Register(app);
        var character = app.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, Vector3.Zero, Quaternion.Identity);
        var puffs = character.GetComponentInChildren<CloudStepScript>()!;
        var body = puffs.GetComponent<Animator>()!;
        var rb = character.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        return (app, puffs, body, rb);
    }

    /// <summary>Runs <paramref name="frames"/> frames and counts the puffs each foot played (a headless app emits no
    /// particles, so a puff is a start of playing).</summary>
    private static (int Left, int Right) Puffs(App app, CloudStepScript step, int frames, Action? everyFrame = null)
    {
        int left = 0, right = 0;
        bool wasLeft = step.PartSystLeft!.IsPlaying, wasRight = step.PartSystRight!.IsPlaying;
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            app.Run(1);
            if (step.PartSystLeft.IsPlaying && !wasLeft) left++;
            if (step.PartSystRight.IsPlaying && !wasRight) right++;
            wasLeft = step.PartSystLeft.IsPlaying;
            wasRight = step.PartSystRight.IsPlaying;
        }
        return (left, right);
    }

    [Fact]
    public void A_walking_character_puffs_under_each_foot_as_it_lands_and_a_standing_one_does_not()
    {
        var (app, puffs, body, rb) = Character();
        // The body's moves are left out of a headless app; switched on here, they run as in a window.
        body.Enabled = true;
        Assert.Equal((0, 0), Puffs(app, puffs, 60));
        // Walking: the body's driver starts the run, each cycle of which lands each foot once (at a pace that
        // follows the speed): in two seconds several landings of each foot, the two feet in turn.
        var (left, right) = Puffs(app, puffs, 120, () => rb.Velocity = new Vector3(4, 0, 0));
        Assert.InRange(left, 2, 8);
        Assert.InRange(right - left, -1, 1);
        Assert.True(puffs.PartSystLeft!.Transform.Position.Y < rb.Transform.Position.Y - 0.3f, "the puff is not at the feet");
    }

    [Theory]
    [InlineData(1, 4, 4)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 4, 1)]
    public void A_puff_rises_every_so_many_steps_of_a_foot(int every, int steps, int puffs)
    {
        var (app, step, _, _) = Character();
        step.PlayAtEveryStep = every;
        int played = 0;
        for (int i = 0; i < steps; i++)
        {
            step.PartSystLeft!.Stop();
            step.StepLeftGo();
            if (step.PartSystLeft.IsPlaying) played++;
        }
        Assert.Equal(puffs, played);
        Assert.Equal(steps % every, step.StepLeftCount);
        step.StepRightGo();
        step.ResetStepCount();
        Assert.Equal((0, 0), (step.StepLeftCount, step.StepRightCount));
    }

    [Fact]
    public void A_turn_on_the_spot_puffs_under_both_feet_until_it_is_stopped()
    {
        var (app, step, _, _) = Character();
        step.StartRepeatPartSyst();
        // One foot every 0.2 s: in two seconds five puffs under each.
        var (left, right) = Puffs(app, step, 120);
        Assert.InRange(left, 4, 6);
        Assert.InRange(right, 4, 6);
        step.StopRepeatPartSyst();
        Assert.Equal((0, 0), Puffs(app, step, 60));
    }
}
