/*
 * Checks the alarm floor manager in two settings: a single slab placed by hand on the blast field
 * with blocks on and beside it, and the loaded Lvl16 scene with its four slabs. The first test
 * removes the slab and compares heights and active states before and after. The second raises the
 * alarm and asks the resulting hazard zones about the cell above each pillar block over a slab.
 * Both call the manager directly instead of waiting for its own timing.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>The alarm arena's slabs going off: crates, chests and pillar columns that stood on a slab fall into the
/// pit with it, and what stands on solid floor stays.</summary>
public class AlarmFloorTests
{
    [Fact]
    public void Crates_chests_and_pillars_on_a_removed_slab_fall_and_go_while_those_on_solid_floor_stay()
    {
        var phone = HazardRig.Offline((app, gm) => gm.AddComponent<Lvl7_animationManager>());
        var app = phone.App;
        HazardRig.UntilPlay(phone);
        var manager = phone.Get<Lvl7_animationManager>(GameManager_script.ObjectName)!;
        manager.Floor1 = app.Instantiate(HazardTemplates.FloorSlab, new Vector3(2, 0, 2), Quaternion.Identity);
        // Taking the scale as its width, the slab spans 0.5 to 3.5 on X and Z. Cells 1 to 3 are
        // therefore on it, and x = 4 or z = 4 is the first cell off it.
        manager.Floor1.Transform.LocalScale = new Vector3(3, 1, 3);
        var onSlab = new[]
        {
            app.Instantiate(SceneryTemplates.Crate, new Vector3(1, 1, 1), Quaternion.Identity),
            app.Instantiate(SceneryTemplates.Crate, new Vector3(3, 1, 3), Quaternion.Identity),
            app.Instantiate(TargetTemplates.ScoreTarget, new Vector3(2, 1, 2), Quaternion.Identity),
            app.Instantiate(SceneryTemplates.Pillar, new Vector3(1, 1, 3), Quaternion.Identity),
            app.Instantiate(SceneryTemplates.Pillar, new Vector3(1, 2, 3), Quaternion.Identity), // the column's second cell
        };
        var offSlab = new[]
        {
            app.Instantiate(SceneryTemplates.Crate, new Vector3(4, 1, 2), Quaternion.Identity), // the next cell over
            app.Instantiate(TargetTemplates.ScoreTarget, new Vector3(6, 1, 6), Quaternion.Identity),
            app.Instantiate(SceneryTemplates.Pillar, new Vector3(2, 1, 4), Quaternion.Identity),
        };
        HazardRig.RunCoarse(app, 0.2f);
        // Heights are recorded per block after settling, because the second pillar cell starts at
        // 2 and the rest at 1, so no single start height would fit.
        var stoodAt = onSlab.ToDictionary(b => b, b => b.Transform.Position.Y);

        manager.FloorDisable();
        Assert.False(manager.Floor1.ActiveSelf);
        HazardRig.RunCoarse(app, 0.3f);
        // A block must be lower and still active here: one that is switched off together with the
        // slab, without falling, fails.
        Assert.All(onSlab, b => Assert.True(b.ActiveSelf && b.Transform.Position.Y < stoodAt[b] - 0.1f, $"{b.Name} did not start falling ({b.Transform.Position})"));
        HazardRig.RunCoarse(app, 1.5f);
        Assert.All(onSlab, b => Assert.False(b.ActiveSelf, $"{b.Name} still hangs at {b.Transform.Position}"));
        Assert.All(offSlab, b => Assert.True(b.ActiveSelf && b.Transform.Position.Y == 1f, $"{b.Name} moved or went"));
    }

    [Fact]
    public void On_the_alarm_floor_a_sounding_alarm_warns_bots_off_every_cell_over_its_slab_pillar_tops_included()
    {
        var app = ArenaTestApps.WithArenas();
        app.Scenes.LoadNow("Lvl16");
        app.RunUntil(() => false, 0.2f);
        var manager = app.Find(GameManager_script.ObjectName)!.GetComponent<Lvl7_animationManager>()!;
        manager.AlarmEnable();
        // No frame runs between the alarm and this search, so the call itself has to put up the
        // zones, one for each of the four slabs.
        var zones = app.FindAll<ArenaHazardZone>().Where(z => z.Exists).ToList();
        Assert.Equal(4, zones.Count);

        var slabs = new[] { manager.Floor1!, manager.Floor2!, manager.Floor3!, manager.Floor4! };
        // Height is ignored, so every block of a stacked column counts. For a slab centred on 2
        // with scale 3, x = 1 is inside (1 < 1.5) and x = 4 is outside (2 > 1.5).
        bool OverSlab(Vector3 p) => slabs.Any(s =>
            MathF.Abs(p.X - s.Transform.Position.X) < s.Transform.LossyScale.X / 2 &&
            MathF.Abs(p.Z - s.Transform.Position.Z) < s.Transform.LossyScale.Z / 2);
        var pillars = app.FindAll<MeshRenderer>().Select(r => r.SceneObject)
            .Where(o => o.Name.StartsWith(SceneryTemplates.Pillar) && OverSlab(o.Transform.Position)).ToList();
        // Without a pillar over a slab the loop below would pass without checking anything.
        Assert.NotEmpty(pillars);
        foreach (var pillar in pillars)
        {
            var top = pillar.Transform.Position + Vector3.UnitY; // where a character stands on this block
            Assert.True(zones.Any(z => z.Exposes(app.Physics, GameLayers.ObstacleMask, top, 0f)), $"the cell on {pillar.Name} at {top} looks safe");
        }
        // The stone cross stays safe.
        Assert.DoesNotContain(zones, z => z.Exposes(app.Physics, GameLayers.ObstacleMask, new Vector3(6, 1, 5), 0f));
    }
}
