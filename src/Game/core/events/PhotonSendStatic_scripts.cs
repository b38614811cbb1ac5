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

    // ---- the events ----------------------------------------------------------------------------------------

    public void PhotonInstantiateObject(string PrefabName, Vector3 position, Quaternion rotation, string objectName,
        string ParentName, Vector3 LocalPosition, string MasterPlayerID, float SelfDestroyTime) =>
        Raise(new ObjectCreationEvent(PrefabName, position, rotation, objectName, ParentName, LocalPosition, MasterPlayerID, SelfDestroyTime), toAll: true);

    /// <summary>Destroys the object on the other phones; the caller destroys its own copy.</summary>
    public void PhotonDestroyObject(string objectNameToDelete, float DelayTime) =>
        Raise(new ObjectDestructionEvent(objectNameToDelete, DelayTime), toAll: false);

    public void PhotonMoveObject(string ObjectName, Vector3 position, Quaternion rotation, Vector3 velocity, bool stateFixedUpdate) =>
        Raise(new ObjectMoveEvent(ObjectName, position, velocity, rotation, stateFixedUpdate), toAll: false);

    public void UpdateToNetworkScriptSetup(string ObjectName, string MasterPlayerID, bool SendMoveUpdate, float FixMasterResetTimer) =>
        Raise(new ObjectMasterChangeEvent(ObjectName, MasterPlayerID, SendMoveUpdate, FixMasterResetTimer), toAll: true);

    public void PhotonInstantiateBomb(string PrefabName, Vector3 position, string objectName, string PlayerID, int BlowDistance,
        float FireSpeed, int DistanceDecrease_forZ, float BombTimer, bool MaginteBombEnable, Color ColorMain, Color ColorGlow) =>
        Raise(new BombCreationEvent(PrefabName, position, objectName, PlayerID, BlowDistance, FireSpeed, DistanceDecrease_forZ,
            BombTimer, MaginteBombEnable, ColorMain, ColorGlow), toAll: true);

    public void PhotonChangeMagniteBombHost(string BombObjectId, string NewHostObjectId) =>
        Raise(new MagnetBombHostChangeEvent(BombObjectId, NewHostObjectId), toAll: true);

    public void PhotonHitByFireRegister(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
        string PlayerObjectId_createdBlow, bool HitByBlast) =>
        Raise(new FireHitEvent(objectNameToHit, deleteTime, BlowDistance, BlowVector, PlayerObjectId_createdBlow, HitByBlast), toAll: false);

    public void PhotonDeseaseBombDropTimerSet(string objectNameToUpdateTimer, float TimeToSetup) =>
        Raise(new BombDropDiseaseTimerEvent(objectNameToUpdateTimer, TimeToSetup), toAll: true);

    public void PhotonDeseaseSlowmoTimerSet(string objectNameToUpdateTimer, float TimeToSetup) =>
        Raise(new SlowMotionDiseaseTimerEvent(objectNameToUpdateTimer, TimeToSetup), toAll: true);

    public void PhotonPlayerDestroy(string objectNameToHit, float deleteTime, int BlowDistance, Vector3 BlowVector,
        string PlayerObjectId_createdBlow) =>
        Raise(new PlayerDeathEvent(objectNameToHit, deleteTime, BlowDistance, BlowVector, PlayerObjectId_createdBlow), toAll: true);

    public void PhotonPlayerListAdd(string PlayerID, string PlayerName, bool botEnable) =>
        Raise(new PlayerListEntryEvent(PlayerID, PlayerName, botEnable), toAll: true);

    public void PhotonStartCountdown() => Raise(new CountdownStartEvent(), toAll: true);

    public void PhotonNetworkSlowResponseAlert(string PlayerIdTo, string PlayerIdFrom) =>
        Raise(new SlowResponseAlertEvent(PlayerIdTo, PlayerIdFrom), toAll: false);

    public void PhotonNetworkStartSkillNetwork(string PlayerId) => Raise(new SkillStartEvent(PlayerId), toAll: true);

    public void PhotonNetworkStartAnimation(string ObjectName, string TriggerName, float AnimationSpeed) =>
        Raise(new AnimationStartEvent(ObjectName, TriggerName, AnimationSpeed), toAll: true);

    public void PhotonNetworkCreateGrave(string ObjectName, Vector3 position, string PlayerName) =>
        Raise(new GraveCreationEvent(ObjectName, position, PlayerName), toAll: true);

    public void PhotonNetworkIceCrack(string ObjectName) => Raise(new IceCrackEvent(ObjectName), toAll: true);

    /// <summary>Calls a function with no arguments of a named component on a named object, on every phone or,
    /// with <paramref name="OnlyOther"/>, on every phone but this one.</summary>
    public void PhotonNetworkScriptNetworkCall(string ObjectName, string ScriptName, string FunctionName, bool OnlyOther) =>
        Raise(new RemoteComponentCallEvent(ObjectName, ScriptName, FunctionName), toAll: !OnlyOther);

    /// <summary>Claims the power-up <paramref name="PowerupName"/> for the character <paramref name="PlayerObjectName"/>;
    /// every phone, this one included, carries the claim out when the room brings it back.</summary>
    public void PhotonPowerupClaim(string PowerupName, string PlayerObjectName) =>
        Raise(new PowerupClaimEvent(PowerupName, PlayerObjectName), toAll: true);

    // ---- delivery ------------------------------------------------------------------------------------------

    private void Raise(IGameEvent e, bool toAll)
    {
        if (offline)
        {
            if (!toAll) return;
            if (ObjectManagerScr == null)
            {
                _app.Log.Warn($"offline event {(int)e.Code} dropped: no event receiver in this scene");
                return;
            }
            // Through the codec as online, so an offline match carries out exactly what a peer would receive.
            ObjectManagerScr.OnEventOffline(GameEventCodec.Decode((byte)e.Code, GameEventCodec.Encode(e)));
            return;
        }
        var room = RoomConnection.Of(_app);
        if (room == null || !room.InRoom)
        {
            _app.Log.Warn($"event {(int)e.Code} not sent: not in a room");
            return;
        }
        room.Client.RaiseEvent((byte)e.Code, GameEventCodec.Encode(e), toAll ? ReceiverGroup.All : ReceiverGroup.Others,
            GameEventCodec.IsReliable(e.Code));
    }
}
