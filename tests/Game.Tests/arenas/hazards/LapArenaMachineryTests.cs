using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Game.Tests.skills.powerups;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>The lap arena's machines and fire wall: restart periods at each speed, the wall's four parts, the lap
/// count's speed-up and the lap pay on the finish line.</summary>
public class LapArenaMachineryTests
{
    /// <summary>A manager whose first press has a 2 s cycle and a 0.5 s early restart; the other machines are slow
    /// enough to stay out of the way, and the wall's part lasts <paramref name="wallPart"/> seconds.</summary>
    private static void Machinery(App app, SceneObject gm, float wallPart = 100f)
    {
        var m = gm.AddComponent<Lvl2_animationManager>();
        m.Press1RoundTime = 2f;
        m.PressDeltaToEnd = 0.5f;
        m.Press2RoundTime = m.Press3RoundTime = m.Jump1RoundTime = m.Jump2RoundTime = m.Bulava1RoundTime = m.Bulava2RoundTime = 100f;
        m.FireWallOnePartTime = wallPart;
        HazardRig.Animated(app, "PressMainObj1", "Anim1");
        HazardRig.Animated(app, Lvl2_animationManager.FireWallObject, "Anim1", "Anim2", "Anim3", "Anim4");
    }

    private static TriggerLog Log(Phone p, string name) => p.Get<TriggerLog>(name)!;
    private static Lvl2_animationManager Manager(Phone p) => p.Get<Lvl2_animationManager>(GameManager_script.ObjectName)!;

    public static TheoryData<int, float, float> PressPeriods => new()
    {
        { 0, 0.7f, (10f - 0.5f) / 0.7f }, // difficulty level 0 offline: about 13.57 s
        { 1, 1f, 9.5f },
    };

