/*
 * Checks how the receiver ties names to scene objects when creation, move, player list and remote
 * call events arrive. Each scene test starts from one phone in an offline arena, sends through its
 * sender or feeds a move to the receiver, and reads MovingObjectDict or the scene. An entry can
 * hold an object or null; null records that a name was looked for and not found, and the rules for
 * replacing an entry depend on which it is. The last checks cover the remote call table and the
 * text of generated names.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.core;

/// <summary>The receiver's registry, its collision rules and the events that create, find or wait for objects.</summary>
public class ObjectRegistryTests
{
    /// <summary>
    /// In this offline arena the sender's events are handled before the call returns, so tests can
    /// read the registry right after a creation without running a frame.
    /// </summary>
    private static (Phone phone, ObjectManager_script receiver, PhotonSendStatic_scripts sender) Offline()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        var receiver = phone.LoadEventArena(offline: true);
        return (phone, receiver, phone.Sender());
    }

    /// <summary>
    /// Uses direct placement, so an applied move shows at once as the object's exact position, with
    /// no steering in between.
    /// </summary>
    private static void Move(ObjectManager_script r, string name, Vector3 p) =>
        r.OnEvent(new RoomEvent((byte)NetworkEventCode.ObjectMove, GameEventCodec.Encode(new ObjectMoveEvent(name, p, Vector3.Zero, Quaternion.Identity, true)), 2, null));

    [Fact]
    public void Creation_replaces_an_entry_of_the_same_name()
    {
        var (phone, receiver, sender) = Offline();
        sender.PhotonInstantiateObject("Box", new Vector3(1, 0, 0), Quaternion.Identity, "twin", "", Vector3.Zero, "", 0f);
        var first = receiver.MovingObjectDict["twin"];
        sender.PhotonInstantiateObject("Box", new Vector3(2, 0, 0), Quaternion.Identity, "twin", "", Vector3.Zero, "", 0f);
        var second = receiver.MovingObjectDict["twin"];
        Assert.NotSame(first, second);
        Assert.Equal(new Vector3(2, 0, 0), second!.Position);
    }

    [Fact]
    public void Bomb_and_grave_creation_keep_the_first_entry_of_a_name()
    {
        var (phone, receiver, sender) = Offline();
        sender.PhotonInstantiateBomb(MatchWorld.TestBomb, new Vector3(1, 0, 1), "bomb", "nobody", 2, 1, 0, 3, false, Color.White, Color.White);
        var firstBomb = receiver.MovingObjectDict["bomb"];
        sender.PhotonInstantiateBomb(MatchWorld.TestBomb, new Vector3(4, 0, 4), "bomb", "nobody", 2, 1, 0, 3, false, Color.White, Color.White);
        Assert.Same(firstBomb, receiver.MovingObjectDict["bomb"]);
        // The second bomb does exist in the scene; it is just not registered, so the name still
        // leads to the first.
        Assert.Equal(2, phone.App.World.Objects.Count(o => o.Name == "bomb" && !o.IsDestroyed));

        var at = new Vector3(2, 0.5f, -3);
        sender.PhotonNetworkCreateGrave(MatchWorld.TestGrave, at, "Bob");
        sender.PhotonNetworkCreateGrave(MatchWorld.TestGrave, at, "Bob");
        // The name is built from the prefab name, the position with one decimal and the player's
        // name, so two graves of one player at one spot share it.
        const string graveName = MatchWorld.TestGrave + "(2.0, 0.5, -3.0)Bob";
        var grave = receiver.MovingObjectDict[graveName]!;
        Assert.Equal(grave, phone.App.World.Objects.First(o => o.Name == graveName));
        Assert.Equal("R.I.P\nBob", grave.GetComponentInChildren<PlayerNameSetup>()!.PlayerName);
        Assert.Equal("R.I.P\nBob", grave.GetComponentInChildren<UiLabel>()!.Text);
    }

    [Fact]
    public void A_bomb_name_left_empty_by_an_early_move_is_filled_by_the_bomb()
    {
        var (phone, receiver, sender) = Offline();
        Move(receiver, "late-bomb", new Vector3(3, 0, 3));
        // Only the key is checked here: its value is null, because no object had that name when
        // the move came. Bomb creation keeps a live entry but must fill a null one.
        Assert.True(receiver.MovingObjectDict.ContainsKey("late-bomb"));
        sender.PhotonInstantiateBomb(MatchWorld.TestBomb, Vector3.Zero, "late-bomb", "nobody", 2, 1, 0, 3, false, Color.White, Color.White);
        Assert.NotNull(receiver.MovingObjectDict["late-bomb"]);
    }

    [Fact]
    public void A_move_for_an_unknown_name_leaves_an_empty_entry_that_only_creation_replaces()
    {
        var (phone, receiver, sender) = Offline();
        Move(receiver, "ghost", new Vector3(1, 0, 0));
        Assert.Null(receiver.MovingObjectDict["ghost"]);

        // Created directly in the scene, so the registry is not told. The null entry stops a new
        // search by name, and the next move leaves this object at the origin.
        var ghost = phone.App.CreateObject("ghost");
        Move(receiver, "ghost", new Vector3(9, 0, 9));
        Assert.Equal(Vector3.Zero, ghost.Position);

        sender.PhotonInstantiateObject("Box", Vector3.Zero, Quaternion.Identity, "ghost", "", Vector3.Zero, "", 0f);
        // Taken from the registry and not by name from the scene, where two objects are now called
        // "ghost".
        var created = receiver.MovingObjectDict["ghost"]!;
        Move(receiver, "ghost", new Vector3(9, 0, 9));
        Assert.Equal(new Vector3(9, 0, 9), created.Position);
    }

    [Fact]
    public void Creation_under_a_parent_uses_the_local_position_and_without_one_the_world_position()
    {
        var (phone, receiver, sender) = Offline();
        var parent = phone.App.CreateObject("carrier");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // The call carries both a world and a local position. With the carrier at (10, 0, 0) the
        // local (0, 2, 0) gives (10, 2, 0) and (1, 1, 1) is ignored; for "orphan" the parent is
        // not found, so (1, 1, 1) counts.
        sender.PhotonInstantiateObject("Box", new Vector3(1, 1, 1), Quaternion.Identity, "child", "carrier", new Vector3(0, 2, 0), "", 0f);
        sender.PhotonInstantiateObject("Box", new Vector3(1, 1, 1), Quaternion.Identity, "orphan", "missing", new Vector3(0, 2, 0), "", 0f);

        var child = phone.App.Find("child")!;
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(10, 2, 0), child.Position);
        var orphan = phone.App.Find("orphan")!;
        Assert.Null(orphan.Transform.Parent);
        Assert.Equal(new Vector3(1, 1, 1), orphan.Position);
    }

    [Fact]
    public void Self_destroy_delay_removes_the_created_object()
    {
        var (phone, _, sender) = Offline();
        // The last argument is the delay in seconds. 0.5 s is 30 frames, which lies between the
        // checks at 20 and 40 frames; the tests that pass 0 keep their object.
        sender.PhotonInstantiateObject("Box", Vector3.Zero, Quaternion.Identity, "flash", "", Vector3.Zero, "", 0.5f);
        phone.App.Run(20);
        Assert.NotNull(phone.App.Find("flash"));
        phone.App.Run(20);
        Assert.Null(phone.App.Find("flash"));
    }

    [Fact]
    public void A_received_bomb_is_locked_to_its_owner_for_half_a_second()
    {
        var (phone, _, sender) = Offline();
        sender.PhotonInstantiateBomb(MatchWorld.TestBomb, Vector3.Zero, "b", "PlayerID_owner", 2, 1, 0, 3, false, Color.White, Color.White);
        var sync = phone.App.Find("b")!.GetComponent<UpdateToNetwork_script>()!;
        Assert.Equal("PlayerID_owner", sync.MasterPlayerID);
        Assert.True(sync.FixMasterPlayerID);
        Assert.Equal(phone.App.Clock.EpochMilliseconds, sync.UpdateFromNetworkTime);
        phone.App.Run(24); // 0.4 s
        Assert.True(sync.FixMasterPlayerID);
        // Brings the total to 33 frames, 0.55 s, just past the end of the lock.
        phone.App.Run(9);
        Assert.False(sync.FixMasterPlayerID);
    }

    [Fact]
    public void A_player_list_entry_waits_for_its_character_then_names_it_and_wakes_a_bot()
    {
        var (phone, _, sender) = Offline();
        // Added disabled, since the test needs it only to hold PlayersObjectList.
        var gm = phone.App.Find(GameManager_script.ObjectName)!.Add(new GameManager_script { Enabled = false });
        sender.PhotonPlayerListAdd("BotPlayer7", "Sparky", true);
        phone.App.Run(60);
        Assert.Empty(gm.PlayersObjectList);

        // The character takes the ID the waiting entry asked for. That name is what joins the two,
        // so it must match exactly.
        sender.PhotonInstantiateObject("PlayerPrefab_utkonos_krasn", Vector3.Zero, Quaternion.Identity, "BotPlayer7", "", Vector3.Zero, "", 0f);
        phone.App.Run(70); // found at the next search, entered half a second later
        var bot = phone.App.Find("BotPlayer7")!;
        Assert.Equal([bot], gm.PlayersObjectList);
        Assert.Equal("Sparky", bot.GetComponentInChildren<PlayerNameSetup>()!.PlayerName);
        Assert.True(bot.GetComponent<playerSetup_script>()!.BotObj!.ActiveSelf);
    }

    /// <summary>
    /// The near misses show that the whole function name counts: the one ending in 3 passes, while
    /// the same name with no ending or with X does not.
    /// </summary>
    [Theory]
    [InlineData("GameManager_script", "Start", false)]
    [InlineData("GameManager_script", "RoundEnd", true)]
    [InlineData("Lvl2_animationManager", "FirewallSincTimeCounterRestart3", true)]
    [InlineData("Lvl2_animationManager", "FirewallSincTimeCounterRestart", false)]
    [InlineData("Lvl2_animationManager", "FirewallSincTimeCounterRestartX", false)]
    [InlineData("ShieldScript", "ShiledOffFunc", true)]
    [InlineData("PlayerDataManager_script", "MakePlayerID", false)]
    public void Remote_calls_reach_only_the_functions_of_the_table(string component, string function, bool allowed) =>
        Assert.Equal(allowed, RemoteCallTable.IsAllowed(component, function));

    [Fact]
    public void A_remote_call_outside_the_table_is_refused_and_logged()
    {
        var (phone, _, sender) = Offline();
        var gm = phone.App.Find(GameManager_script.ObjectName)!.Add(new GameManager_script { Enabled = false });
        gm.StartCountTimer = 5;
        sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, "GameManager_script", "StartCountdown", false);
        Assert.False(gm.CountdownStarted);
        // The log wording is part of this check, so changing the message breaks the test.
        Assert.True(phone.Log.Contains("remote call GameManager_script.StartCountdown refused"));
    }

    /// <summary>
    /// The second row holds the edge cases: negative zero is written without its sign, and
    /// 1234567.8 is rounded to 1234568 because its seven digits are used up before the decimal
    /// point.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, -3.25f, "obj_1.5_0_-3.25")]
    [InlineData(-0f, 0.1f, 1234567.8f, "obj_0_0.1_1234568")]
    [InlineData(2f, 0.5f, -3f, "obj_2_0.5_-3")]
    public void Object_names_write_coordinates_with_seven_significant_digits(float x, float y, float z, string expected)
    {
        Assert.Equal(expected, NetworkText.CreateId(new Vector3(x, y, z), null));
        // A number given as second argument is appended after an underscore; null appends nothing.
        Assert.Equal(expected + "_1767000000123", NetworkText.CreateId(new Vector3(x, y, z), 1767000000123));
    }
}
