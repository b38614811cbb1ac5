using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Blocks;

/// <summary>Falling through a floor of the falling-floors arena: the point it costs, the message, the next floor.</summary>
public class FallingFloorTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3000, 2000)]
    [InlineData(1500, 500)]
    public void Falling_through_a_floor_costs_a_point_but_never_below_0_says_so_and_lays_a_floor_120_lower(int before, int after)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        var app = phone.App;
        Assert.True(app.RunUntil(() => phone.Match()?.GameStarted == true && phone.Match()!.LocalPlayerObject != null, 15), "play did not start");
        var handler = app.CreateObject(TerrainPrefabHandler.ObjectName).Add(new TerrainPrefabHandler { GroundPrefab = BlockTemplates.FallingFloor });
        app.Run(60 * 2);
        var floors = app.FindAll<Off03_OnFallScript>().Select(f => f.Transform.Parent!.SceneObject).ToList();
        Assert.Equal(new[] { 180f, 120f }, floors.Select(f => f.Position.Y).OrderDescending());
        var top = floors.Single(f => f.Position.Y == 180f);

        phone.Match()!.GoalScore = before;
        var player = phone.Match()!.LocalPlayerObject!;
        // Over the hole in row 2, column 5 of the top floor.
        player.Transform.Position = top.Position + new Vector3(5, 1, FallingFloorCells.Size - 1 - 2);
        Assert.Equal('o', FallingFloorCells.LayoutAt(top.Position.Y)[2][5]);
        var msg = phone.Get<GameMsg>(GameMsg.ObjectName)!.TextMProComp!;
        var texts = phone.Watch(() => msg, () => app.FindAll<Off03_OnFallScript>().Count() == 3, 5);

        Assert.Equal(after, phone.Match()!.GoalScore);
        Assert.Contains(app.Localization.Get("off4.PenaltyMessage"), texts);
        var ys = app.FindAll<Off03_OnFallScript>().Select(f => f.Transform.Parent!.Position.Y).OrderDescending().ToList();
        Assert.Equal(new[] { 180f, 120f, 60f }, ys);
        app.Run(60 * 4);
        Assert.True(top.IsDestroyed, "the floor fallen through stays");
        // One fall, one floor: the character landed on the next floor, and its other colliders passing the volume laid nothing more.
        Assert.Equal(new[] { 120f, 60f }, app.FindAll<Off03_OnFallScript>().Select(f => f.Transform.Parent!.Position.Y).OrderDescending());
        Assert.NotNull(handler);
    }
}
