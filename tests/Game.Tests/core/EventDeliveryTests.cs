/*
 * Follows events from a phone's sender to the receivers that act on them. Online, an event travels
 * through the room and returns even to the phone that sent it, so the tests pump all phones with
 * RunUntil; offline, the sender hands it over before the call returns and the tests assert at
 * once. Phones have to connect, join the room and load the event arena before anything is sent.
 * The last tests send malformed or forbidden events and check that the world stays as it was and
 * that the refusal is logged.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>How events reach the receivers: through the room online, straight to the receiver offline.</summary>
public class EventDeliveryTests
{
    /// <summary>
    /// Gives two phones in the same room with the event arena loaded. The arena comes last, so its
    /// receivers start with the room already joined.
    /// </summary>
    private static Phones OnlinePair()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("events", 4);
        foreach (var p in phones.All) p.LoadEventArena(offline: false);
        return phones;
    }

    [Fact]
    public void Online_a_created_object_exists_on_the_sender_only_once_the_event_came_back()
    {
        var phones = OnlinePair();
        var (a, b) = (phones[0], phones[1]);
        a.Sender().PhotonInstantiateObject("SyncBox", new Vector3(2, 0, 3), Quaternion.Identity, "crate", "", Vector3.Zero, "master-x", 0f);
        // Nothing has been pumped yet, so the sender must not have taken a shortcut and built its
        // own copy. It creates the crate from the returning event, like the other phone.
        Assert.Null(a.App.Find("crate"));

        Assert.True(phones.RunUntil(() => a.App.Find("crate") != null && b.App.Find("crate") != null, 2));
        foreach (var p in phones.All)
        {
            var crate = p.App.Find("crate")!;
            Assert.Equal(new Vector3(2, 0, 3), crate.Position);
            Assert.Equal("master-x", crate.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID);
            // The receiver must register the very object it created, since its dictionary is keyed
            // by the name that events carry.
            Assert.Same(crate, p.Receiver()!.MovingObjectDict["crate"]);
        }
    }

    [Fact]
    public void Offline_a_created_object_exists_when_the_send_returns()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        var receiver = phone.LoadEventArena(offline: true);
        phone.Sender().PhotonInstantiateObject("Box", new Vector3(1, 0, 1), Quaternion.Identity, "box", "", Vector3.Zero, "", 0f);
        Assert.NotNull(phone.App.Find("box"));
        Assert.True(receiver.MovingObjectDict.ContainsKey("box"));
    }

    [Fact]
    public void Offline_events_for_the_others_have_no_effect()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        var receiver = phone.LoadEventArena(offline: true);
        phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted = true;
        var gm = phone.App.Find(GameManager_script.ObjectName)!.AddComponent<GameManager_script>();
        var results = phone.App.CreateObject("results");
        // RoundEnd shows FinalScoreObj. Starting it hidden turns its active state into the sign
        // that the remote call ran.
        results.SetActive(false);
        gm.FinalScoreObj = results;
        var box = phone.App.CreateObject("box");
        var sender = phone.Sender();

        sender.PhotonDestroyObject("box", 0f);
        sender.PhotonMoveObject("box", new Vector3(5, 5, 5), Quaternion.Identity, Vector3.Zero, true);
        sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, "GameManager_script", "RoundEnd", OnlyOther: true);
        // Runs a few frames, so that an effect put off to a later frame would also show up before
        // the checks.
        phone.App.Run(3);

        Assert.NotNull(phone.App.Find("box"));
        Assert.Equal(Vector3.Zero, box.Position);
        Assert.False(results.ActiveSelf);
        Assert.DoesNotContain("box", receiver.MovingObjectDict.Keys);

        // The same call without the OnlyOther restriction does run. This proves that the silence
        // above came from the flag and not from a wrong object or method name.
        sender.PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, "GameManager_script", "RoundEnd", OnlyOther: false);
        Assert.True(results.ActiveSelf);
    }

    [Fact]
    public void Online_a_remote_call_for_the_others_runs_everywhere_but_on_the_sender()
    {
        var phones = new Phones(3, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("calls", 4);
        var panels = new List<SceneObject>();
        foreach (var p in phones.All)
        {
            p.LoadEventArena(offline: false);
            var gm = p.App.Find(GameManager_script.ObjectName)!.AddComponent<GameManager_script>();
            var results = p.App.CreateObject("results");
            results.SetActive(false);
            gm.FinalScoreObj = results;
            panels.Add(results);
        }
        phones[1].Sender().PhotonNetworkScriptNetworkCall(GameManager_script.ObjectName, "GameManager_script", "RoundEnd", OnlyOther: true);
        Assert.True(phones.RunUntil(() => panels[0].ActiveSelf && panels[2].ActiveSelf, 2));
        // The wait above ends when the two others have reacted. Another half second gives an event
        // wrongly addressed to the sender time to arrive, or the check that its panel is hidden
        // would prove little.
        phones.RunSeconds(0.5f);
        Assert.False(panels[1].ActiveSelf);
    }

    [Fact]
    public void Payloads_of_every_kind_survive_the_wire()
    {
        var phones = OnlinePair();
        var (a, b) = (phones[0], phones[1]);
        // Objects travel as names. Both phones need an "owner", and the bomb on the receiving
        // phone must point to that phone's own object, which the Same checks confirm.
        var owner = b.App.CreateObject("owner");
        a.App.CreateObject("owner");
        // The numbers, the flag and the colours are set to values that the assertions below can
        // tell apart, so a field lost or swapped on the way is noticed.
        a.Sender().PhotonInstantiateBomb(MatchWorld.TestBomb, new Vector3(1, 0.5f, -2), "bomb1", "owner", 3, 2.5f, 1, 2.9f, true,
            new Color(1, 0, 0), Color.FromBytes(0x12, 0x34, 0x56, 0x78));
        Assert.True(phones.RunUntil(() => b.App.Find("bomb1") != null, 2));

        var bomb = b.App.Find("bomb1")!;
        var setup = bomb.GetComponent<bomb_setup_script>()!;
        Assert.Same(owner, setup.PlayerObject);
        Assert.Same(owner, setup.PlayerObjectBombCountReturn);
        Assert.Equal((3, 2.5f, 1, 2.9f, true), (setup.BlowDistance, setup.FireSpeed, setup.DistanceDecrease_forZ, setup.BombTimer, setup.MaginteBombEnable));
        Assert.Equal(new Color(1, 0, 0), setup.ColorMain);
        // The glow colour is compared as text, two hex digits per channel in the order red, green,
        // blue, alpha: bytes 12, 34, 56, 78 read "12345678". This avoids comparing the fractions
        // the bytes turn into.
        Assert.Equal("12345678", NetworkText.ColorHex(setup.ColorGlow));
        Assert.Equal(new Vector3(1, 0.5f, -2), bomb.Position);
    }

    [Fact]
    public void A_malformed_event_from_a_peer_is_dropped_and_logged()
    {
        var phones = OnlinePair();
        var (a, b) = (phones[0], phones[1]);
        // Raised on the client directly, because the sender's typed methods couldn't build such a
        // payload: a number stands where PhotonInstantiateObject takes a position, and the rest is
        // absent.
        a.Client.RaiseEvent((byte)NetworkEventCode.ObjectCreation, ["SyncBox", 12], Cellblast.Rooms.ReceiverGroup.Others, true);
        a.Client.RaiseEvent(99, ["x"], Cellblast.Rooms.ReceiverGroup.Others, true);
        Assert.True(phones.RunUntil(() => b.Log.Contains("event 1 dropped"), 2));
        Assert.Null(b.App.Find("SyncBox"));
    }

    [Fact]
    public void A_phone_cannot_create_enter_or_kill_another_players_character()
    {
        var phones = OnlinePair();
        var (a, b) = (phones[0], phones[1]);
        var victim = b.Data().PlayerID;
        // The owner creates its own character first, and both phones must have it before the
        // forged events go out. Otherwise there would be nothing to duplicate or kill.
        b.Sender().PhotonInstantiateObject("PlayerPrefab_utkonos_golub", Vector3.Zero, Quaternion.Identity, victim, "", Vector3.Zero, victim, 0f);
        Assert.True(phones.RunUntil(() => a.App.Find(victim) != null && b.App.Find(victim) != null, 2));

        // The forged creation uses another prefab and another position, so a copy that got through
        // would show in the object count or as a moved character.
        a.Sender().PhotonInstantiateObject("PlayerPrefab_utkonos_krasn", Vector3.One, Quaternion.Identity, victim, "", Vector3.Zero, victim, 0f);
        a.Sender().PhotonPlayerDestroy(victim, 0f, 1, Vector3.UnitX, a.Data().PlayerID);
        phones.RunSeconds(0.5f);
        foreach (var p in phones.All)
        {
            Assert.Equal(1, p.App.World.Objects.Count(o => !o.IsDestroyed && o.Name == victim));
            Assert.Equal(Vector3.Zero, p.App.Find(victim)!.Position);
            // The refusal is expected in the log of both phones, the forging one included, because
            // its own event comes back through the room and is checked there as well.
            Assert.True(p.Log.Contains("dropped: it names another player's character"));
        }

        // The same death event sent by the owner is accepted, so the check depends on who sends
        // and not on the event. The wait is longer because a character is removed only some time
        // after its death event.
        b.Sender().PhotonPlayerDestroy(victim, 0f, 1, Vector3.UnitX, a.Data().PlayerID);
        Assert.True(phones.RunUntil(() => a.App.Find(victim) == null && b.App.Find(victim) == null, 4));
    }
}
