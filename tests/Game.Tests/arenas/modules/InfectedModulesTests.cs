/*
 * Checks how a module closes once its three locks are hit, and how an InfectedModulesMonitor turns
 * those closings into a won or lost round. Setup builds an offline arena with four modules under
 * one moduleCounter, with the monitor optional; BreakLocks starts a closing, and Until advances
 * the app to the moment an effect shows. The monitor sets one module apart as ClearModule and
 * keeps the three infected ones in ModulesList. The tests cover the timing of a closing, the limit
 * of three, the bots' goals, the creatures, and both ways the round ends.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Modules;

/// <summary>Modules closing when their locks go, and the round of the module arena they decide.</summary>
public class InfectedModulesTests
{
    /// <summary>
    /// Modules holds the four modules in the order they were made, the clean one included; Monitor
    /// is null when Setup was asked for none.
    /// </summary>
    private sealed record Yard(Phone Phone, List<SceneObject> Modules, InfectedModulesMonitor? Monitor, SceneObject Start0);

    /// <summary>
    /// The frames run at the end let the new components start, so the monitor has already chosen
    /// its clean module when the yard is returned.
    /// </summary>
    private static Yard Setup(bool monitor, string creature = "")
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        var app = phone.App;
        app.Run(2);
        var parent = app.CreateObject("Modules");
        parent.AddComponent<moduleCounter>();
        var modules = Enumerable.Range(0, 4).Select(i =>
        {
            // The modules stand in a row 4 units apart, at x 20, 24, 28 and 32. The hazard check
            // relies on that spacing.
            var m = app.Instantiate(ModuleTemplates.Module, new Vector3(20 + 4 * i, 1, 20), Quaternion.Identity, parent.Transform);
            m.Name = "Module" + i;
            return m;
        }).ToList();
        var start0 = app.CreateObject("Start0 stand-in");
        InfectedModulesMonitor? mon = null;
        // The monitor gets its own copy of the list. Its list ends up without the clean module,
        // while the yard must still know all four.
        if (monitor) mon = app.CreateObject("Monitor").Add(new InfectedModulesMonitor { ModulesList = modules.ToList(), PlayerStartPosition0 = start0, ModuleCreature = creature });
        app.Run(2);
        return new Yard(phone, modules, mon, start0);
    }

    /// <summary>
    /// Only delivers one hit to each lock and returns. The locks break a moment later, so a caller
    /// has to run the app before looking for any effect.
    /// </summary>
    private static void BreakLocks(SceneObject module)
    {
        var m = module.GetComponent<moduleScript>()!;
        foreach (var l in new[] { m.Lock1, m.Lock2, m.Lock3 }) l!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(false, 0, 0, Vector3.Zero, null, false);
    }

    /// <summary>
    /// Fails the test if the condition does not come true within max seconds; otherwise returns the
    /// game time at which it was first seen, so two results can be subtracted to get a delay.
    /// </summary>
    private static double Until(App app, Func<bool> condition, float max)
    {
        Assert.True(app.RunUntil(condition, max), "did not happen in time");
        return app.Time.Time;
    }

    [Fact]
    public void A_module_whose_three_locks_go_alarms_at_once_shuts_its_door_at_3_s_and_goes_at_8_s()
    {
        var y = Setup(monitor: false);
        var app = y.Phone.App;
        var module = y.Modules[0];
        var script = module.GetComponent<moduleScript>()!;
        var m = script;
        var counter = module.Transform.Parent!.SceneObject.GetComponent<moduleCounter>()!;
        m.Lock1!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(false, 0, 0, Vector3.Zero, null, false);
        m.Lock2!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(false, 0, 0, Vector3.Zero, null, false);
        // Run counts frames, so this gives two broken locks about a second to raise the alarm
        // wrongly.
        app.Run(60);
        Assert.False(script.Alarms!.ActiveSelf, "two locks of three raised the alarm");

        double t0 = app.Time.Time;
        // Two locks were hit before, so the third is the one that sets off the closing.
        BreakLocks(module);
        // The three waits must stay in the order of the events, since each begins where the last
        // one stopped. With the alarm at time a, the door is due at a + 3 and the removal at a +
        // 8.
        double alarm = Until(app, () => script.Alarms!.ActiveSelf, 2);
        double door = Until(app, () => script.door1!.ActiveSelf, 5);
        // The module's animation drops the door in from above; it settles in the doorway.
        app.Run(6);
        // Six frames after it appears the door must still be on its way down; a second later it
        // has to rest exactly in place.
        Assert.True(script.door1!.Transform.LocalPosition.Y > 0.5f, "the door did not come down from above");
        app.Run(60);
        Assert.Equal(new Vector3(0, 0, -1), script.door1.Transform.LocalPosition);
        double gone = Until(app, () => module.IsDestroyed, 10);
        // The locks break a moment after their hit; the module's own times count from there.
        Assert.InRange(alarm - t0, 0, 1.2);
        Assert.InRange(door - alarm, 2.9, 3.15);
        Assert.InRange(gone - alarm, 7.9, 8.15);
        Assert.True(script.SoundObj_DoorClose!.ActiveSelf);
        Assert.Equal(3, counter.ModuleCounter);
    }

    [Fact]
    public void Of_four_modules_whose_locks_all_go_only_three_ever_close()
    {
        var y = Setup(monitor: false);
        foreach (var m in y.Modules) BreakLocks(m);
        // Ten seconds cover the slowest closing allowed above: 1.2 s until the alarm and 8.15 s
        // until removal, 9.35 s in all.
        y.Phone.App.Run(60 * 10);
        Assert.Equal(3, y.Modules.Count(m => m.IsDestroyed));
        var last = y.Modules.Single(m => !m.IsDestroyed);
        // The module left over has lost its locks as well, yet it must not even have begun to
        // close.
        Assert.False(last.GetComponent<moduleScript>()!.Alarms!.ActiveSelf);
    }

    [Fact]
    public void Bots_are_sent_to_the_locks_of_infected_modules_still_open_and_kept_off_the_clean_one()
    {
        var y = Setup(monitor: true);
        var app = y.Phone.App;
        var me = y.Phone.Match()!.LocalPlayerObject!;
        var monitor = y.Monitor!;
        var clean = monitor.ClearModule!;
        // A goal is a lock, and a lock's parent is its module.
        SceneObject ModuleOf(SceneObject lockObj) => lockObj.Transform.Parent!.SceneObject;
        foreach (var module in y.Modules)
        {
            // Standing 2 units in front of a module makes it the nearest. An infected one must
            // then supply the goal itself, while beside the clean one the goal must still lie in
            // an infected one.
            me.Transform.Position = module.Position + new Vector3(0, 0, -2);
            var goal = monitor.GoalFor(me)!;
            Assert.Contains(ModuleOf(goal), monitor.ModulesList);
            if (module != clean) Assert.Same(module, ModuleOf(goal));
        }

        // A module that has begun to close is done with.
        var first = monitor.ModulesList[0];
        BreakLocks(first);
        // Closing is set while the module still stands, so the goal has to move on before the
        // object is gone.
        Until(app, () => first.GetComponent<moduleScript>()!.Closing, 1);
        me.Transform.Position = first.Position + new Vector3(0, 0, -2);
        Assert.NotSame(first, ModuleOf(monitor.GoalFor(me)!));

        var hazards = new List<ICellHazard>();
        DangerMap.Of(app).Collect(clean.Position, 30, hazards);
        var zone = Assert.Single(hazards.OfType<ArenaHazardZone>());
        var physics = app.Physics;
        // Both points lie within 3 units of the clean module, one beside it and one above. The
        // infected modules, at least 4 units away, must stay outside the zone.
        Assert.True(zone.Exposes(physics, GameLayers.ObstacleMask, clean.Position + new Vector3(2, 0, 2), 1f));
        Assert.True(zone.Exposes(physics, GameLayers.ObstacleMask, clean.Position + new Vector3(1, 2, 0), 1f));
        Assert.All(monitor.ModulesList, m => Assert.False(zone.Exposes(physics, GameLayers.ObstacleMask, m.Position, 1f)));
    }

    [Fact]
    public void Each_infected_module_lets_out_a_creature_that_scores_nothing_and_goes_with_its_module()
    {
        var y = Setup(monitor: true, creature: CreatureTemplates.ZombieRabbit);
        var app = y.Phone.App;
        Assert.True(app.RunUntil(() => y.Phone.Match()!.GameStarted, 15));
        app.Run(10);
        var monitor = y.Monitor!;
        // Creatures are looked up among the module's children, so this finds them only while the
        // module exists.
        List<SceneObject> CreaturesOf(SceneObject m) =>
            m.GetComponentsInChildren<FollowNearPlayerScript>().Select(c => c.SceneObject).ToList();
        Assert.Empty(CreaturesOf(monitor.ClearModule!));
        var first = monitor.ModulesList[0];
        foreach (var module in monitor.ModulesList)
        {
            var creature = Assert.Single(CreaturesOf(module));
            Assert.Equal(0, creature.GetComponent<UpdateToNetwork_script>()!.goalsForDestroy);
        }
        // Taken before the locks break, because the destroyed module could no longer be searched
        // for it.
        var its = CreaturesOf(first)[0];
        BreakLocks(first);
        Until(app, () => first.IsDestroyed, 12);
        Assert.True(its.IsDestroyed, "the creature outlived its module");
    }

    /// <summary>With a score goal the win score is raised to it (the goal check ends the round); past the last
    /// difficulty level there is no goal, and the monitor wins the round itself.</summary>
    [Theory]
    [InlineData(10000)]
    [InlineData(0)]
    public void The_offline_round_is_won_within_half_a_second_of_the_last_infected_modules_removal(int goal)
    {
        var y = Setup(monitor: true);
        var app = y.Phone.App;
        var gm = y.Phone.Match()!;
        gm.offlineScoreToWin = goal;
        gm.ScoreForWin = 700000;
        // A goal of 10000 must replace the win score; with a goal of 0 the 700000 set above has to
        // stand.
        int expected = goal != 0 ? goal : 700000;
        var clean = y.Monitor!.ClearModule!;
        Assert.DoesNotContain(clean, y.Monitor.ModulesList);
        Assert.Equal(3, y.Monitor.ModulesList.Count);
        // The offline player starts where the clean module's creatures would have; no creature starts there.
        Assert.Equal(new Vector3(clean.Position.X, clean.Position.Y, clean.Position.Z), y.Start0.Position);
        Assert.Null(clean.GetComponent<moduleScript>()!.ZombiePositionsObj);
        Assert.False(clean.GetComponent<moduleScript>()!.DeseaseObj!.ActiveSelf);
        Assert.All(y.Monitor.ModulesList, m => Assert.True(m.GetComponent<moduleScript>()!.DeseaseObj!.ActiveSelf));

        foreach (var m in y.Monitor.ModulesList) BreakLocks(m);
        double removed = Until(app, () => y.Monitor.ModulesList.All(m => m.IsDestroyed), 12);
        // The win must not come in the same frame as the removal. This also proves that the wait
        // below sees a real change of WinScore.
        Assert.NotEqual(expected, gm.WinScore);
        double won = Until(app, () => gm.WinScore == expected, 1);
        Assert.InRange(won - removed, 0, 0.55);
        Until(app, () => gm.FinalScoreObj!.ActiveSelf, 0.2f);
        // Winning must leave the clean module standing, since its loss would end the round the
        // other way.
        Assert.False(clean.IsDestroyed);
    }

    [Fact]
    public void Losing_the_clean_module_ends_the_round_with_its_message_for_6_s()
    {
        var y = Setup(monitor: true);
        var app = y.Phone.App;
        var clean = y.Monitor!.ClearModule!;
        BreakLocks(clean);
        Until(app, () => clean.IsDestroyed, 12);
        var msg = y.Phone.Get<GameMsg>(GameMsg.ObjectName)!.TextMProComp!;
        var text = app.Localization.Get(InfectedModulesMonitor.ClearModuleDestroyedKey);
        Until(app, () => msg.Text == text, 1);
        // Measured on the unscaled clock, because game time stands still once the results card is
        // up.
        double shown = app.Time.UnscaledTime;
        Assert.True(y.Phone.Match()!.FinalScoreObj!.ActiveSelf, "the round did not end");
        // The results card stops game time; the message keeps its own time.
        Until(app, () => msg.Text != text, 8);
        Assert.InRange(app.Time.UnscaledTime - shown, 5.8, 6.4);
    }
}
