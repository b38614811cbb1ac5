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
        var stoodAt = onSlab.ToDictionary(b => b, b => b.Transform.Position.Y);

        manager.FloorDisable();
        Assert.False(manager.Floor1.ActiveSelf);
        HazardRig.RunCoarse(app, 0.3f);
        Assert.All(onSlab, b => Assert.True(b.ActiveSelf && b.Transform.Position.Y < stoodAt[b] - 0.1f, $"{b.Name} did not start falling ({b.Transform.Position})"));
        HazardRig.RunCoarse(app, 1.5f);
        Assert.All(onSlab, b => Assert.False(b.ActiveSelf, $"{b.Name} still hangs at {b.Transform.Position}"));
        Assert.All(offSlab, b => Assert.True(b.ActiveSelf && b.Transform.Position.Y == 1f, $"{b.Name} moved or went"));
    }
}
