/*
 * Checks the event codec against one table of cases, each pairing a sender operation with the
 * payload expected on the wire and the event expected after decoding. The table feeds both
 * theories through All(): one sends the case between two phones in a room and compares code, types
 * and values, the other encodes the event directly and damages the payload. A separate fact ties
 * the table to the enum by sequence, so cases must stand in ascending code order, one per code. A
 * new event code therefore needs a case in its place and a wider fixed range.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.core;

/// <summary>Every game event, sent through its sender operation and the real room client over the in-memory
/// transport: the payload on the wire is the agreed one value for value, and the receiving phone reads back the
/// same event. Then every truncation, an extra item and each wrong-typed item are refused.</summary>
public class GameEventCodecTests
{
    /// <summary>One event: how the game sends it, whether the sender gets it back, the payload the wire carries
    /// (the values and order peers of this version rely on) and the event the receiver reads.</summary>
    public sealed record Case(Action<PhotonSendStatic_scripts> Send, bool ToAll, object?[] Wire, IGameEvent Event)
    {
        /// <summary>
        /// Names the theory row by its event code; the text generated for a record would print the
        /// whole payload instead.
        /// </summary>
        public override string ToString() => Event.Code.ToString();
    }

    /// <summary>
    /// The three vectors differ from one another, so a payload with two of them swapped cannot
    /// compare equal.
    /// </summary>
    private static readonly Vector3 P = new(1.5f, 0, -3.25f), V = new(-2, 0.5f, 4), L = new(0, 2, 0);
    private static readonly Quaternion R = new(0.1f, 0.2f, 0.3f, 0.9f);
    /// <summary>
    /// Main has four different bytes, so a swapped channel would change the "12345678" that the
    /// bomb case expects on the wire.
    /// </summary>
    private static readonly Color Main = Color.FromBytes(0x12, 0x34, 0x56, 0x78), Glow = Color.FromBytes(0xFF, 0x80, 0x00, 0xFF);

    /// <summary>
    /// The payloads are written out by hand, not taken from Encode, so an encoder and decoder that
    /// changed together would still fail here. Number types matter: 3 must travel as an int and
    /// 2.5f as a float. Wire holds only what travels: colours go as hex text, and the final true
    /// given to PhotonNetworkScriptNetworkCall has no item.
    /// </summary>
    public static readonly Case[] Cases =
    [
        new(s => s.PhotonInstantiateObject("SyncBox", P, R, "obj_1.5_0_-3.25", "carrier", L, "PlayerID_a", 2.5f), true,
            ["SyncBox", P, R, "obj_1.5_0_-3.25", "carrier", L, "PlayerID_a", 2.5f],
            new ObjectCreationEvent("SyncBox", P, R, "obj_1.5_0_-3.25", "carrier", L, "PlayerID_a", 2.5f)),
        new(s => s.PhotonDestroyObject("obj_1", 0.25f), false, ["obj_1", 0.25f], new ObjectDestructionEvent("obj_1", 0.25f)),
        // The send operation takes the rotation before the velocity; the wire has the velocity first.
        new(s => s.PhotonMoveObject("crate", P, R, V, true), false, ["crate", P, V, R, true], new ObjectMoveEvent("crate", P, V, R, true)),
        new(s => s.UpdateToNetworkScriptSetup("crate", "PlayerID_b", true, 1f), true, ["crate", "PlayerID_b", true, 1f],
            new ObjectMasterChangeEvent("crate", "PlayerID_b", true, 1f)),
        new(s => s.PhotonInstantiateBomb("TestBomb", P, "bomb1", "PlayerID_a", 3, 2.5f, 1, 2.9f, true, Main, Glow), true,
            ["TestBomb", P, "bomb1", "PlayerID_a", 3, 2.5f, 1, 2.9f, true, "12345678", "FF8000FF"],
            new BombCreationEvent("TestBomb", P, "bomb1", "PlayerID_a", 3, 2.5f, 1, 2.9f, true, Main, Glow)),
        new(s => s.PhotonChangeMagniteBombHost("bomb1", "PlayerID_b"), true, ["bomb1", "PlayerID_b"], new MagnetBombHostChangeEvent("bomb1", "PlayerID_b")),
        new(s => s.PhotonHitByFireRegister("crate", 0.5f, 4, V, "PlayerID_a", true), false, ["crate", 0.5f, 4, V, "PlayerID_a", true],
            new FireHitEvent("crate", 0.5f, 4, V, "PlayerID_a", true)),
        new(s => s.PhotonDeseaseBombDropTimerSet("PlayerID_a", 12f), true, ["PlayerID_a", 12f], new BombDropDiseaseTimerEvent("PlayerID_a", 12f)),
        new(s => s.PhotonDeseaseSlowmoTimerSet("PlayerID_a", 8f), true, ["PlayerID_a", 8f], new SlowMotionDiseaseTimerEvent("PlayerID_a", 8f)),
        // A missing blast owner travels as "".
        new(s => s.PhotonPlayerDestroy("BotPlayer12", 1f, 2, V, null!), true, ["BotPlayer12", 1f, 2, V, ""],
            new PlayerDeathEvent("BotPlayer12", 1f, 2, V, "")),
        new(s => s.PhotonPlayerListAdd("BotPlayer12", "Ёжик", true), true, ["BotPlayer12", "Ёжик", true], new PlayerListEntryEvent("BotPlayer12", "Ёжик", true)),
        new(s => s.PhotonStartCountdown(), true, [], new CountdownStartEvent()),
        new(s => s.PhotonNetworkSlowResponseAlert("PlayerID_b", "PlayerID_a"), false, ["PlayerID_b", "PlayerID_a"],
            new SlowResponseAlertEvent("PlayerID_b", "PlayerID_a")),
        new(s => s.PhotonNetworkStartSkillNetwork("PlayerID_a"), true, ["PlayerID_a"], new SkillStartEvent("PlayerID_a")),
        new(s => s.PhotonNetworkStartAnimation("Press", "Down", 1.5f), true, ["Press", "Down", 1.5f], new AnimationStartEvent("Press", "Down", 1.5f)),
        new(s => s.PhotonNetworkCreateGrave("TestGrave", P, "Bob"), true, ["TestGrave", P, "Bob"], new GraveCreationEvent("TestGrave", P, "Bob")),
        new(s => s.PhotonNetworkIceCrack("Ice_3"), true, ["Ice_3"], new IceCrackEvent("Ice_3")),
        new(s => s.PhotonNetworkScriptNetworkCall("GameManagerObject", "CreateRabbitScript", "RabbitLeftCountDecrease", true), false,
            ["GameManagerObject", "CreateRabbitScript", "RabbitLeftCountDecrease"],
            new RemoteComponentCallEvent("GameManagerObject", "CreateRabbitScript", "RabbitLeftCountDecrease")),
        new(s => s.PhotonPowerupClaim("obj_3_1_4_1767000000123", "BotPlayer12"), true, ["obj_3_1_4_1767000000123", "BotPlayer12"],
            new PowerupClaimEvent("obj_3_1_4_1767000000123", "BotPlayer12")),
    ];

    public static TheoryData<Case> All() => new(Cases);

    [Fact]
    public void Every_code_has_a_reader_and_a_case()
    {
        // GetValues returns the values sorted, so comparing them with 1 to 19 finds a gap, an
        // extra code and a renumbered one alike.
        var codes = Enum.GetValues<NetworkEventCode>();
        Assert.Equal(Enumerable.Range(1, 19).Select(i => (NetworkEventCode)i), codes);
        Assert.All(codes, c => Assert.True(GameEventCodec.IsRegistered((byte)c), $"{c} has no reader"));
        // Compares in order, so a missing, doubled or misplaced case fails, not just a wrong
        // count.
        Assert.Equal(codes, Cases.Select(c => c.Event.Code));
        // 0 and 20 are the nearest neighbours outside the range 1 to 19.
        Assert.False(GameEventCodec.IsRegistered(0));
        Assert.False(GameEventCodec.IsRegistered(20));
        // Moves are the single event allowed to get lost; a second unreliable code would lengthen
        // the list and fail.
        Assert.Equal([NetworkEventCode.ObjectMove], codes.Where(c => !GameEventCodec.IsReliable(c)));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_event_crosses_the_room_as_agreed_and_reads_back_whole(Case c)
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("codec", 2);
        var (a, b) = (phones[0], phones[1]);
        // The lists are hooked up after both phones have joined, so they hold only what arrives
        // from here on.
        var atA = new List<RoomEvent>();
        var atB = new List<RoomEvent>();
        a.Client.EventReceived += atA.Add;
        b.Client.EventReceived += atB.Add;

        c.Send(a.Sender());
        Assert.True(phones.RunUntil(() => atB.Count > 0, 2), "the other phone got nothing");
        // The wait above ends at the first arrival. This extra time lets a duplicate, or a copy
        // the sender should not get, turn up before the counts are checked.
        phones.RunSeconds(0.1f);

        var got = Assert.Single(atB);
        Assert.Equal((byte)c.Event.Code, got.Code);
        Assert.Equal(c.Wire.Length, got.Payload.Length);
        for (int i = 0; i < c.Wire.Length; i++)
        {
            // The boxed type is pinned before the value, because readers refuse an item of the
            // wrong type. No expected item is null: a missing owner is "" by then.
            Assert.Equal(c.Wire[i]!.GetType(), got.Payload[i]?.GetType());
            Assert.Equal(c.Wire[i], got.Payload[i]);
        }
        // Relies on events comparing by value, since the decoded event is not the instance held in
        // the case.
        Assert.Equal(c.Event, GameEventCodec.Decode(got.Code, got.Payload));
        // ToAll means the sender receives its own event back once; otherwise its list must stay
        // empty.
        Assert.Equal(c.ToAll ? 1 : 0, atA.Count);
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_truncation_an_extra_item_and_each_wrong_type_are_refused(Case c)
    {
        var wire = GameEventCodec.Encode(c.Event);
        byte code = (byte)c.Event.Code;
        // Tries each shorter payload, from empty to one item short: two items are cut to 0 and to
        // 1. The countdown event has no items, so both loops are skipped for it and only the extra
        // item is tested.
        for (int length = 0; length < wire.Length; length++)
            Assert.Throws<MalformedPayloadException>(() => GameEventCodec.Decode(code, wire[..length]));
        Assert.Throws<MalformedPayloadException>(() => GameEventCodec.Decode(code, [.. wire, 0]));
        for (int i = 0; i < wire.Length; i++)
        {
            // A fresh copy for each pass keeps the other items right, so only item i can be the
            // cause of the refusal.
            var bad = (object?[])wire.Clone();
            // A string becomes the int 7 and anything else the string "7", so the type is wrong in
            // either case. The bomb's item 4, the int 3, becomes "7".
            bad[i] = wire[i] is string ? 7 : "7";
            var e = Assert.Throws<MalformedPayloadException>(() => GameEventCodec.Decode(code, bad));
            // The index in the message shows that the damaged item was refused, not an earlier or
            // later one.
            Assert.StartsWith($"item {i} should be", e.Message);
        }
    }

    [Fact]
    public void An_unknown_code_is_refused_by_the_codec()
    {
        Assert.Equal("unknown event code 99", Assert.Throws<MalformedPayloadException>(() => GameEventCodec.Decode(99, ["x"])).Message);
    }
}
