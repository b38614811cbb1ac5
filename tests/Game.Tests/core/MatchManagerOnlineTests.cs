/*
 * Plays online rounds on several simulated phones in one room and checks that they agree on the
 * start, the bots and the outcome. InRoom takes the phones as far as a joined room; each test then
 * loads the arena on the phones that should be ready and steps them all together until a condition
 * holds. A phone that has not loaded the arena has no game manager, so the waiting conditions
 * allow for a missing match. The choice of a bot number is tested apart, with scripted random
 * draws and no phones.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.core;

/// <summary>The match manager's online road on several phones in one room: waiting for players, the forced
/// start, the countdown together, bots for empty places, late arrivals and the end of the round.</summary>
public class MatchManagerOnlineTests
{
    /// <summary>
    /// Connecting has to come before joining. When maxPlayers is above count, places stay empty:
    /// InRoom(2, 3) leaves one for a bot or a late player.
    /// </summary>
    private static Phones InRoom(int count, int maxPlayers, Action<GameManager_script>? arena = null)
    {
        var phones = new Phones(count, p => MatchWorld.Install(p, arenaSetup: arena));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("match", maxPlayers);
        return phones;
    }

    /// <summary>
    /// A phone still in the menu has no match; null compared with true gives false, so it counts as
    /// not started.
    /// </summary>
    private static bool Started(Phone p) => p.Match()?.GameStarted == true;

    /// <summary>
    /// Destroyed objects are left out, so the result is the number of living objects with exactly
    /// this name; 2 would mean a character was created twice.
    /// </summary>
    private static int CountNamed(Phone p, string name) => p.App.World.Objects.Count(o => !o.IsDestroyed && o.Name == name);

    [Fact]
    public void When_all_are_ready_every_phone_counts_down_once_and_together()
    {
        var phones = InRoom(3, 3);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        var startedAt = new Dictionary<int, long>();
        // The condition also does the recording: it runs while the phones are stepped, and TryAdd
        // keeps the first frame in which each phone had started.
        Assert.True(phones.RunUntil(() =>
        {
            foreach (var p in phones.All)
                if (Started(p)) startedAt.TryAdd(p.Index, p.App.Time.FrameCount);
            return startedAt.Count == 3;
        }, 15));
        // Six frames are a tenth of a second at 60 frames a second, the largest spread allowed
        // between the phones.
        Assert.InRange(startedAt.Values.Max() - startedAt.Values.Min(), 0, 6);

        phones.RunSeconds(1);
        foreach (var p in phones.All)
        {
            var gm = p.Match()!;
            Assert.True(gm.CountdownStarted);
            Assert.Equal(1, IntProp(p.Client.CurrentRoom!.CustomProperties, "GameStarted"));
            // Each phone must hold one copy of each character, its own included, which makes nine
            // checks for three phones.
            foreach (var q in phones.All) Assert.Equal(1, CountNamed(p, q.Data().PlayerID));
            Assert.Equal(3, gm.PlayersObjectList.Count);
            var own = p.App.Find(p.Data().PlayerID)!;
            // Standing keeps the feet a hair above the ground (the controller lifts anything sunk in by 0.01).
            var start = MatchWorld.StartPoints[p.Client.LocalPlayer.ActorNumber];
            Assert.Equal((start.X, start.Z), (own.Position.X, own.Position.Z));
            Assert.InRange(own.Position.Y, start.Y, start.Y + 0.05f);
            Assert.Same(own, gm.LocalPlayerObject);
            // The name is read on the next phone round, so it must have crossed the room: phone 0
            // is checked on phone 1, and phone 2 on phone 0.
            Assert.Equal(p.Data().PlayerName, phones[(p.Index + 1) % 3].App.Find(p.Data().PlayerID)!.GetComponentInChildren<PlayerNameSetup>()!.PlayerName);
            Assert.False(gm.SinglePlayer);
        }
    }

    [Fact]
    public void A_forced_start_needs_two_ready_players()
    {
        var phones = InRoom(3, 3, gm => gm.ForceStartCountDown = 4);
        var (a, b, c) = (phones[0], phones[1], phones[2]);
        a.LoadArena(offline: false);
        // Eight seconds are well past the forced start set to 4, so the lone player's vote has
        // been cast by now.
        phones.RunSeconds(8);
        Assert.False(a.Match()!.CountdownStarted); // its own vote, but only one player ready

        b.LoadArena(offline: false); // a's vote stands: two ready players are enough now
        Assert.True(phones.RunUntil(() => a.Match()!.CountdownStarted && b.Match()!.CountdownStarted, 4));
        Assert.Null(c.Match()); // still in the menu, never ready
        // This test sets no text for the key, so the box is searched for the key itself.
        Assert.Contains("GameManager.WaitOtherPlayersTimeExpired", MessageText(b));
    }

    [Fact]
    public void The_ready_count_is_shown_as_it_changes()
    {
        var phones = InRoom(2, 2);
        // The text is set before the arena loads, so that the notice reads "Ready:" followed by
        // the ready players and the room's size.
        foreach (var p in phones.All) p.App.Localization.Set("GameManager.PlayersReady", "Ready:");
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.CountdownStarted == true), 10));
        var history = MessageText(phones[0]);
        Assert.Contains("Ready: 2/2\n", history);
    }

    [Fact]
    public void A_late_arrival_is_told_and_goes_back_to_the_menu()
    {
        var phones = InRoom(2, 3);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        // The round begins with two people in a room for three, which leaves a real place for the
        // late phone to join.
        Assert.True(phones.RunUntil(() => phones.All.All(Started), 12));

        var late = phones.Add(p => MatchWorld.Install(p));
        late.App.Localization.Set("GameManager.TooLateGameStarted", "Too late!");
        // Passing the late phone limits connecting and joining to it; the other two are in the
        // room already.
        phones.Connect(p => p.Data().PlayerID, late);
        phones.JoinRoom("match", 3, late);
        late.LoadArena(offline: false);
        // Both must hold: scene index 0 is the menu, and the phone has left the room as well.
        Assert.True(phones.RunUntil(() => late.App.Scenes.Active.BuildIndex == 0 && !late.Client.InRoom, 5));
        // The notice has to be the first text in the box, ahead of anything shown earlier.
        Assert.StartsWith("Too late!", MessageText(late));
        // No character may have been made for the late player, neither on that phone nor on one
        // already playing.
        Assert.Null(late.App.Find(late.Data().PlayerID));
        Assert.Null(phones[0].App.Find(late.Data().PlayerID));
    }

    [Fact]
    public void The_master_of_a_public_room_fills_empty_places_with_bots()
    {
        var phones = InRoom(2, 3);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        // Bots stand still until the countdown ends: each is where it was made.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.PlayersObjectList.Any(o => o.Name.StartsWith("BotPlayer")) == true), 12));
        foreach (var p in phones.All)
            Assert.Equal(MatchWorld.StartPoints[3], p.Match()!.PlayersObjectList.Single(o => o.Name.StartsWith("BotPlayer")).Position);
        // The position above had to be read before this point, since bots may move once the round
        // has started.
        Assert.True(phones.RunUntil(() => phones.All.All(Started), 12));
        phones.RunSeconds(1);
        foreach (var p in phones.All)
        {
            var bots = p.Match()!.PlayersObjectList.Where(o => o.Name.StartsWith("BotPlayer")).ToList();
            var bot = Assert.Single(bots);
            Assert.Matches(@"^BotPlayer\d{1,3}$", bot.Name);
            Assert.True(bot.GetComponent<playerSetup_script>()!.BotObj!.ActiveSelf);
            Assert.False(string.IsNullOrEmpty(bot.GetComponentInChildren<PlayerNameSetup>()!.PlayerName));
        }
        // The same name on both phones shows that they hold one shared bot, not one each of their
        // own making.
        Assert.Equal(phones[0].Match()!.PlayersObjectList.Single(o => o.Name.StartsWith("BotPlayer")).Name,
                     phones[1].Match()!.PlayersObjectList.Single(o => o.Name.StartsWith("BotPlayer")).Name);
    }

    /// <summary>Draws in a set order, then always the last one.</summary>
    private sealed class SetDraws(params int[] draws) : Random
    {
        private int _next;
        /// <summary>
        /// The index goes on growing, and Min holds it at the last entry: draws 5, 5, 7 give 5, 5,
        /// 7, 7 and so on. Only this overload is scripted; other calls on the object would still be
        /// random.
        /// </summary>
        public override int Next(int minValue, int maxValue) => draws[Math.Min(_next++, draws.Length - 1)];
    }

    /// <summary>
    /// In the second row 5 is taken, so both draws of 5 are refused and 7 is used. In the last row
    /// the draw is 1 for ever, so drawing has to stop at some point and the search for a free
    /// number gives 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, new int[0], 5)]
    [InlineData(new[] { 5, 5, 7 }, new[] { 5 }, 7)]
    [InlineData(new[] { 5, 9, 7 }, new[] { 5, 9 }, 7)]
    // Every draw lands on a taken number: the lowest free one.
    [InlineData(new[] { 1 }, new[] { 1, 2 }, 3)]
    public void A_bot_number_is_drawn_again_until_nobody_holds_it(int[] draws, int[] taken, int expected) =>
        Assert.Equal(expected, GameManager_script.FreeBotNumber(new SetDraws(draws), taken.Contains));

    [Fact]
    public void A_friend_room_gets_no_bots()
    {
        var phones = InRoom(2, 3);
        foreach (var p in phones.All)
        {
            // A set RoomId is what marks the room as a friend's room; it has to be there before
            // the arena loads.
            p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PhotonConnect_script>()!.RoomId = "482913";
            p.LoadArena(offline: false);
        }
        Assert.True(phones.RunUntil(() => phones.All.All(Started), 12));
        phones.RunSeconds(1);
        Assert.DoesNotContain(phones[0].App.World.Objects, o => !o.IsDestroyed && o.Name.StartsWith("BotPlayer"));
    }

    [Fact]
    public void A_death_ends_the_round_on_both_phones_and_the_survivor_wins()
    {
        var phones = InRoom(2, 2);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        // Waits until both phones list both characters, so that the death below leaves exactly one
        // survivor on each.
        Assert.True(phones.RunUntil(() => phones.All.All(p => Started(p) && p.Match()!.PlayersObjectList.Count == 2), 12));
        var (a, b) = (phones[0], phones[1]);

        // The losing phone reports its own death and names the other player as blast owner; this
        // event goes to all, so both phones act on it.
        b.Sender().PhotonPlayerDestroy(b.Data().PlayerID, 0.5f, 2, Vector3.UnitX, a.Data().PlayerID);
        Assert.True(phones.RunUntil(() => a.Match()!.FinalScoreObj!.ActiveSelf && b.Match()!.FinalScoreObj!.ActiveSelf, 5));
        Assert.Equal(a.Match()!.ScoreForWin, a.Match()!.WinScore);
        Assert.Equal(0, b.Match()!.WinScore);
    }

    [Fact]
    public void In_a_room_for_one_the_last_character_standing_is_no_win()
    {
        var phones = InRoom(1, 1);
        phones[0].LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => Started(phones[0]), 12));
        // Three seconds give the manager time to take the only character for a winner, which it
        // must not do.
        phones.RunSeconds(3);
        var gm = phones[0].Match()!;
        // A room for one counts as single play even though the round runs online.
        Assert.True(gm.SinglePlayer);
        Assert.Single(gm.PlayersObjectList);
        Assert.False(gm.FinalScoreObj!.ActiveSelf);
    }

    /// <summary>
    /// Returns all the text now in the box, so earlier notices may still be part of it.
    /// </summary>
    private static string MessageText(Phone p) => p.MessageBox().TextMProComp!.Text;

    /// <summary>
    /// A missing key and a value that is not an int both give 0, so a room without the flag reads
    /// as not started.
    /// </summary>
    private static int IntProp(IReadOnlyDictionary<string, object?> props, string key) =>
        props.TryGetValue(key, out var v) && v is int i ? i : 0;
}
