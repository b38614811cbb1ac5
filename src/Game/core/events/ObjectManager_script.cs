/*
 * Turns game events into changes to the scene, by finding or creating the objects that the events
 * name. Room events enter through OnEvent, which decodes them and checks their sender; offline
 * events enter through OnEventOffline; both paths meet in Handle, which picks the work by event
 * type. Two kinds of event start tasks that go on searching for their object if it does not exist
 * yet. The created objects are entered in MovingObjectDict, where Resolve looks names up for
 * MoveObject and for master changes, while the other events search by name with Find.
 */
using System.Collections;
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// The event receiver on "GameManagerObject": carries out every event on every phone, the sender's included,
/// and keeps the object registry, object name to scene object, that spares a scene search for every move.
/// Room events arrive while it is enabled; offline events come through <see cref="OnEventOffline"/>.
/// </summary>
public sealed partial class ObjectManager_script : Component
{
    /// <summary>Epoch milliseconds of the last move handled for an object with a sync component.</summary>
    public long CurrentTime;
    /// <summary>Milliseconds between that move and the previous one for the same object; 0 when not measured.</summary>
    public long deltaTimeCalculted;
    /// <summary>The object registry. An entry whose object is destroyed (or was never found) counts as empty;
    /// nothing removes entries.</summary>
    public readonly Dictionary<string, SceneObject?> MovingObjectDict = new(StringComparer.Ordinal);

    /// <summary>
    /// The connection that OnEnable subscribed to, kept so that OnDisable unsubscribes from that
    /// same one. SenderMayActFor also reads the current room from it. Null while disabled or when
    /// the app had no connection at enabling.
    /// </summary>
    private RoomConnection? _listeningTo;

    protected override void OnEnable()
    {
        _listeningTo = RoomConnection.Of(App);
        if (_listeningTo != null) _listeningTo.EventReceived += OnEvent;
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.EventReceived -= OnEvent;
        // Clearing the field makes a second OnDisable do nothing and keeps no reference to a
        // connection that is no longer listened to.
        _listeningTo = null;
    }

    /// <summary>A raised event delivered by the room service. An unknown code is ignored; a payload that does not
    /// read as its event is dropped with one log line.</summary>
    public void OnEvent(RoomEvent photonEvent)
    {
        // Tested before decoding, so that an unknown code leaves no log line and Decode gets only
        // registered codes.
        if (!GameEventCodec.IsRegistered(photonEvent.Code)) return;
        IGameEvent e;
        try
        {
            e = GameEventCodec.Decode(photonEvent.Code, photonEvent.Payload);
        }
        catch (MalformedPayloadException error)
        {
            App.Log.Warn($"event {photonEvent.Code} dropped: {error.Message}");
            return;
        }
        // This check has to follow decoding, because the character's name is inside the payload.
        if (!SenderMayActFor(e, photonEvent))
        {
            App.Log.Warn($"event {photonEvent.Code} from {photonEvent.Sender?.UserId ?? "an unknown sender"} dropped: it names another player's character");
            return;
        }
        Handle(e);
    }

    /// <summary>A player's character is created, entered in the player list and killed only by the player's own
    /// phone: such an event naming another member of the room is not carried out.</summary>
    private bool SenderMayActFor(IGameEvent e, RoomEvent raised)
    {
        // Picks out the name of the character an event acts for. Events of other types give null
        // and pass without a check.
        var name = e switch
        {
            ObjectCreationEvent c => c.objectName,
            PlayerDeathEvent d => d.objectNameToHit,
            PlayerListEntryEvent l => l.PlayerID,
            PowerupClaimEvent c => c.PlayerObjectName,
            _ => null,
        };
        if (name == null) return true;
        var room = _listeningTo?.CurrentRoom;
        // Only names that are the UserId of a member in the room are guarded. An ordinary object
        // such as "obj_2_0.5_-3" matches no member, so anyone may create it; a death naming member
        // B is carried out only when B raised it.
        if (room == null || !room.Players.Values.Any(p => p.UserId == name)) return true;
        return raised.Sender?.UserId == name;
    }

    /// <summary>An event handed over by the sender during an offline match.</summary>
    public void OnEventOffline(IGameEvent e) => Handle(e);

