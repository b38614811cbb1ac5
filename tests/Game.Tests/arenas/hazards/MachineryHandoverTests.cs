using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>Two phones of a room run the lap arena's machines; the master leaves in the middle of a cycle.</summary>
public class MachineryHandoverTests
{
    private const float PressPeriod = 1.5f, WallPart = 1f;

    private static void Machinery(App app, SceneObject gm)
    {
        var m = gm.AddComponent<Lvl2_animationManager>();
        m.Press1RoundTime = PressPeriod / m.RoundCounter;
        m.Press2RoundTime = m.Press3RoundTime = m.Jump1RoundTime = m.Jump2RoundTime = m.Bulava1RoundTime = m.Bulava2RoundTime = 100f;
        m.FireWallOnePartTime = WallPart;
        HazardRig.Animated(app, "PressMainObj1", "Anim1");
        HazardRig.Animated(app, Lvl2_animationManager.FireWallObject, "Anim1", "Anim2", "Anim3", "Anim4");
    }

    [Fact]
    public void A_new_master_goes_on_with_the_presses_and_the_fire_wall_in_step_and_starts_nothing_twice()
    {
        var phones = HazardRig.Online(2, Machinery);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true), 20));
        var master = phones.All.Single(p => p.Client.IsMasterClient);
        var other = phones.All.Single(p => p != master);
        var wall = other.Get<TriggerLog>(Lvl2_animationManager.FireWallObject)!;
        var press = other.Get<TriggerLog>("PressMainObj1")!;
        var manager = other.Get<Lvl2_animationManager>(GameManager_script.ObjectName)!;

        // Both phones carry out the master's starts: the wall's parts in order, the press every period.
        Assert.True(phones.RunUntil(() => wall.Seen.Count >= 6 && wall.Seen[^1].trigger == "Anim3" && manager.FWanimPart == 3, 15));
        Assert.Equal(wall.Seen.Select(s => s.trigger), master.Get<TriggerLog>(Lvl2_animationManager.FireWallObject)!.Seen.Select(s => s.trigger));

        // The master leaves just after part 3 reached the other phone, in the middle of the press's cycle.
        int wallBefore = wall.Seen.Count, pressBefore = press.Seen.Count;
        master.Client.Disconnect();
        Assert.True(phones.RunUntil(() => other.Client.IsMasterClient, 5));
        phones.RunSeconds(4.5f);

        var wallAfter = wall.Seen.Skip(wallBefore).Select(s => s.trigger).ToList();
        Assert.Equal(new[] { "Anim4", "Anim1", "Anim2", "Anim3" }, wallAfter.Take(4));
        var pressTimes = press.Seen.Select(s => s.at).ToList();
        Assert.True(pressTimes.Count > pressBefore + 1, "the new master did not start the press");
        // Every start one period after the one before, across the hand-over: nothing doubled, nothing lost but
        // at most the one start due while no phone was master.
        for (int i = 1; i < pressTimes.Count; i++)
        {
            double gap = pressTimes[i] - pressTimes[i - 1];
            double periods = Math.Round(gap / PressPeriod);
            Assert.InRange(periods, 1, 2);
            Assert.Equal(periods * PressPeriod, gap, 0.05);
        }
        var wallTimes = wall.Seen.Select(s => s.at).ToList();
        for (int i = 1; i < wallTimes.Count; i++) Assert.InRange(wallTimes[i] - wallTimes[i - 1], WallPart - 0.05, WallPart + 0.05);
    }
}
