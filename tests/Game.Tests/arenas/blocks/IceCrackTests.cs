/*
 * Follows ice blocks from the first step on them to their fall, with two phones in a room and with
 * one phone offline. Room places the same named block over water on both phones after play has
 * begun, and the crack event finds the block by that name. A bot's step counts only on the master
 * phone, while a player's step is taken up by that player's own phone. The offline test asks the
 * danger map which cells a bot should avoid before, during and after cracking.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Blocks;

/// <summary>Ice blocks crack when stepped on, by the event the deciding phone sends, and fall away on every phone.</summary>
public class IceCrackTests
{
    private const string IceName = "Ice_far";
    private static readonly Vector3 IceAt = new(30, 0, 30);

    /// <summary>
    /// The list can hold empty entries, hence the null check; the result is null until a bot has
    /// appeared.
    /// </summary>
    private static SceneObject? BotOn(Phone p) => p.Match()?.PlayersObjectList.FirstOrDefault(o => o != null && o.Name.StartsWith("BotPlayer"));

    private static (Phones phones, Phone master, Phone other) Room()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        // The room is joined with 3 although there are two phones, and the wait below holds until
        // a bot is present on both.
        phones.JoinRoom("ice", 3);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true && BotOn(p) != null), 20), "play did not start with a bot");
        foreach (var p in phones.All)
        {
            var ice = p.App.Instantiate(BlockTemplates.IceBlock, IceAt, Quaternion.Identity);
            ice.Name = IceName;
            p.App.Instantiate(BlockTemplates.Water, IceAt - Vector3.UnitY, Quaternion.Identity);
        }
        var master = phones.All.Single(p => p.Client.IsMasterClient);
        return (phones, master, phones.All.Single(p => p != master));
    }

    /// <summary>
    /// Works only while the block stands: once it has fallen, Find gives null and this throws, so
    /// later checks look for the name instead.
    /// </summary>
    private static TerrainIceScript Ice(Phone p) => p.App.Find(IceName)!.GetComponentInChildren<TerrainIceScript>()!;

    private static Collider BodyOf(SceneObject character) => character.GetComponent<Collider>()!;

    [Fact]
    public void A_bot_cracks_the_ice_only_through_the_master_and_repeated_events_keep_the_first_timing()
    {
        var (phones, master, other) = Room();

        // The bot's copy on the other phone steps on the ice: that phone decides nothing for it.
        Ice(other).OnTriggerEnter(BodyOf(BotOn(other)!));
        // Gives an event time to arrive, had one been sent, before both phones are checked for no
        // crack.
        phones.RunSeconds(1f);
        Assert.False(Ice(other).Cracked);
        Assert.False(Ice(master).Cracked);

        Ice(master).OnTriggerEnter(BodyOf(BotOn(master)!));
        Assert.True(phones.RunUntil(() => Ice(other).Cracked && Ice(master).Cracked, 2), "the master's crack event did not crack the ice everywhere");
        var stages = phones.All.ToDictionary(p => p, p => new List<Color>());
        var fellAt = new Dictionary<Phone, double>();
        double crackedAt = other.App.Time.Time;

        // Every phone sends the crack again while the block cracks; nothing changes the course.
        phones.RunSeconds(0.5f);
        // Half a second into the crack both phones repeat it. If a repeat restarted the course,
        // the fall would come about 3.5 seconds after the first event, outside the 2.4 to 3.1
        // allowed below.
        Ice(master).OnTriggerEnter(BodyOf(BotOn(master)!));
        other.Sender().PhotonNetworkIceCrack(IceName);
        for (double t = 0; t < 5; t += Phones.Frame)
        {
            phones.StepAll();
            foreach (var p in phones.All)
            {
                var block = p.App.Find(IceName);
                // One phone may lose its block a frame before the other, so a missing block is
                // skipped and the other phone is still sampled.
                if (block == null) continue;
                var colour = block.GetComponent<MeshRenderer>()!.Color;
                if (stages[p].Count == 0 || stages[p][^1] != colour) stages[p].Add(colour);
                // The fall is taken as the first frame with the block's collider off, which comes
                // before the block itself is removed.
                if (!fellAt.ContainsKey(p) && !block.GetComponent<BoxCollider>()!.Enabled) fellAt[p] = p.App.Time.Time;
            }
        }

        // Made only to read the three stage colours, so the test follows the script's own values.
        var ice = new TerrainIceScript();
        foreach (var p in phones.All)
        {
            Assert.Equal(new[] { ice.Mat1, ice.Mat2, ice.Mat3 }, stages[p]);
            Assert.Null(p.App.Find(IceName));
        }
        // Three stages of a second from the first event, on both phones within a frame or two of each other.
        Assert.InRange(fellAt[other] - crackedAt, 2.4, 3.1);
        Assert.InRange(Math.Abs(fellAt[other] - fellAt[master]), 0, 0.1);
    }

    [Fact]
    public void A_player_stepping_on_the_ice_cracks_it_for_everyone_and_falls_through_into_the_water_when_it_breaks()
    {
        var (phones, master, other) = Room();
        var walker = other.Match()!.LocalPlayerObject!;
        var name = walker.Name;
        // The walker is the player of the phone that is not the master, so the crack must start
        // there and still reach the master.
        walker.Transform.Position = IceAt + new Vector3(0, 1.05f, 0);
        walker.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;

        Assert.True(phones.RunUntil(() => Ice(master).Cracked && Ice(other).Cracked, 2), "stepping on the ice did not crack it on both phones");
        Assert.True(phones.RunUntil(() => other.App.Find(IceName) == null, 5));
        Assert.True(phones.RunUntil(() => other.App.Find(BlockTemplates.Splash) != null, 2), "no splash where the player fell in");
        // Comparing with "!= false" also accepts a character that is already gone, as the lookup
        // then gives null.
        Assert.True(phones.RunUntil(() => other.App.Find(name)?.GetComponent<UpdateToNetwork_script>()?.isBlowned != false, 3), "the water did not take the player");
    }

    [Fact]
    public void A_bot_keeps_off_cracking_ice_and_off_water()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        var app = phone.App;
        var ice = app.Instantiate(BlockTemplates.IceBlock, IceAt, Quaternion.Identity);
        ice.Name = IceName;
        var water = app.Instantiate(BlockTemplates.Water, IceAt + new Vector3(1, -1, 0), Quaternion.Identity);
        var map = DangerMap.Of(app);
        var near = new List<ICellHazard>();
        // A cell is unsafe when a hazard collected around it is active now, with a start at or
        // before 0 and an end after 0, and also exposes that very cell. The list is reused, so it
        // is emptied first.
        bool Unsafe(Vector3 cell)
        {
            near.Clear();
            map.Collect(cell, 3, near);
            return near.Any(h => h.BurnStart <= 0 && h.BurnEnd > 0 && h.Exposes(app.Physics, GameLayers.ObstacleMask, cell, 1f));
        }

        var onIce = IceAt + Vector3.UnitY;
        Assert.False(Unsafe(onIce));
        // The water is at (31, -1, 30): the cell right above it, at y 0, is marked, and the next
        // one up, at y 1, is not.
        Assert.True(Unsafe(IceAt + new Vector3(1, 0, 0)), "the drop into the water is not marked");
        Assert.False(Unsafe(IceAt + new Vector3(1, 1, 0)), "the cell above the water, where a bridge may stand, is marked");

        // Calls the receiving end of the crack directly, so no character has to step on the block.
        ice.GetComponentInChildren<TerrainIceScript>()!.OnCrackRecive();
        Assert.True(Unsafe(onIce), "cracking ice is not marked");
        // Only the cell over the cracking block is marked; its neighbour one further along z stays
        // free.
        Assert.False(Unsafe(onIce + new Vector3(0, 0, 1)));
        app.RunUntil(() => app.Find(IceName) == null, 5);
        Assert.False(Unsafe(onIce), "a gone block still counts as cracking");
        Assert.NotNull(water);
    }
}