    /// <summary>
    /// Read anew at each use. The value goes into UpdateFromNetworkTime, from which MeasureInterval
    /// later counts, so both must come from this same clock.
    /// </summary>
    private long Now => App.Clock.EpochMilliseconds;

    /// <summary>
    /// Offline events arrive here without the sender check, since this app raised them itself. An
    /// event type without a case does nothing.
    /// </summary>
    private void Handle(IGameEvent e)
    {
        switch (e)
        {
            case ObjectCreationEvent c: CreateObject(c); break;
            case ObjectDestructionEvent d: Destroy(Find(d.objectNameToDelete), d.DelayTime); break;
            case ObjectMoveEvent m: MoveObject(m.ObjectName, m.position, m.velocity, m.rotation, m.stateFixedUpdate); break;
            // The 1 is the total time in seconds that the task may spend waiting for the object.
            case ObjectMasterChangeEvent m: StartTask(LookingForObjectToChange(m, 1f)); break;
            case BombCreationEvent b: CreateBomb(b); break;
            case MagnetBombHostChangeEvent h: FindInChildren<BombMagnitCollide_script>(h.BombObjectId)?.bombMaginteAddTo(h.NewHostObjectId); break;
            case FireHitEvent f: FireHit(f); break;
            case BombDropDiseaseTimerEvent t:
                var drop = FindInChildren<DeseaseBombDrop_script>(t.objectNameToUpdateTimer);
                if (drop != null) drop.deseaseDropBombTimer = t.TimeToSetup;
                break;
            case SlowMotionDiseaseTimerEvent t:
                var slow = FindInChildren<DeseaseSlowmo_script>(t.objectNameToUpdateTimer);
                if (slow != null) slow.deseaseSlowMoTimer = t.TimeToSetup;
                break;
            case PlayerDeathEvent d: PlayerDeath(d); break;
            case PlayerListEntryEvent l: StartTask(LookingForNewPlayerObject(l)); break;
            case CountdownStartEvent: Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()?.StartCountdown(); break;
            case SlowResponseAlertEvent a: SlowResponseAlert(a); break;
            case SkillStartEvent s: FindInChildren<SkillMainSetup>(s.PlayerId)?.NetworkStart(); break;
            case AnimationStartEvent a: StartAnimation(a); break;
            case GraveCreationEvent g: CreateGrave(g); break;
            case IceCrackEvent i: FindInChildren<TerrainIceScript>(i.ObjectName)?.OnCrackRecive(); break;
            case PowerupClaimEvent c: Find(c.PowerupName)?.GetComponent<powerup_onCollision>()?.ClaimArrived(c.PlayerObjectName); break;
            case RemoteComponentCallEvent r:
                var target = Find(r.ObjectName);
                if (target != null) RemoteCallTable.Call(target, r.ScriptName, r.FunctionName);
                break;
        }
    }

    /// <summary>
    /// Gives null both when no object has the name and when the object lacks the component, so
    /// callers need only one null test.
    /// </summary>
    private T? FindInChildren<T>(string name) where T : class => Find(name)?.GetComponentInChildren<T>();

