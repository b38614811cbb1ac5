using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// A second way to delete a shared object: a buffered room call on this component's object (its name is the call's
/// target on every phone), which the room keeps so that a player who joins later deletes the object too. Calls that
/// reached the room before this object existed (a late joiner still loading the arena) run when it is enabled.
/// Offline, or outside a room, the deletion happens at once.
/// </summary>
public sealed class DeleteObjectRPC : Component
{
    /// <summary>The one function other phones may call here.</summary>
    public const string RemoteFunction = "DeleteObjectById";

    private RoomConnection? _listeningTo;

    protected override void OnEnable()
    {
        _listeningTo = RoomConnection.Of(App);
        if (_listeningTo == null) return;
        _listeningTo.BufferedCallReceived += OnCall;
        if (_listeningTo.CurrentRoom is { } room)
            foreach (var call in room.BufferedCalls.ToList()) OnCall(call);
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.BufferedCallReceived -= OnCall;
        _listeningTo = null;
    }

    /// <summary>Deletes <paramref name="ObjId"/> on every phone of the room, now and for those who join later.</summary>
    public void CallRPC_DeleteObjectById(string ObjId)
    {
        var connection = RoomConnection.Of(App);
        if (PhotonSendStatic_scripts.Of(App).offline || connection == null || !connection.InRoom)
        {
            DeleteObjectById(ObjId);
            return;
        }
        connection.Client.CallBuffered(Name, RemoteFunction, ObjId);
    }

    /// <summary>Destroys the scene object of that name at once, if there is one.</summary>
    public void DeleteObjectById(string ObjId)
    {
        var target = Find(ObjId);
        if (target != null) App.World.DestroyNow(target);
    }

    private void OnCall(RoomCall call)
    {
        if (call.Target != Name) return;
        if (call.Method != RemoteFunction || call.Args.Length != 1 || call.Args[0] is not string id)
        {
            App.Log.Warn($"call {call.Target}.{call.Method} refused: only {RemoteFunction} with one text is callable here");
            return;
        }
        DeleteObjectById(id);
    }
}
