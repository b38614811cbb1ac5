using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ai;

/// <summary>The online spawner's stock on every phone, the round's end with the last creature, and the creatures'
/// spawning and reporting when the master client leaves.</summary>
public class OnlineCreatureTests
{
    private const int Stock = 5;

    private static Phones Room(int count)
    {
        var phones = new Phones(count, p => MatchWorld.Install(p, arenaSetup: gm =>
        {
            // Wide ground at the fixture's height, so a player a creature throws lands on it rather than off the edge.
            var ground = gm.App.CreateObject("WideGround");
            ground.Layer = GameLayers.Terrain;
            ground.Transform.Position = new Vector3(3.5f, -1f, 0.5f);
            ground.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var pool = gm.App.CreateObject(CreateRabbitScript.PoolName);
            // The fixture's ground has its top at -0.5.
            pool.Transform.Position = new Vector3(0, -0.5f + CreatureTemplates.PivotHeight, 0);
            gm.SceneObject.Add(new CreateRabbitScript
            {
                RabbitLeftCount = Stock, Wave1LeftCount = -1, Wave2LeftCount = -2, WaveFinalLeftCount = 1,
                Xmin = 1, Xmax = 7, Zmin = 0, Zmax = 2, RabbitMaxActive = 2, MinTimer = 0.3f, MaxTimer = 0.5f,
            });
        }));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("creatures", count); // a full room: no bots
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true), 15));
        return phones;
    }

    private static CreateRabbitScript Spawner(Phone p) => p.Get<CreateRabbitScript>(GameManager_script.ObjectName)!;
    private static List<SceneObject> Creatures(Phone p) =>
        p.App.Find(CreateRabbitScript.PoolName)!.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();

    private static void KillAll(Phone on) 
    {
        foreach (var c in Creatures(on)) c.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0f, 1, Vector3.UnitX, null, true);
    }

    [Fact]
    public void The_master_spawns_every_phone_keeps_the_stock_and_the_round_ends_when_the_last_creature_is_gone()
    {
        var phones = Room(2);
        var master = phones.All.Single(p => p.Client.IsMasterClient);
        var other = phones.All.Single(p => p != master);
        Assert.True(phones.RunUntil(() => Creatures(other).Count == 2, 5));
        phones.RunSeconds(1);
        // Two alive at most: the stock waits.
        Assert.Equal(Stock - 2, Spawner(master).RabbitLeftCount);
        Assert.Equal(Stock - 2, Spawner(other).RabbitLeftCount);
        Assert.Equal(Creatures(master).Select(c => c.Name).Order(), Creatures(other).Select(c => c.Name).Order());
        Assert.All(phones.All, p => Assert.Equal(2, Spawner(p).RabbitMaxActive));

        // Cleared, the stock flows again; at 1 the final wave allows more at once, on both phones.
        KillAll(master);
        Assert.True(phones.RunUntil(() => Spawner(master).RabbitLeftCount == 0 && Spawner(other).RabbitLeftCount == 0, 10));
        Assert.True(phones.RunUntil(() => Creatures(other).Count == 3, 2));
        Assert.All(phones.All, p => Assert.Equal(13, Spawner(p).RabbitMaxActive));
        var last = Creatures(other)[0];
        foreach (var c in Creatures(other).Skip(1)) c.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0f, 1, Vector3.UnitX, null, true);
        phones.RunSeconds(2);
        Assert.All(phones.All, p => Assert.False(p.Match()!.FinalScoreObj!.ActiveSelf));

        last.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0f, 1, Vector3.UnitX, null, true);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()!.FinalScoreObj!.ActiveSelf), 4), "the round did not end with the last creature");
    }

    [Fact]
    public void The_nearest_players_phone_reports_a_creature_and_a_new_master_spawns_when_the_old_one_leaves()
    {
        var phones = Room(2);
        var master = phones.All.Single(p => p.Client.IsMasterClient);
        var other = phones.All.Single(p => p != master);
        // The master's player stands far off, so the other phone's player is nearest to every creature.
        var far = master.Match()!.LocalPlayerObject!;
        far.Transform.Position = new Vector3(40, far.Transform.Position.Y, 40);
        Assert.True(phones.RunUntil(() => Creatures(master).Count == 2
            && Creatures(master).All(c => c.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID == other.Data().PlayerID), 6),
            "the creatures were not reported by the nearest player's phone");

        KillAll(master);
        master.Client.Disconnect();
        Assert.True(phones.RunUntil(() => other.Client.IsMasterClient, 5));
        int before = Spawner(other).RabbitLeftCount;
        Assert.True(phones.RunUntil(() => Spawner(other).RabbitLeftCount < before, 3), "the new master did not spawn");
        Assert.True(phones.RunUntil(() => Creatures(other).Count > 0
            && Creatures(other).All(c => c.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID == other.Data().PlayerID), 3));
        // It also decides the end: the stock runs out, the arena is cleared, and the round ends.
        Assert.True(phones.RunUntil(() =>
        {
            KillAll(other);
            return other.Match()!.FinalScoreObj!.ActiveSelf;
        }, 15), "the new master did not end the round");
    }
}