    /// <summary>
    /// Returns null when the template is unknown, and callers must then stop. The new object takes
    /// the event's name, because later events find it by that name.
    /// </summary>
    private SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, string name)
    {
        if (!App.Templates.Contains(template))
        {
            App.Log.Warn($"no object template '{template}' for '{name}'");
            return null;
        }
        var o = App.Instantiate(template, position, rotation);
        o.Name = name;
        return o;
    }

    /// <summary>
    /// Unlike Resolve, this neither searches the scene nor adds an entry. A name whose object is
    /// gone counts as free, so a new bomb or grave can take it over.
    /// </summary>
    private bool HasLiveEntry(string name) => MovingObjectDict.TryGetValue(name, out var o) && o != null;

    // ---- 1: object creation ------------------------------------------------------------------------------

    private void CreateObject(ObjectCreationEvent e)
    {
        var o = Instantiate(e.PrefabName, e.position, e.rotation, e.objectName);
        if (o == null) return;
        if (e.ParentName.Length > 0)
        {
            var parent = Find(e.ParentName);
            if (parent != null)
            {
                // LocalPosition is relative to the parent, so it is set after attaching and
                // replaces the place given at creation. If the parent is not found, the object
                // stays unattached at the event's position.
                o.Transform.SetParent(parent.Transform, true);
                o.Transform.LocalPosition = e.LocalPosition;
            }
        }
        var sync = o.GetComponent<UpdateToNetwork_script>();
        if (sync != null) sync.MasterPlayerID = e.MasterPlayerID;
        // A time of 0 means that the object does not destroy itself.
        if (e.SelfDestroyTime != 0) Destroy(o, e.SelfDestroyTime);
        // Replaces whatever entry the name had, including an empty one left by Resolve when a move
        // came before the creation. From then on moves reach the new object.
        MovingObjectDict[e.objectName] = o;
    }

    // ---- 5: bomb creation ----------------------------------------------------------------------------------

    private void CreateBomb(BombCreationEvent e)
    {
        string name = e.objectName;
        var bomb = Instantiate(e.PrefabName, e.position, Quaternion.Identity, name);
        if (bomb == null) return;
        var setup = bomb.GetComponent<bomb_setup_script>();
        if (setup != null)
        {
            var ownerObject = Find(e.PlayerID);
            setup.PlayerObject = ownerObject;
            setup.PlayerObjectBombCountReturn = ownerObject;
            setup.BlowDistance = e.BlowDistance;
            setup.FireSpeed = e.FireSpeed;
            setup.DistanceDecrease_forZ = e.DistanceDecrease_forZ;
            setup.BombTimer = e.BombTimer;
            setup.MaginteBombEnable = e.MaginteBombEnable;
            setup.ColorMain = e.ColorMain;
            setup.ColorGlow = e.ColorGlow;
        }
        var sync = bomb.GetComponent<UpdateToNetwork_script>();
        if (sync != null)
        {
            // The bomb's owner becomes its master and is locked in: while FixMasterPlayerID is
            // set, LookingForObjectToChange refuses any other master. Setting the time to now
            // makes an interval measured from it start at the bomb's creation.
            sync.MasterPlayerID = e.PlayerID;
            sync.UpdateFromNetworkTime = Now;
            sync.FixMasterPlayerID = true;
            sync.FixMasterPlayerIDResetTimer(0.5f);
        }
        // Two bombs of one name: the first keeps the entry.
        if (!HasLiveEntry(name)) MovingObjectDict[name] = bomb;
    }

    // ---- 7, 10, 13: hits, deaths, alerts ---------------------------------------------------------------------

    private void FireHit(FireHitEvent e)
    {
        var target = Find(e.objectNameToHit);
        // An empty name means that no player caused the blow, so no search is made and the killer
        // is null.
        var killer = e.PlayerObjectId_createdBlow.Length > 0 ? Find(e.PlayerObjectId_createdBlow) : null;
        target?.GetComponent<UpdateToNetwork_script>()?.HitByFireRegister(false, e.deleteTime, e.BlowDistance, e.BlowVector, killer, e.HitByBlast);
    }

    /// <summary>
    /// Raised for all phones, so the victim's own phone also carries out the death here. OnEvent
    /// has by then dropped a death that names another member of the room.
    /// </summary>
    private void PlayerDeath(PlayerDeathEvent e)
    {
        var target = Find(e.objectNameToHit);
        var killer = e.PlayerObjectId_createdBlow.Length > 0 ? Find(e.PlayerObjectId_createdBlow) : null;
        target?.GetComponent<playerSetup_script>()?.PlayerDestroy(e.deleteTime, e.BlowDistance, e.BlowVector, killer);
    }

    private void SlowResponseAlert(SlowResponseAlertEvent e)
    {
        // The alert goes to all the other phones, and each compares the addressee with its own
        // character; only a match passes it on. Without a local character it is ignored.
        var local = GetComponent<GameManager_script>()?.LocalPlayerObject;
        if (local == null || e.PlayerIdTo != local.Name) return;
        GetComponent<NetworkResponseMonitor>()?.AtSlowResponseAlertRecive(e.PlayerIdFrom);
    }

    // ---- 15, 16: animation, grave -----------------------------------------------------------------------------

    private void StartAnimation(AnimationStartEvent e)
    {
        var animator = Find(e.ObjectName)?.GetComponent<Animator>();
        if (animator == null) return;
        // Set before the trigger, so that the clip starts at the event's speed. Nothing here sets
        // the speed back afterwards.
        animator.Speed = e.AnimationSpeed;
        animator.SetTrigger(e.TriggerName);
    }

    private void CreateGrave(GraveCreationEvent e)
    {
        // The name is not sent; each phone builds it from the event's fields. Template "grave" at
        // (2, 0.5, -3) for player "P1" gives "grave(2.0, 0.5, -3.0)P1". Positions that round to
        // the same decimals give the same name, and then the first live grave keeps the entry.
        var name = e.ObjectName + NetworkText.VectorText(e.position) + e.PlayerName;
        var grave = Instantiate(e.ObjectName, e.position, Quaternion.Identity, name);
        if (grave == null) return;
        if (!HasLiveEntry(name)) MovingObjectDict[name] = grave;
        grave.GetComponentInChildren<PlayerNameSetup>()?.NameSetup("R.I.P\n" + e.PlayerName);
    }

    // ---- 4, 11: tasks that wait for their object ---------------------------------------------------------------

    /// <summary>Resolves a name through the registry, entering a scene search's result (even an empty one) when
    /// the name has no entry yet.</summary>
    private SceneObject? Resolve(string name)
    {
        // Only a name without any entry is searched for. An entry that is empty is not searched
        // again, so moves for that name are ignored until a creation fills it.
        if (!MovingObjectDict.TryGetValue(name, out var o))
        {
            o = Find(name);
            MovingObjectDict[name] = o;
        }
        // A destroyed object compares equal to null although the reference is still there.
        // Returning a real null lets callers use ?. on the result, which tests only the reference.
        return o == null ? null : o;
    }

    private IEnumerator LookingForObjectToChange(ObjectMasterChangeEvent data, float TimeToWait)
    {
        string name = data.ObjectName, master = data.MasterPlayerID;
        bool sendMoveUpdate = data.SendMoveUpdate;
        float lockTime = data.FixMasterResetTimer;
        var o = Resolve(name);
        // Skipped without waiting when Resolve finds the object at once. Otherwise it searches
        // about 20 times, 0.05 seconds apart, and calls Find directly because Resolve would keep
        // returning its empty entry.
        while (o == null && TimeToWait > 0)
        {
            o = Find(name);
            yield return Wait.Seconds(0.05f);
            TimeToWait -= 0.05f;
        }
        var sync = o?.GetComponent<UpdateToNetwork_script>();
        if (sync == null) yield break;
        // A request naming the present master passes even while locked, so it can renew the lock.
        if (sync.FixMasterPlayerID && sync.MasterPlayerID != master) yield break; // locked to another master
        sync.MasterPlayerID = master;
        sync.SendMoveUpdate = sendMoveUpdate;
        sync.UpdateFromNetworkTime = Now;
        // A lock time of 0 sets no new lock and leaves an existing one in place.
        if (lockTime != 0)
        {
            sync.FixMasterPlayerID = true;
            sync.FixMasterPlayerIDResetTimer(lockTime);
        }
    }

    private IEnumerator LookingForNewPlayerObject(PlayerListEntryEvent data)
    {
        string name = data.PlayerID, displayName = data.PlayerName;
        bool bot = data.botEnable;
        SceneObject? player;
        while (true)
        {
            // The result is tested after the wait, so a character destroyed within that half
            // second is searched for again, and one found at once is still entered half a second
            // later. There is no time limit: the task goes on until the character exists.
            player = Find(name);
            yield return Wait.Seconds(0.5f);
            if (player != null) break;
        }
        if (player == null) yield break; // destroyed during the last wait
        var manager = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        manager?.PlayersObjectList.Add(player);
        player.GetComponentInChildren<PlayerNameSetup>()?.NameSetup(displayName);
        // BotObj is switched on only for a bot's entry; for other players it is left as it is.
        if (bot) player.GetComponent<playerSetup_script>()?.BotObj?.SetActive(true);
    }
}
