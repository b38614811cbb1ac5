/*
 * Checks that a deletion sent through DeleteObjectRPC reaches the arena of the phones in the room,
 * including one that joins after the call. Install gives a phone the match world and registers a
 * scene builder, so the crates exist on a phone only once Scenes.LoadNow has run there. The online
 * tests connect, join the room and load the scene in that order, then pump the phones with
 * RunUntil because results travel through the room. The offline test skips all of that and asserts
 * straight after the call.
 */
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>The buffered deletion: every phone of the room deletes the object, players who join later too.</summary>
public class BufferedDeletionTests
{
    private const string Scene = "Crates";

    private static void Install(Phone p)
    {
        MatchWorld.Install(p);
        p.App.Scenes.Add(Scene, a =>
        {
            // The component sits on the object with this name because CallBuffered addresses its
            // target by object name, as the refusal test does.
            a.CreateObject(GameManager_script.ObjectName).AddComponent<DeleteObjectRPC>();
            a.CreateObject("crate1");
            a.CreateObject("crate2");
        });
    }

    private static DeleteObjectRPC Deleter(Phone p) => p.Get<DeleteObjectRPC>(GameManager_script.ObjectName)!;

    [Fact]
    public void Every_phone_deletes_the_object_and_a_late_joiner_loading_the_arena_never_sees_it()
    {
        var phones = new Phones(2, Install);
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("crates", 4);
        foreach (var p in phones.All) p.App.Scenes.LoadNow(Scene);

        Deleter(phones[0]).CallRPC_DeleteObjectById("crate1");
        Assert.NotNull(phones[0].App.Find("crate1")); // runs when the room brings it back, as on the others
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find("crate1") == null), 2));
        Assert.All(phones.All, p => Assert.NotNull(p.App.Find("crate2")));

        var late = phones.Add(Install);
        phones.Connect(p => p.Data().PlayerID, late);
        phones.JoinRoom("crates", 4, late);
        // The late phone must hold the one deletion made so far before its arena loads. LoadNow
        // then applies it, and crate1 is already gone with no further frames run.
        Assert.True(phones.RunUntil(() => late.Client.CurrentRoom?.BufferedCalls.Count == 1, 2));
        late.App.Scenes.LoadNow(Scene);
        Assert.Null(late.App.Find("crate1"));
        Assert.NotNull(late.App.Find("crate2"));

        // A call arriving after the late joiner's arena started is carried out live.
        Deleter(phones[1]).CallRPC_DeleteObjectById("crate2");
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find("crate2") == null), 2));
    }

    [Fact]
    public void Only_the_deletion_with_one_text_is_callable_from_the_room()
    {
        var phones = new Phones(2, Install);
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("crates", 4);
        foreach (var p in phones.All) p.App.Scenes.LoadNow(Scene);
        var client = phones[0].Client;
        client.CallBuffered(GameManager_script.ObjectName, "Destroy", "crate1");
        client.CallBuffered(GameManager_script.ObjectName, DeleteObjectRPC.RemoteFunction, 5);
        client.CallBuffered(GameManager_script.ObjectName, DeleteObjectRPC.RemoteFunction, "crate1", "crate2");
        // One refusal for each bad call: a wrong function name, a number in place of the text, and
        // two texts. Waiting for all three on the phone that did not send also shows that the
        // calls had arrived before the crate is checked.
        Assert.True(phones.RunUntil(() => phones[1].Log.Lines.Count(l => l.Message.Contains("refused: only DeleteObjectById")) == 3, 2));
        Assert.All(phones.All, p => Assert.NotNull(p.App.Find("crate1")));
    }

    [Fact]
    public void Offline_the_object_is_deleted_before_the_call_returns()
    {
        var phone = new Phones(1, Install)[0];
        phone.App.Scenes.LoadNow(Scene);
        PhotonSendStatic_scripts.Of(phone.App).offline = true;
        Deleter(phone).CallRPC_DeleteObjectById("crate2");
        Assert.Null(phone.App.Find("crate2"));
        Assert.NotNull(phone.App.Find("crate1"));
    }
}
