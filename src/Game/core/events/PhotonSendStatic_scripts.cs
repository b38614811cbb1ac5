using System.Numerics;
using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// The event sender of one app: one operation per event. Each builds the payload and raises it in the room, or,
/// while <see cref="offline"/> is set, hands an event for all straight to the receiver before returning (an event
/// for the others only is then dropped). Online the sender's own copy of an event for all is handled only when
/// the room service brings it back.
/// </summary>
public sealed class PhotonSendStatic_scripts
{
    private readonly App _app;

    private PhotonSendStatic_scripts(App app) => _app = app;

    /// <summary>The sender of <paramref name="app"/>, made on first use.</summary>
    public static PhotonSendStatic_scripts Of(App app)
    {
        var s = app.GetService<PhotonSendStatic_scripts>();
        if (s == null)
        {
            s = new PhotonSendStatic_scripts(app);
            app.SetService(s);
        }
        return s;
    }

    /// <summary>True during an offline match; set by the match manager when an arena starts.</summary>
    public bool offline;

    /// <summary>The receiver on "GameManagerObject", set by the match manager with <see cref="offline"/>.</summary>
    public ObjectManager_script? ObjectManagerScr;

    /// <summary>Wall-clock epoch milliseconds of this app.</summary>
    public long EpochMilliseconds => _app.Clock.EpochMilliseconds;

    /// <summary>"obj_x_y_z", with "_" and the epoch milliseconds appended when <paramref name="DateTime"/> is set.</summary>
    public string CreateId(Vector3 ObjectPosition, bool DateTime) =>
        NetworkText.CreateId(ObjectPosition, DateTime ? EpochMilliseconds : null);

    // ---- the eighteen events --------------------------------------------------------------------------------

    public void PhotonInstantiateObject(string PrefabName, Vector3 position, Quaternion rotation, string objectName,
        string ParentName, Vector3 LocalPosition, string MasterPlayerID, float SelfDestroyTime) =>
        Raise(NetworkEventCode.ObjectCreation, true, true,
            PrefabName, position, rotation, objectName, ParentName ?? "", LocalPosition, MasterPlayerID ?? "", SelfDestroyTime);

    /// <summary>Destroys the object on the other phones; the caller destroys its own copy.</summary>
    public void PhotonDestroyObject(string objectNameToDelete, float DelayTime) =>
        Raise(NetworkEventCode.ObjectDestruction, false, true, objectNameToDelete, DelayTime);

    public void PhotonMoveObject(string ObjectName, Vector3 position, Quaternion rotation, Vector3 velocity, bool stateFixedUpdate) =>
        Raise(NetworkEventCode.ObjectMove, false, false, ObjectName, position, velocity, rotation, stateFixedUpdate);

    public void UpdateToNetworkScriptSetup(string ObjectName, string MasterPlayerID, bool SendMoveUpdate, float FixMasterResetTimer) =>
        Raise(NetworkEventCode.ObjectMasterChange, true, true, ObjectName, MasterPlayerID, SendMoveUpdate, FixMasterResetTimer);

    public void PhotonInstantiateBomb(string PrefabName, Vector3 position, string objectName, string PlayerID, int BlowDistance,
        float FireSpeed, int DistanceDecrease_forZ, float BombTimer, bool MaginteBombEnable, Color ColorMain, Color ColorGlow) =>
        Raise(NetworkEventCode.BombCreation, true, true, PrefabName, position, objectName, PlayerID, BlowDistance, FireSpeed,
            DistanceDecrease_forZ, BombTimer, MaginteBombEnable, NetworkText.ColorHex(ColorMain), NetworkText.ColorHex(ColorGlow));

    public void PhotonChangeMagniteBombHost(string BombObjectId, string NewHostObjectId) =>
        Raise(NetworkEventCode.MagnetBombHostChange, true, true, BombObjectId, NewHostObjectId);

    public void PhotonHitByFireRegister(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
        string PlayerObjectId_createdBlow, bool HitByBlast) =>
        Raise(NetworkEventCode.FireHit, false, true, objectNameToHit, deleteTime, BlowDistance, BlowVector,
            PlayerObjectId_createdBlow ?? "", HitByBlast);

    public void PhotonDeseaseBombDropTimerSet(string objectNameToUpdateTimer, float TimeToSetup) =>
        Raise(NetworkEventCode.BombDropDiseaseTimer, true, true, objectNameToUpdateTimer, TimeToSetup);

    public void PhotonDeseaseSlowmoTimerSet(string objectNameToUpdateTimer, float TimeToSetup) =>
        Raise(NetworkEventCode.SlowMotionDiseaseTimer, true, true, objectNameToUpdateTimer, TimeToSetup);

    public void PhotonPlayerDestroy(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
        string PlayerObjectId_createdBlow) =>
        Raise(NetworkEventCode.PlayerDeath, true, true, objectNameToHit, deleteTime, BlowDistance, BlowVector,
            PlayerObjectId_createdBlow ?? "");

    public void PhotonPlayerListAdd(string PlayerID, string PlayerName, bool botEnable) =>
        Raise(NetworkEventCode.PlayerListEntry, true, true, PlayerID, PlayerName ?? "", botEnable);

    public void PhotonStartCountdown() => Raise(NetworkEventCode.CountdownStart, true, true);

    public void PhotonNetworkSlowResponseAlert(string PlayerIdTo, string PlayerIdFrom) =>
        Raise(NetworkEventCode.SlowResponseAlert, false, true, PlayerIdTo, PlayerIdFrom);

    public void PhotonNetworkStartSkillNetwork(string PlayerId) =>
        Raise(NetworkEventCode.SkillStart, true, true, PlayerId);

    public void PhotonNetworkStartAnimation(string ObjectName, string TriggerName, float AnimationSpeed) =>
        Raise(NetworkEventCode.AnimationStart, true, true, ObjectName, TriggerName, AnimationSpeed);

    public void PhotonNetworkCreateGrave(string ObjectName, Vector3 position, string PlayerName) =>
        Raise(NetworkEventCode.GraveCreation, true, true, ObjectName, position, PlayerName ?? "");

    public void PhotonNetworkIceCrack(string ObjectName) => Raise(NetworkEventCode.IceCrack, true, true, ObjectName);

    /// <summary>Calls a function with no arguments of a named component on a named object, on every phone or,
    /// with <paramref name="OnlyOther"/>, on every phone but this one.</summary>
    public void PhotonNetworkScriptNetworkCall(string ObjectName, string ScriptName, string FunctionName, bool OnlyOther) =>
        Raise(NetworkEventCode.RemoteComponentCall, !OnlyOther, true, ObjectName, ScriptName, FunctionName);

    // ---- delivery ------------------------------------------------------------------------------------------

    private void Raise(NetworkEventCode code, bool toAll, bool reliable, params object?[] payload)
    {
        if (offline)
        {
            if (!toAll) return;
            if (ObjectManagerScr == null)
            {
                _app.Log.Warn($"offline event {(int)code} dropped: no event receiver in this scene");
                return;
            }
            ObjectManagerScr.OnEventOffline(code, payload);
            return;
        }
        var room = RoomConnection.Of(_app);
        if (room == null || !room.InRoom)
        {
            _app.Log.Warn($"event {(int)code} not sent: not in a room");
            return;
        }
        room.Client.RaiseEvent((byte)code, payload, toAll ? ReceiverGroup.All : ReceiverGroup.Others, reliable);
    }
}
