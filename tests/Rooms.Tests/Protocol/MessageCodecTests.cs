/*
 * Checks MessageCodec by encoding sample messages and decoding the bytes again. Samples is the
 * shared list: one test holds it against the MessageKind enum, so a new kind without a sample
 * fails there, and SampleIndexes feeds it to the round-trip and truncation tests. AssertDeepEqual
 * compares the decoded message with the sent one by content and runtime type. The limits test
 * works outside the list, with oversized, unsupported and hand-made input.
 */
using System.Collections;
using System.Numerics;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Protocol;

/// <summary>
/// Static field initialisers run in textual order, so the values that Samples is built from must
/// stay above it. Moved below, they would still be null when the samples are created.
/// </summary>
public class MessageCodecTests
{
    /// <summary>
    /// Mixes an int, a byte, non-ASCII text, a number too large for an int and a null entry, so a
    /// codec that widens, narrows or drops values is caught. Each call returns a new table.
    /// </summary>
    private static PropertyTable Props() => new() { ["C0"] = 123, ["C2"] = (byte)1, ["name"] = "Ёж", ["big"] = 1L << 40, ["gone"] = null };

    /// <summary>
    /// Typed arrays stand beside object arrays because the round trip demands the exact array type:
    /// an int[] that came back as object[] would fail. The nested arrays and the table check that
    /// values inside values keep their types too.
    /// </summary>
    private static readonly object?[] EveryValueType =
    [
        "text", -5, long.MinValue, 1.5f, true, (byte)200, new Vector3(1, -2, 3.25f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new object?[] { 1, "nested", new object?[] { false } }, new[] { 1f, 2f }, new[] { 3, 4 }, new byte[] { 5, 6 },
        new[] { "a", "b" }, new PropertyTable { ["k"] = new Vector3(1, 1, 1) }, null,
    ];

    private static readonly RoomOptionsData Options = new(4, true, false, Props(), ["C0", "C1", "C2"], 60_000);
    private static readonly TypedLobby Sql = new("customSqlLobby", LobbyType.SqlLobby);
    private static readonly PlayerData Player = new(2, "PlayerID_abc_12", "Nick", Props(), true);

    /// <summary>One sample per message kind; the test below fails when a kind is added without one.</summary>
    public static readonly IMessage[] Samples =
    [
        new Hello("1.0.3", "PlayerID_abc_12", "Nick", 10_000),
        new SetNickName("Новый"),
        new Ping(long.MaxValue),
        new RoomListRequest(7, Sql, "(C1 BETWEEN -20000 AND 20000) AND (C0 <= 12345)"),
        new CreateRoom("", Options, Sql, Props()),
        new JoinRoom("654987", Props()),
        new JoinOrCreateRoom("654987", Options, TypedLobby.Default, new PropertyTable()),
        new LeaveRoom(true),
        new SetRoomProperties(Props()),
        new SetPlayerProperties(3, Props()),
        new SetRoomFlags(false, null),
        new RaiseEvent(18, ReceiverGroup.Others, EveryValueType),
        new ObservedState("PlayerID_abc_12", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10]),
        new BufferedCall("DeleteObjectRPC", "DeleteObjectById", ["obj_1_0_2"]),
        new JoinOrCreateMatching("quickLvl1", Options, TypedLobby.Default, Props()),
        new ClaimSeat("654987", "0123456789abcdef0123456789abcdef"),
        new Welcome(99_000, new AppStatsData(3, 8, 2)),
        new Refused(RefusalReason.VersionMismatch, "versions differ"),
        new Pong(12, 34),
        new AppStats(new AppStatsData(0, 4, 1)),
        new RoomList(7, [new RoomListEntry("r1", 2, 4, true, Props())]),
        new RoomListFailed(7, "unexpected ')' at 3"),
        new JoinedRoom(new RoomData("r1", 4, true, true, Props(), ["C0"], 1, [Player, Player with { Actor = 1, IsInactive = false }]), 2, false),
        new JoinFailed(JoinFailure.RoomFull, "room 'r1' is full"),
        new PlayerEntered(Player),
        new PlayerLeft(2, true),
        new MasterChanged(3),
        new RoomPropertiesChanged(1, Props()),
        new PlayerPropertiesChanged(2, Props()),
        new RoomFlagsChanged(false, true),
        new EventRelay(1, 2, EveryValueType),
        new ObservedRelay(2, "obj_1_0_2", [0.5f]),
        new LeftRoom(),
        new OperationFailed(MessageKind.SetPlayerProperties, "only the player itself may set its own properties"),
        new BufferedCallRelay(3, "DeleteObjectRPC", "DeleteObjectById", EveryValueType),
        new SeatKey("654987", "0123456789abcdef0123456789abcdef"),
        new RoomElsewhere("654987", "127.0.0.1:5057"),
    ];

