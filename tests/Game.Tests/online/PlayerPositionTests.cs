/*
 * Checks the position mirror between two connected phones, with one ball that phone A owns and
 * phone B copies. Pair sets this up for both tests: it registers the ball template on each phone,
 * joins a room, loads the arena, creates the ball and waits until both phones have it. One test
 * moves the owner's ball and watches the copy while time runs; the other hands states straight to
 * ReadState on the copy, without the network.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online;

/// <summary>Mirroring through the observed-object stream: the owner writes ten floats only when something
/// changed, the others take position, velocity and angles at once, and only from the owner.</summary>
public class PlayerPositionTests
{
    private const string Ball = "ObservedBall";

    private static (Phones Phones, Phone A, Phone B) Pair()
    {
        var phones = new Phones(2, p =>
        {
            MatchWorld.Install(p);
            p.App.Templates.Register(Ball, a =>
            {
                var o = a.CreateObject(Ball);
                // No gravity, so the ball moves only with the velocity a test gives it and can
                // come fully to rest.
                o.Add(new Rigidbody { UseGravity = false });
                o.AddComponent<PlayerPosition_script>();
                return o;
            });
        });
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("observed", 4);
        foreach (var p in phones.All) p.LoadEventArena(offline: false);
        var (a, b) = (phones[0], phones[1]);
        // Named by a's player ID, so a owns it.
        a.Sender().PhotonInstantiateObject(Ball, new Vector3(1, 0, 1), Quaternion.Identity, a.Data().PlayerID, "", Vector3.Zero, "", 0f);
        if (!phones.RunUntil(() => phones.All.All(p => p.App.Find(a.Data().PlayerID) != null), 3)) throw new TimeoutException("no ball");
        phones.RunSeconds(0.2f);
        return (phones, a, b);
    }

    [Fact]
    public void The_owners_state_reaches_the_other_phone_at_once_and_nothing_is_written_while_it_rests()
    {
        var (phones, a, b) = Pair();
        var name = a.Data().PlayerID;
        var own = a.App.Find(name)!;
        var copy = b.App.Find(name)!;
        var mirror = copy.GetComponent<PlayerPosition_script>()!;
        Assert.True(own.GetComponent<PlayerPosition_script>()!.IsMine);
        Assert.False(mirror.IsMine);

        own.GetComponent<Rigidbody>()!.Velocity = new Vector3(2, 0, -1);
        own.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        phones.RunSeconds(0.5f);
        own.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 0.5f);
        phones.RunSeconds(0.3f);

        var state = mirror.position_speed_arr!;
        Assert.Equal(PlayerPosition_script.StateLength, state.Length);
        Assert.Equal(new Vector3(0, 0, 0.5f), copy.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(90f, copy.Transform.LocalEulerAngles.Y, 3);
        // The copy may trail a moving ball: at 0.5 units a second, 0.05 is the way covered in a
        // tenth of a second. Once the ball has stopped, the positions must be exactly equal.
        Assert.InRange(Vector3.Distance(own.Position, copy.Position), 0f, 0.05f);

        own.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        phones.RunSeconds(0.3f);
        Assert.Equal(own.Position, copy.Position);
        Assert.Equal(Vector3.Zero, copy.GetComponent<Rigidbody>()!.Velocity);
        var lastArrived = mirror.position_speed_arr;
        phones.RunSeconds(1);
        // Compares the array itself, not its numbers: an arriving state brings another array, so
        // finding the same one after a second means that nothing came.
        Assert.Same(lastArrived, mirror.position_speed_arr);
        Assert.Null(own.GetComponent<PlayerPosition_script>()!.WriteState());
    }

    /// <summary>
    /// The first row is a complete state from the wrong sender; the others come from the owner but
    /// hold a NaN or only five of the ten numbers.
    /// </summary>
    public static TheoryData<string, float[]> IgnoredStates => new()
    {
        { "not the owner", [5, 0, 5, 0, 0, 0, 0, 0, 0, 0] },
        { "owner", [5, 0, float.NaN, 0, 0, 0, 0, 0, 0, 0] },
        { "owner", [5, 0, 5, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(IgnoredStates))]
    public void A_state_from_anyone_but_the_owner_or_not_a_full_set_of_numbers_is_ignored(string from, float[] state)
    {
        var (_, a, b) = Pair();
        var copy = b.App.Find(a.Data().PlayerID)!;
        var before = copy.Position;
        var room = b.Client.CurrentRoom!;
        // ReadState runs on phone B, so the owner has to be the player object that B's room holds
        // for A's actor number; B's own local player serves as the wrong sender.
        var sender = from == "owner" ? room.GetPlayer(a.Client.LocalPlayer.ActorNumber) : b.Client.LocalPlayer;
        copy.GetComponent<PlayerPosition_script>()!.ReadState(state, sender);
        Assert.Equal(before, copy.Position);

        // The same numbers from the owner, complete, are taken.
        copy.GetComponent<PlayerPosition_script>()!.ReadState([5, 0, 5, 0, 0, 0, 0, 0, 0, 0], room.GetPlayer(a.Client.LocalPlayer.ActorNumber));
        Assert.Equal(new Vector3(5, 0, 5), copy.Position);
    }
}
