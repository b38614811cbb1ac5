/*
 * Loads a whole arena, sets off its hazard and compares what the remaining chests are worth with
 * the highest offline goal. The chest count is a snapshot, so each test takes it once before the
 * hazard and again after it has run.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>The arenas whose hazard takes chests away: once the hazard has done its work, the chests left are still
/// worth every offline goal, so no round is left with nothing to win it by.</summary>
public class HazardArenaGoalTests
{
    private static App Load(string arena)
    {
        var app = ArenaTestApps.WithArenas();
        app.Scenes.LoadNow(arena);
        app.RunUntil(() => false, 0.2f);
        return app;
    }

    /// <summary>
    /// Chests that fell or were taken are inactive and drop out of the sum. The name is matched by
    /// its start, so a suffix on an instance does no harm.
    /// </summary>
    private static int ChestPoints(App app) =>
        app.FindAll<UpdateToNetwork_script>().Count(s => s.SceneObject.ActiveInHierarchy && s.SceneObject.Name.StartsWith(TargetTemplates.ScoreTarget))
        * TargetTemplates.Points;

    /// <summary>
    /// A round may use any of the six goals, so meeting the largest one covers them all.
    /// </summary>
    private static int TopGoal(App app)
    {
        var d = app.Find(GameManager_script.ObjectName)!.GetComponent<OfflineDifficultSetup_script>()!;
        return new[] { d.ScoreToWin0, d.ScoreToWin1, d.ScoreToWin2, d.ScoreToWin3, d.ScoreToWin4, d.ScoreToWin5 }.Max();
    }

    [Fact]
    public void Alarm_floor_once_the_slabs_are_gone_the_chests_left_on_the_cross_are_worth_the_top_goal()
    {
        var app = Load("Lvl16");
        int before = ChestPoints(app);
        app.Find(GameManager_script.ObjectName)!.GetComponent<Lvl7_animationManager>()!.FloorDisable();
        // Chests stay active while they fall, so counting right after the slabs go would still
        // include the lost ones.
        app.RunUntil(() => false, 3f);
        int after = ChestPoints(app);
        Assert.True(after < before, "no chest stood on a slab");
        Assert.True(after >= TopGoal(app), $"{after} points left after the floor went, the top goal is {TopGoal(app)}");
    }

    [Fact]
    public void Closing_walls_all_the_chests_are_worth_the_top_goal_and_none_is_swallowed_by_the_first_step()
    {
        var app = Load("Lvl14");
        int before = ChestPoints(app);
        Assert.True(before >= TopGoal(app), $"{before} points in the arena, the top goal is {TopGoal(app)}");
        app.Find("Walls")!.GetComponent<Animator>()!.SetTrigger("Anim1");
        app.RunUntil(() => false, 8f);
        // Shows that the west wall really moved in; otherwise an unchanged chest count would prove
        // nothing.
        Assert.True(app.Find("West")!.Transform.Position.X > 0.9f, "the first step did not run");
        Assert.Equal(before, ChestPoints(app));
    }
}