    [Fact]
    public void Every_kind_is_registered_once_with_a_sample()
    {
        var kinds = Enum.GetValues<MessageKind>();
        // Two enum names sharing one number would appear twice in the list, and Distinct would
        // then make the counts differ.
        Assert.Equal(kinds.Length, kinds.Select(k => (byte)k).Distinct().Count());
        Assert.All(kinds, k => Assert.True(MessageCodec.IsRegistered(k), $"{k} has no reader"));
        // Both sides are sorted but not made distinct, so a kind with two samples fails just as a
        // kind with none does.
        Assert.Equal(kinds.OrderBy(k => k), Samples.Select(s => s.Kind).OrderBy(k => k));
    }

    public static TheoryData<int> SampleIndexes()
    {
        // The cases carry an index, a plain number that the test runner can serialise and show,
        // and the test looks the message up itself.
        var data = new TheoryData<int>();
        for (var i = 0; i < Samples.Length; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(SampleIndexes))]
    public void Each_kind_survives_a_round_trip_with_exact_value_types(int index)
    {
        var message = Samples[index];
        var decoded = MessageCodec.Decode(MessageCodec.Encode(message));
        Assert.Equal(message.GetType(), decoded.GetType());
        // Record equality would not do here: it compares array members by reference, and decoding
        // creates new arrays.
        AssertDeepEqual(message, decoded, message.Kind.ToString());
    }

    [Theory]
    [MemberData(nameof(SampleIndexes))]
    public void Every_truncation_and_an_extra_byte_are_refused(int index)
    {
        var bytes = MessageCodec.Encode(Samples[index]);
        // Tries each prefix from the empty message up to one byte short, so the decoder must
        // notice the end of the data wherever it falls. A message of three bytes is tried at
        // lengths 0, 1 and 2.
        for (var length = 0; length < bytes.Length; length++)
            Assert.Throws<ProtocolException>(() => MessageCodec.Decode(bytes.AsSpan(0, length)));
        // A surplus byte must be refused as well, so decoding has to use up its input exactly.
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode([.. bytes, 0]));
    }

    [Fact]
    public void Limits_are_enforced_on_both_sides()
    {
        Assert.Throws<ProtocolException>(() => MessageCodec.Encode(new RaiseEvent(1, ReceiverGroup.All, [new string('x', 3000)])));
        // DateTime is not among the value types the protocol carries, so it must be refused when
        // encoding rather than sent in some other form.
        Assert.Throws<ProtocolException>(() => MessageCodec.Encode(new RaiseEvent(1, ReceiverGroup.All, [DateTime.Now])));
        object?[] deep = [1];
        // Ten wraps around the first array give eleven levels, counting the argument array itself.
        // The samples above go three levels deep and must still pass.
        for (var i = 0; i < 10; i++) deep = [deep];
        Assert.Throws<ProtocolException>(() => MessageCodec.Encode(new RaiseEvent(1, ReceiverGroup.All, deep)));

        // A hand-made event claiming a million-element array in a few bytes.
        byte[] hostile = [(byte)MessageKind.RaiseEvent, 1, 1, (byte)ValueTag.Array, 0xC0, 0x84, 0x3D];
        // Assert.Throws accepts this exact exception type, so running out of memory or reading
        // past the end because the claimed length was believed would fail the test.
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode(hostile));
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode([200]));
        Assert.Throws<ProtocolException>(() => MessageCodec.Decode(new byte[ProtocolLimits.MaxMessageBytes + 1]));
    }

    private static void AssertDeepEqual(object? expected, object? actual, string path)
    {
        // Null is settled first, so the cases below can call GetType on both values.
        if (expected == null) { Assert.Null(actual); return; }
        Assert.NotNull(actual);
        switch (expected)
        {
            // The type is compared before the value, so a byte 200 that comes back as an int 200
            // counts as an error.
            case string or int or long or float or bool or byte or Vector3 or Quaternion or Enum:
                Assert.Equal(expected.GetType(), actual.GetType());
                Assert.Equal(expected, actual);
                return;
            case IDictionary table:
                var other = Assert.IsAssignableFrom<IDictionary>(actual);
                // The loop visits the expected keys alone; comparing the counts catches extra
                // entries that it would pass by.
                Assert.Equal(table.Count, other.Count);
                foreach (DictionaryEntry e in table) AssertDeepEqual(e.Value, other[e.Key], $"{path}[{e.Key}]");
                return;
            case Array array:
                // The element type is part of the contract, so arrays with equal contents but
                // different types do not match.
                Assert.Equal(expected.GetType(), actual.GetType());
                var otherArray = (Array)actual;
                Assert.Equal(array.Length, otherArray.Length);
                for (var i = 0; i < array.Length; i++) AssertDeepEqual(array.GetValue(i), otherArray.GetValue(i), $"{path}[{i}]");
                return;
            default:
                Assert.Equal(expected.GetType(), actual.GetType());
                // Messages and the data records inside them are compared property by property,
                // which takes the comparison down into their arrays and tables. Indexers are left
                // out because they cannot be read without an argument.
                foreach (var prop in expected.GetType().GetProperties().Where(p => p.GetIndexParameters().Length == 0 && p.Name != "EqualityContract"))
                    AssertDeepEqual(prop.GetValue(expected), prop.GetValue(actual), $"{path}.{prop.Name}");
                return;
        }
    }
}
