/*
 * Runs five timed-arena managers in one scene and checks that their triggers, laser halves, alarm
 * and floor come at fixed seconds after play starts. AllTimelines builds the scene, and the
 * offline and online tests then pass through AssertAlarmAndFloor before AssertTimeline. That order
 * is needed: the alarm check wants a clock still short of 179.5 s, while the timeline check reads
 * logs that must already reach far into the round. The two remaining tests leave the managers out
 * and drive a beam's push and a growing fire column directly.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>The timelines of the timed arenas, on one phone offline and on two phones of a room, and the small
/// components their animations drive.</summary>
public class TimedArenaEventTests
{
    /// <summary>Every timed manager at once, with stand-ins for the objects they animate and switch.</summary>
    private static void AllTimelines(App app, SceneObject gm)
    {
        gm.AddComponent<Lvl1_animationManager>();
        gm.AddComponent<Lvl6_animationManager>();
        gm.AddComponent<Lvl8_animationManager>();
        gm.AddComponent<Lvl9_AnimationManager>();
        var alarms = gm.AddComponent<Lvl7_animationManager>();
        // The alarm starts switched off and the floor stays on, so a change in either one during
        // the run shows that the timeline acted.
        alarms.Alarm1 = app.CreateObject("Alarm1");
        alarms.Alarm1.SetActive(false);
        alarms.Floor2 = app.CreateObject("Floor2"); // the others absent
        HazardRig.Animated(app, "Walls", "StartAnimation1", "Anim1", "Anim2", "Anim3");
        HazardRig.Animated(app, Lvl6_animationManager.BeamObject, "Anim1", "Anim2");
        HazardRig.Animated(app, "Water", "Anim1", "Anim2", "Anim3", "Anim4", "Anim5");
    }

    /// <summary>Object, trigger and seconds after play starts (the managers look for play once a second).</summary>
    private static readonly (string obj, string trigger, double at)[] Timeline =
    [
        ("Walls", "Anim1", 5), ("Walls", "Anim2", 50), ("Walls", "Anim3", 95),
        ("Water", "Anim1", 0), ("Water", "Anim2", 35), ("Water", "Anim3", 70), ("Water", "Anim4", 105), ("Water", "Anim5", 140),
    ];

    /// <summary>
    /// The clock must be well past the last entries before this is called: Water's Anim5 may come
    /// as late as 141.3 s, and the sixth laser gap closes about 109.4 s after the first beam. In a
    /// room, play is read from the master's clock and the other phone's log is measured against it
    /// too.
    /// </summary>
    private static void AssertTimeline(Phone p, double play, bool online)
    {
        foreach (var (obj, trigger, at) in Timeline)
        {
            var times = p.Get<TriggerLog>(obj)!.TimesOf(trigger);
            // Exactly one entry is demanded, so an event carried out twice, once locally and once
            // through the room, fails here.
            Assert.Single(times);
            Assert.InRange(times[0] - play, at, at + 1.3); // a look for play once a second, and the trip through the room
        }
        var walls = p.Get<TriggerLog>("Walls")!.TimesOf("StartAnimation1");
        if (online) Assert.InRange(Assert.Single(walls) - play, 120, 121.3);
        else Assert.Empty(walls);

        // Laser halves: 20 s, 20 s, then 20 / 1.1 twice, then 20 / 1.21, each sent with the speed of its cycle.
        var beams = p.Get<TriggerLog>(Lvl6_animationManager.BeamObject)!.Seen;
        Assert.Equal(new[] { "Anim1", "Anim2", "Anim1", "Anim2", "Anim1", "Anim2" }, beams.Take(6).Select(b => b.trigger));
        // Pairs each start with the next one, so a gap is the length of the half that began it.
        // Six gaps need seven logged starts.
        var halves = beams.Zip(beams.Skip(1), (a, b) => b.at - a.at).Take(6).ToArray();
        // In numbers 20, 20, 18.18, 18.18, 16.53 and 16.53 s: the speed grows by 1.1 after every
        // two halves, and 1.1 * 1.1 = 1.21.
        double[] expected = [20, 20, 20 / 1.1, 20 / 1.1, 20 / 1.21, 20 / 1.21];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], halves[i], 0.11); // frames of 0.1 s
        Assert.Equal(1.21f, beams[4].speed, 3);
        Assert.Equal(1.21f, beams[5].speed, 3);
    }

    /// <summary>
    /// The clock and the way to advance it are passed in, so the same steps serve a lone phone and
    /// a whole room that must move together.
    /// </summary>
    private static void AssertAlarmAndFloor(Phone p, double play, Func<double> now, Action<float> run)
    {
        var manager = p.Get<Lvl7_animationManager>(GameManager_script.ObjectName)!;
        var (alarm, floor) = (manager.Alarm1!, manager.Floor2!);
        Assert.False(alarm.ActiveSelf, $"{p}: alarm on at {now() - play}");
        // run takes a duration, so the time already spent is subtracted. This stops half a second
        // before the alarm is due; the next 1.7 s end at 181.2 s, and the 5 s after that at 186.2
        // s.
        run((float)(play + 179.5 - now()));
        Assert.False(alarm.ActiveSelf, $"{p}: alarm on at {now() - play}");
        run(1.7f);
        Assert.True(alarm.ActiveSelf, $"{p}: no alarm at 180 s");
        Assert.True(floor.ActiveSelf);
        run(5f);
        Assert.False(alarm.ActiveSelf);
        Assert.False(floor.ActiveSelf, $"{p}: the floor stayed 5 s after the alarm");
    }

    [Fact]
    public void Offline_the_timelines_run_from_the_start_of_play_and_the_first_arenas_walls_never_start()
    {
        var phone = HazardRig.Offline(AllTimelines);
        double play = HazardRig.UntilPlay(phone);
        AssertAlarmAndFloor(phone, play, () => phone.App.Time.Time, s => HazardRig.RunCoarse(phone.App, s));
        // About 186.2 s are already used, so this adds only the last 14 s or so.
        HazardRig.RunCoarse(phone.App, 200f - (float)(phone.App.Time.Time - play));
        AssertTimeline(phone, play, online: false);
    }

    [Fact]
    public void Online_the_master_sends_and_every_phone_carries_out_each_event_once_the_sender_included()
    {
        var phones = HazardRig.Online(2, AllTimelines);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true), 20));
        var master = phones.All.Single(p => p.Client.IsMasterClient);
        double play = master.App.Time.Time;
        AssertAlarmAndFloor(master, play, () => master.App.Time.Time, s => HazardRig.RunCoarse(phones, s));
        // The alarm check looked at the master alone; this shows that the floor went on the other
        // phone as well.
        Assert.All(phones.All, p => Assert.False(p.Get<Lvl7_animationManager>(GameManager_script.ObjectName)!.Floor2!.ActiveSelf));
        HazardRig.RunCoarse(phones, 200f - (float)(master.App.Time.Time - play));
        foreach (var p in phones.All) AssertTimeline(p, play, online: true);
    }

    [Fact]
    public void A_beam_push_lowers_the_platform_scores_a_point_and_from_9_down_lays_the_two_ground_pieces_in_turn()
    {
        var phone = HazardRig.Offline((app, gm) => { });
        var app = phone.App;
        app.Templates.Register("Ground0", a => a.CreateObject("Ground0"));
        app.Templates.Register("Ground1", a => a.CreateObject("Ground1"));
        var platform = app.CreateObject("Platform");
        platform.Transform.Position = new Vector3(0, 10.5f, 0);
        var beam = app.CreateObject("Beam", platform.Transform);
        beam.Add(new Animator());
        var push = beam.AddComponent<LaserBeamMoveDown>();
        push.createTerrain = true;
        push.GroundPrefab0 = "Ground0";
        push.GroundPrefab1 = "Ground1";
        push.SpeedUpAnimation = 0.25f;

        var laid = new List<(float platform, string? piece, float? y)>();
        for (int i = 0; i < 3; i++)
        {
            // Noting what existed before the push lets the search below pick only the new piece.
            // SingleOrDefault gives null when none was laid and throws if one push laid both.
            var before = new[] { app.Find("Ground0"), app.Find("Ground1") };
            push.MoveDownParent();
            var made = new[] { app.Find("Ground0"), app.Find("Ground1") }.Where(g => g != null && !before.Contains(g)).SingleOrDefault();
            laid.Add((platform.Transform.Position.Y, made?.Name, made?.Transform.Position.Y));
        }
        // Each push lowers the platform by 1 from 10.5. The first ends at 9.5, above the limit of
        // 9, and lays nothing; the next two lay a piece 10 below the platform: 8.5 gives -1.5 and
        // 7.5 gives -2.5.
        Assert.Equal(new (float, string?, float?)[] { (9.5f, null, null), (8.5f, "Ground1", -1.5f), (7.5f, "Ground0", -2.5f) }, laid);
        Assert.Equal((3000, 3), (phone.Match()!.GoalScore, phone.Match()!.GoalCounter));
        // Three pushes of 0.25 on top of a speed of 1.
        Assert.Equal(1.75f, beam.GetComponent<Animator>()!.Speed, 3);
    }

    public static TheoryData<float, float> Columns => new()
    {
        { 1f, 4f },       // 5 s, then a step every 3 s: at 5, 8 and 11 s
        { 200f, 201f },   // 200 still grows once
        { 250f, 250f },   // already above: never
    };

    [Theory]
    [MemberData(nameof(Columns))]
    public void A_fire_column_grows_a_unit_a_step_after_five_seconds_up_to_a_scale_of_200(float start, float after12s)
    {
        var phone = HazardRig.Offline((app, gm) => { });
        var app = phone.App;
        var column = app.CreateObject("Column");
        // Kept inactive until its scale and audio source are set, so the script does not run on a
        // half-built column.
        column.SetActive(false);
        column.Transform.LocalScale = new Vector3(1, start, 1);
        var audio = column.Add(new AudioSource());
        column.AddComponent<FireGoesUpScript>().FireAudioSource = audio;
        float hearing = audio.MaxDistance;
        column.SetActive(true);
        // The condition is never true, so this simply plays 12 s.
        app.RunUntil(() => false, 12f);
        Assert.Equal(after12s, column.Transform.LocalScale.Y, 3);
        // Hearing distance grows by 3 per unit of scale: from 1 to 4 adds 9, and a column that
        // does not grow adds nothing.
        Assert.Equal(hearing + 3 * (after12s - start), audio.MaxDistance, 3);
    }
}