    [Theory]
    [MemberData(nameof(PressPeriods))]
    public void A_press_restarts_every_cycle_times_the_round_counter_less_its_early_restart_over_the_speed(int wins, float speed, float period)
    {
        var phone = HazardRig.Offline((app, gm) => Machinery(app, gm), wins);
        double play = HazardRig.UntilPlay(phone);
        phone.App.RunUntil(() => false, 2 * period + 1);
        var starts = Log(phone, "PressMainObj1").Seen;
        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[0].at - play, 0, 0.15); // the first physics step of play, seen within a 0.1 s look
        Assert.Equal(period, starts[1].at - starts[0].at, 0.03);
        Assert.Equal(period, starts[2].at - starts[1].at, 0.03);
        Assert.All(starts, s => Assert.Equal(speed, s.speed, 3));
    }

    [Fact]
    public void Each_lap_count_speeds_the_machines_up_by_a_fifth_of_the_laps_before_it_replacing_the_first_levels_speed()
    {
        var phone = HazardRig.Offline((app, gm) => Machinery(app, gm));
        HazardRig.UntilPlay(phone);
        var line = phone.App.CreateObject("FinishLine").AddComponent<LapFinishScript>();
        var wall = phone.App.CreateObject("WallLaps").AddComponent<FireWallScript>();
        wall.LapFinishObj = line.SceneObject;
        Assert.Equal(0.7f, Manager(phone).AnimationSpeed, 3);
        line.PlayersList.Add(phone.App.CreateObject("Someone"));

        var speeds = new List<float>();
        for (int lap = 0; lap < 3; lap++)
        {
            wall.FWlapsCountAdd();
            speeds.Add(Manager(phone).AnimationSpeed);
            Assert.Empty(line.PlayersList);
        }
        Assert.Equal(new[] { 1f, 1.2f, 1.4f }, speeds.Select(s => MathF.Round(s, 3)));
        Assert.Equal(3, line.LapCountFW);

        // The new speed reaches the press at its next start, in the period and in the event.
        HazardRig.RunCoarse(phone.App, 14f);
        var last = Log(phone, "PressMainObj1").Seen[^1];
        Assert.Equal(1.4f, last.speed, 3);
    }

    [Fact]
    public void The_fire_wall_plays_parts_one_to_four_and_round_again_each_one_part_time_long()
    {
        var phone = HazardRig.Offline((app, gm) => Machinery(app, gm, wallPart: 1.4f), wins: 1);
        HazardRig.UntilPlay(phone);
        phone.App.RunUntil(() => false, 8f);
        var parts = Log(phone, Lvl2_animationManager.FireWallObject).Seen;
        Assert.Equal(new[] { "Anim1", "Anim2", "Anim3", "Anim4", "Anim1", "Anim2" }, parts.Select(p => p.trigger));
        for (int i = 1; i < parts.Count; i++) Assert.Equal(1.4, parts[i].at - parts[i - 1].at, 0.04); // logged at the end of a frame
        Assert.Equal(2, Manager(phone).FWanimPart);
    }

    /// <summary>A finish line two cells right of the hero and a wall that counts laps onto it.</summary>
    private static (Phone phone, LapFinishScript line, FireWallScript wall) LapField()
    {
        var phone = PowerupRig.Offline();
        var app = phone.App;
        app.Find(GameManager_script.ObjectName)!.AddComponent<Lvl2_animationManager>().FireWallOnePartTime = 100f;
        var at = phone.Hero().Transform.Position + new Vector3(2, 0, 0);
        var lineObj = app.CreateObject("FinishLine");
        lineObj.Transform.Position = at;
        lineObj.Add(new BoxCollider { Size = new Vector3(1, 2, 1), IsTrigger = true });
        var line = lineObj.AddComponent<LapFinishScript>();
        line.ScoreForLap = 10;
        var wall = app.CreateObject("WallLaps").AddComponent<FireWallScript>();
        wall.LapFinishObj = lineObj;
        app.Run(2);
        return (phone, line, wall);
    }

    private static void Cross(Phone phone, SceneObject who, LapFinishScript line)
    {
        var back = who.Transform.Position;
        who.Transform.Position = line.Transform.Position;
        phone.App.Run(3);
        who.Transform.Position = back;
        phone.App.Run(3);
    }

    [Fact]
    public void A_lap_is_paid_once_per_lap_to_the_crossing_player_two_seconds_later_and_only_after_the_wall_has_started()
    {
        var (phone, line, wall) = LapField();
        var gm = phone.Match()!;
        var hero = phone.Hero();

        Cross(phone, hero, line); // before the wall's first lap: nothing
        phone.App.RunUntil(() => false, 2.5f);
        Assert.Equal((0, 0), (gm.GoalScore, gm.GoalCounter));
        Assert.Empty(line.PlayersList);

        var manager0 = phone.Get<Lvl2_animationManager>(GameManager_script.ObjectName)!;
        Assert.True(manager0.FirewallSincTimeCounter < 98f, "the wall's first part has run a while");
        wall.FWlapsCountAdd();
        Cross(phone, hero, line);
        Assert.Contains(hero, line.PlayersList);
        Assert.Equal(0, gm.GoalScore); // paid after 2 s
        Cross(phone, hero, line);      // again in the same lap
        phone.App.RunUntil(() => false, 2.5f);
        Assert.Equal((10_000, 1), (gm.GoalScore, gm.GoalCounter));

        // Offline the wall starts over with its first part on the step after the pay.
        var manager = phone.Get<Lvl2_animationManager>(GameManager_script.ObjectName)!;
        Assert.Equal(1, manager.FWanimPart);
        Assert.InRange(manager.FirewallSincTimeCounter, 99f, 100f);

        wall.FWlapsCountAdd();
        Cross(phone, hero, line);
        phone.App.RunUntil(() => false, 2.5f);
        Assert.Equal((30_000, 2), (gm.GoalScore, gm.GoalCounter)); // lap 2 pays twice the lap score
    }

    [Fact]
    public void Offline_the_pay_stays_on_the_message_line_a_moment_before_the_restarted_walls_warning_replaces_it()
    {
        var (phone, line, wall) = LapField();
        var app = phone.App;
        var label = app.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!;
        string paid = app.Localization.Get(LapFinishScript.LapDoneKey) + "10", hurry = app.Localization.Get(FireWallScript.HurryKey);
        wall.FWlapsCountAdd();
        phone.Hero().Transform.Position = line.Transform.Position;
        Assert.True(app.RunUntil(() => label.Text == paid, 3f), $"no pay message ({label.Text})");

        wall.FWlapsCountAdd(); // the restarted wall counts its next lap at once
        app.RunUntil(() => false, FireWallScript.LapDoneHold - 0.2f);
        Assert.Equal(paid, label.Text);
        Assert.True(app.RunUntil(() => label.Text == hurry, 0.5f), $"no warning after the pay ({label.Text})");
    }

    [Fact]
    public void A_character_this_phone_does_not_control_gets_fireworks_but_no_pay()
    {
        var (phone, line, wall) = LapField();
        var other = phone.App.CreateObject("OtherPlayer");
        other.Transform.Position = line.Transform.Position + new Vector3(0, 0, 3);
        other.Add(new Rigidbody { UseGravity = false });
        other.Add(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.6f) });
        other.AddComponent<Controller_Script_2>().Enabled = false;
        wall.FWlapsCountAdd();
        Cross(phone, other, line);
        phone.App.RunUntil(() => false, 2.5f);
        Assert.Contains(other, line.PlayersList);
        Assert.Equal(0, phone.Match()!.GoalScore);
    }
}
