/*
 * Plays out house ownership on two networked phones, each of which holds its own copy of the
 * houses, blocks and characters. Setup stops before play begins, because houses are claimed by
 * standing in them up to that moment; a test then places characters with Move and calls
 * UntilCollected to start play and let the houses take their blocks. After that the tests break
 * blocks through HitByFireRegister and compare what each phone shows, scores and announces.
 * Objects are looked up by name on each phone, so both phones must use the same names.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Blocks;

/// <summary>Houses on two phones of a room: the claim, the owner's end with its last block, and the goals for
/// other players' blocks.</summary>
public class HouseTests
{
    private static readonly Vector3 HouseAt = new(10, 0, 10), OtherHouseAt = new(10, 0, 20);
    /// <summary>
    /// The first name of each pair also names its house, as in "House_HB_a", which is how House
    /// finds it.
    /// </summary>
    private static readonly string[] Blocks = ["HB_a", "HB_b"], OtherBlocks = ["HB_c", "HB_d"];

    /// <summary>
    /// Chars[i] is the name of the character that P[i] controls. Names are kept instead of objects
    /// because each phone has its own object for the same character.
    /// </summary>
    private sealed record Room(Phones Phones, Phone[] P, string[] Chars);

    /// <summary>Two phones in a room, each with the same two houses of two blocks on a slab of ground, before play.</summary>
    private static Room Setup()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("houses", 2);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        var ps = phones.All.ToArray();
        // Waits until both characters exist on both phones, as the tests move each of them
        // everywhere.
        Assert.True(phones.RunUntil(() => ps.All(p => p.Match()?.PlayersObjectList.Count(o => o != null) == 2 && p.Match()!.LocalPlayerObject != null), 10));
        foreach (var p in ps)
        {
            var app = p.App;
            var slab = app.CreateObject("Slab");
            slab.Layer = GameLayers.Terrain;
            slab.Transform.Position = new Vector3(10, -1, 15);
            // Centred at z 15 and 20 long, the slab runs from z 5 to 25 and so lies under both
            // houses, at z 10 and 20. Its top is at y -0.5.
            slab.Add(new BoxCollider { Size = new Vector3(12, 1, 20) });
            foreach (var (at, names) in new[] { (HouseAt, Blocks), (OtherHouseAt, OtherBlocks) })
            {
                app.Instantiate(BlockTemplates.House, at, Quaternion.Identity).Name = "House_" + names[0];
                app.Instantiate(BlockTemplates.HouseBlock, at + new Vector3(-1, 0, 1), Quaternion.Identity).Name = names[0];
                app.Instantiate(BlockTemplates.HouseBlock, at + new Vector3(1, 0, 1), Quaternion.Identity).Name = names[1];
            }
        }
        // A claim made after play has begun would come too late, so a setup that took too long
        // fails here and not later with a puzzling missing owner.
        Assert.False(ps[0].Match()!.GameStarted, "play started before the houses could be claimed");
        return new Room(phones, ps, ps.Select(p => p.Match()!.LocalPlayerObject!.Name).ToArray());
    }

    /// <summary>Puts character <paramref name="name"/> at <paramref name="at"/> on every phone.</summary>
    private static void Move(Room r, string name, Vector3 at)
    {
        foreach (var p in r.P)
        {
            var c = p.App.Find(name)!;
            c.Transform.Position = at;
            // Clears leftover motion, so that a character which was falling or walking does not
            // drift off the spot.
            c.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
    }

    private static HomeManagerScript House(Phone p, string firstBlock) => p.App.Find("House_" + firstBlock)!.GetComponent<HomeManagerScript>()!;

    /// <summary>
    /// Waits for play on both phones, then 1.5 seconds more so that the houses can settle owner and
    /// blocks. RunFor returns true only so that it can be chained into this condition.
    /// </summary>
    private static void UntilCollected(Room r) =>
        Assert.True(r.Phones.RunUntil(() => r.P.All(p => p.Match()!.GameStarted), 15) && RunFor(r, 1.5f), "play did not start");

    private static bool RunFor(Room r, float s) { r.Phones.RunSeconds(s); return true; }

    [Fact]
    public void The_first_of_two_characters_to_step_in_owns_the_house_and_its_blocks_on_every_phone()
    {
        var r = Setup();
        Move(r, r.Chars[1], HouseAt);
        // The pause settles who came first; the second character then joins within the same house,
        // 0.8 off its middle.
        r.Phones.RunSeconds(0.3f);
        Move(r, r.Chars[0], HouseAt + new Vector3(0, 0, -0.8f));
        UntilCollected(r);

        foreach (var p in r.P)
        {
            var house = House(p, Blocks[0]);
            // The owner is the character of the second phone, so ownership cannot merely follow
            // the phone order.
            Assert.Equal(r.Chars[1], house.PlayerObject!.Name);
            Assert.Equal(Blocks.ToHashSet(), house.TerrainList.Select(b => b.Name).ToHashSet());
            foreach (var b in Blocks) Assert.Equal(r.Chars[1], p.App.Find(b)!.GetComponent<UpdateToNetwork_script>()!.goalsOwner!.Name);
            // The owner's phone shows its own flag, the other phone the other flag.
            bool mine = p.Match()!.LocalPlayerObject!.Name == r.Chars[1];
            Assert.Equal(mine, house.MineHomeIndicatorObj!.ActiveSelf);
            Assert.Equal(!mine, house.OtherHomeIndicatorObj!.ActiveSelf);
            Assert.False(house.GetComponent<BoxCollider>()!.Enabled);
            // Nobody stepped into the second house: it went up at once, on each phone by itself.
            Assert.All(OtherBlocks, b => Assert.True(p.App.Find(b) == null || p.App.Find(b)!.GetComponent<UpdateToNetwork_script>()!.isBlowned));
        }
    }

    [Fact]
    public void Bots_go_for_the_blocks_of_houses_not_their_own_and_an_owner_comes_back_for_a_character_at_its_door()
    {
        var r = Setup();
        Move(r, r.Chars[0], HouseAt);
        Move(r, r.Chars[1], OtherHouseAt);
        UntilCollected(r);
        var p = r.P[0];
        var owner = p.App.Find(r.Chars[0])!;
        var other = p.App.Find(r.Chars[1])!;
        var house = House(p, Blocks[0]);
        // The same house answers differently by who asks: another character gets one of its
        // blocks, the owner gets nothing.
        Assert.Contains(house.GoalFor(other)!.Name, Blocks);
        Assert.Null(house.GoalFor(owner));
        // The owner stands about 1.4 from its own blocks and about 11 from the others, so plain
        // distance would pick the wrong house.
        Assert.Contains(BotGoals.Of(p.App).NearestFor(owner)!.Name, OtherBlocks);

        Move(r, r.Chars[1], HouseAt + new Vector3(0, 0, -2));
        r.Phones.RunSeconds(0.1f);
        // With the other character 2 away from the house's middle, the owner's goal turns from
        // blocks to that character.
        Assert.Same(other, house.GoalFor(owner));
        Assert.Same(other, BotGoals.Of(p.App).NearestFor(owner));

        // A house whose blocks are gone offers nothing more.
        foreach (var b in Blocks) p.App.Find(b)!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(false, 0, 0, Vector3.Zero, null, false);
        r.Phones.RunSeconds(1.5f);
        // The other character owns the second house, whose blocks are no goal for it, so nothing
        // is left once the first house's blocks are gone.
        Assert.Null(BotGoals.Of(p.App).NearestFor(other));
    }

    [Fact]
    public void Blocks_of_another_players_house_score_for_the_blast_that_breaks_them_and_the_own_house_does_not()
    {
        var r = Setup();
        Move(r, r.Chars[0], HouseAt);
        Move(r, r.Chars[1], OtherHouseAt);
        UntilCollected(r);
        var breaker = r.P[1];
        var me = breaker.Match()!.LocalPlayerObject!;

        // The own block is broken first, while the score is still 0, so any point wrongly given
        // for it would show before the other house's block scores.
        breaker.App.Find(OtherBlocks[0])!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0, 1, Vector3.Zero, me, true);
        Assert.Equal(0, breaker.Match()!.GoalScore);
        breaker.App.Find(Blocks[0])!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0, 1, Vector3.Zero, me, true);
        Assert.Equal(BlockTemplates.HouseBlockPoints * 1000, breaker.Match()!.GoalScore);
        r.Phones.RunSeconds(0.5f);
        // The points stay on the phone whose player made the blast.
        Assert.Equal(0, r.P[0].Match()!.GoalScore);
    }

    [Fact]
    public void The_owner_dies_once_when_its_last_block_goes_and_only_its_phone_says_why()
    {
        var r = Setup();
        Move(r, r.Chars[0], HouseAt);
        Move(r, r.Chars[1], OtherHouseAt);
        UntilCollected(r);
        int deathEvents = 0;
        // Counts, on the phone that does not own the house, the death events whose first payload
        // entry is the owner's name; more than one would mean that the death was sent repeatedly.
        r.P[1].Connection.EventReceived += e => { if (e.Code == (byte)NetworkEventCode.PlayerDeath && Equals(e.Payload.FirstOrDefault(), r.Chars[0])) deathEvents++; };
        var texts = r.P.ToDictionary(p => p, _ => new List<string>());
        void Look()
        {
            foreach (var p in r.P)
            {
                var t = p.Get<GameMsg>(GameMsg.ObjectName)?.TextMProComp?.Text;
                // Adds a text only when it changes. Look is run during both waits below, so a
                // message that is gone again by the end is still caught.
                if (t != null && (texts[p].Count == 0 || texts[p][^1] != t)) texts[p].Add(t);
            }
        }

        // One block goes: the owner lives on.
        r.P[1].App.Find(Blocks[0])!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0, 1, Vector3.Zero, null, true);
        r.Phones.RunSeconds(2.5f, Look);
        Assert.False(r.P[0].App.Find(r.Chars[0])!.GetComponent<UpdateToNetwork_script>()!.isBlowned);

        // No character is given as the blaster, so the owner's death has to come from the loss of
        // the house itself.
        r.P[1].App.Find(Blocks[1])!.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0, 1, Vector3.Zero, null, true);
        r.Phones.RunSeconds(5.5f, Look);

        var blasted = r.P[0].App.Localization.Get(HomeManagerScript.HouseBlastedKey);
        Assert.Equal(1, deathEvents);
        Assert.Equal(1, RoundTally.Of(r.P[1].App).KilledBy.Keys.Count(k => k == r.Chars[0]));
        Assert.Contains(blasted, texts[r.P[0]]);
        Assert.DoesNotContain(blasted, texts[r.P[1]]);
        foreach (var p in r.P)
        {
            Assert.Null(p.App.Find("House_" + Blocks[0]));
            Assert.False(p.App.Find(r.Chars[1])!.GetComponent<UpdateToNetwork_script>()!.isBlowned);
        }
    }
}
