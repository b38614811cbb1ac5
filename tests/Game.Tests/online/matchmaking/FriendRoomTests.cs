/*
 * Plays friend matches, in which phones with the same RoomId meet in a room of that name instead
 * of searching by rating. The first tests set the ID on the matchmaking directly and follow the
 * phones into a shared room, a full room and a wait that ends alone. The last two go through the
 * input field, whose guard checks the text when editing ends and passes the accepted or replaced
 * ID on to the matchmaking. The field needs one step after its components are added, before any
 * text is typed.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.matchmaking;

/// <summary>The friend match: a fixed room ID brings chosen players together, and the field guards the ID.</summary>
public class FriendRoomTests
{
    /// <summary>
    /// The stranger starts between the two friends, so it is looking for a room while the friends
    /// are still gathering.
    /// </summary>
    [Fact]
    public void A_room_id_brings_two_chosen_players_together_while_a_third_on_the_server_stays_out()
    {
        var phones = MatchmakingRig.Make(3);
        var (a, b, stranger) = (phones[0], phones[1], phones[2]);
        foreach (var p in new[] { a, b })
        {
            p.Matchmaking().RoomId = "fox42cub";
            p.Matchmaking().ExpectedPlayersToStart = 2;
        }
        a.Matchmaking().StartMatchMaking();
        stranger.Matchmaking().StartMatchMaking();
        b.Matchmaking().StartMatchMaking();
        // The stranger has no partner and reaches an arena only after its own wait runs out, which
        // is why the limit is as long as 15 s.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.InArena()), 15));
        Assert.Equal(("fox42cub", "fox42cub"), (a.Room()!.Name, b.Room()!.Name));
        Assert.NotEqual("fox42cub", stranger.Room()!.Name);
        Assert.Equal(1, stranger.Room()!.PlayerCount);
        Assert.True(a.Logged("Friend match detected"));
        Assert.Contains("PhotonConnect.ConnectingToRoomId fox42cub", a.Messages());
        // Friend rooms live outside the rating lobby: the stranger's searches never listed it.
        Assert.False(stranger.Logged("R1: "));
    }

    [Fact]
    public void A_third_player_with_the_id_of_a_full_friend_room_is_turned_away_and_disconnected()
    {
        var phones = MatchmakingRig.Make(3);
        foreach (var p in phones.All)
        {
            p.Matchmaking().RoomId = "fox42cub";
            p.Matchmaking().ExpectedPlayersToStart = 2;
        }
        phones[0].Matchmaking().StartMatchMaking();
        phones[1].Matchmaking().StartMatchMaking();
        // The third phone must not start before both places are taken, or it could get one of them
        // and the refusal would fall on another phone.
        Assert.True(phones.RunUntil(() => phones[0].Room()?.PlayerCount == 2, 5));
        phones[2].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[2].Logged("Callback recived OnJoinRoomFailed()"), 5));
        // A refused phone does not stay connected or fall back to a rating search: its client is
        // offline within a second.
        Assert.True(phones.RunUntil(() => !phones[2].Client.IsConnected, 1));
        // Only the start of the message is compared, as the text after it is left open.
        Assert.Contains(phones[2].Messages(), m => m.StartsWith("<color=yellow>PhotonConnect.JoinRoomFailed ", StringComparison.Ordinal));
    }

    [Fact]
    public void Alone_in_a_friend_room_when_the_wait_ends_the_phone_goes_back_into_the_same_room()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        phone.Matchmaking().RoomId = "fox42cub";
        phone.Matchmaking().MaxExpiredTime = 2;
        phone.Matchmaking().StartMatchMaking();
        // The second timeout is the proof: the phone can reach it only by entering a room again
        // after the first and waiting there for another 2 s. Ten seconds cover both waits and the
        // joins.
        Assert.True(phones.RunUntil(() => phone.LoggedCount("Room timeout expired. LeaveRoom start StartMatchMaking again") == 2, 10));
        // A lone player in a friend room is not sent into an arena when the time is up, unlike one
        // found by rating.
        Assert.Equal(0, phone.Scene());
        Assert.True(phones.RunUntil(() => phone.Client.InRoom, 2));
        Assert.Equal("fox42cub", phone.Room()!.Name);
    }

    [Fact]
    public void A_refused_room_id_never_reaches_the_server_and_the_replacement_is_the_room_played()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        var field = phone.App.CreateObject("RoomIdField");
        var input = field.AddComponent<UiInputField>();
        var guard = field.AddComponent<TMPEndEditInputField_RoomID>();
        phone.App.Step(Phones.Frame);
        // Six characters is an allowed length, so it is the space and the exclamation mark that
        // get this text refused.
        input.Text = "ab 12!";
        input.Focus();
        // The guard acts when editing ends, so the replacement is in place before matchmaking
        // starts and reads the ID.
        input.EndEditing();
        phone.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phone.Client.InRoom, 5));
        Assert.Equal(guard.roomId, phone.Room()!.Name);
        // The replacement is a six-digit number that does not begin with zero, from 100000 to
        // 999999.
        Assert.Matches("^[1-9][0-9]{5}$", phone.Room()!.Name);
        // A single room on the server shows that the refused text did not open one of its own.
        Assert.Equal(1, phones.Server.Core.RoomCount);
    }

    /// <summary>
    /// Most refused cases break one rule each: "12 345 6" and "room/../42" have an allowed length
    /// and fail on their characters, while 12345 and the 17-digit number fail on length alone.
    /// </summary>
    [Theory]
    [InlineData("424242", true)]
    [InlineData("fox42cub", true)]
    [InlineData("12345", false)] // too short
    [InlineData("123456", false)] // too easy
    [InlineData("000000", false)]
    [InlineData("654321", false)]
    [InlineData("12 345 6", false)] // spaces
    [InlineData("room/../42", false)]
    [InlineData("ёжик42", false)]
    [InlineData("12345678901234567", false)] // too long
    public void The_field_takes_plain_ids_and_replaces_the_rest_with_a_new_number(string typed, bool taken)
    {
        var phone = MatchmakingRig.Make(1)[0];
        var field = phone.App.CreateObject("RoomIdField");
        var input = field.AddComponent<UiInputField>();
        var guard = field.AddComponent<TMPEndEditInputField_RoomID>();
        phone.App.Step(Phones.Frame);
        // The field already holds a generated ID before anything is typed, so friend mode never
        // starts without one.
        var first = guard.roomId;
        Assert.Matches("^[1-9][0-9]{5}$", first);
        Assert.Equal(first, phone.Matchmaking().RoomId); // enabling the field switches to friend mode

        input.Text = typed;
        input.Focus();
        input.EndEditing();
        var now = guard.roomId;
        // Accepted text is kept exactly as typed; refused text gives way to a new number and a
        // message tells the player.
        if (taken) Assert.Equal(typed, now);
        else
        {
            Assert.Matches("^[1-9][0-9]{5}$", now);
            Assert.Contains("MainMenu.RoomIdWrongRoomIdFormat", phone.Messages());
        }
        // The visible text, the matchmaking and the stored setting must agree, or the player would
        // pass on an ID that differs from the room being joined.
        Assert.Equal(now, input.Text);
        Assert.Equal(now, phone.Matchmaking().RoomId);
        Assert.Equal(now, phone.App.Settings.GetString("roomId"));

        // Enabled again, the field brings back the stored ID; the clear button leaves friend mode.
        field.SetActive(false);
        // Switching the object off and on enables the field anew, and this time it must read the
        // stored ID rather than make another.
        field.SetActive(true);
        Assert.Equal(now, guard.roomId);
        field.AddComponent<ClearRoomIdAtPhoton>().ClearRoomId();
        Assert.Equal("", phone.Matchmaking().RoomId);
    }
}
