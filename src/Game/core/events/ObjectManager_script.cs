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

    private RoomConnection? _listeningTo;

    protected override void OnEnable()
    {
        _listeningTo = RoomConnection.Of(App);
        if (_listeningTo != null) _listeningTo.EventReceived += OnEvent;
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null) _listeningTo.EventReceived -= OnEvent;
        _listeningTo = null;
    }

    /// <summary>A raised event delivered by the room service.</summary>
    public void OnEvent(RoomEvent photonEvent)
    {
        var code = (NetworkEventCode)photonEvent.Code;
        if (!SenderMayActFor(code, photonEvent))
        {
            App.Log.Warn($"event {(int)code} from {photonEvent.Sender?.UserId ?? "an unknown sender"} dropped: it names another player's character");
            return;
        }
        Handle(code, photonEvent.Payload);
    }

    /// <summary>A player's character is created, entered in the player list and killed only by the player's own
    /// phone: such an event naming another member of the room is not carried out.</summary>
    private bool SenderMayActFor(NetworkEventCode code, RoomEvent e)
    {
        int index = code switch
        {
            NetworkEventCode.ObjectCreation => 3,
            NetworkEventCode.PlayerDeath or NetworkEventCode.PlayerListEntry => 0,
            _ => -1,
        };
        if (index < 0 || index >= e.Payload.Length || e.Payload[index] is not string name) return true;
        var room = _listeningTo?.CurrentRoom;
        if (room == null || !room.Players.Values.Any(p => p.UserId == name)) return true;
        return e.Sender?.UserId == name;
    }

    /// <summary>An event handed over by the sender during an offline match.</summary>
    public void OnEventOffline(NetworkEventCode eventCode, object?[] data) => Handle(eventCode, data);

    private long Now => App.Clock.EpochMilliseconds;

    private void Handle(NetworkEventCode code, object?[] data)
    {
        var p = new EventPayload(data);
        try
        {
            switch (code)
            {
                case NetworkEventCode.ObjectCreation: CreateObject(p); break;
                case NetworkEventCode.ObjectDestruction: Destroy(Find(p.Text(0)), p.Float(1)); break;
                case NetworkEventCode.ObjectMove: MoveObject(p.Text(0), p.Vector(1), p.Vector(2), p.Rotation(3), p.Bool(4)); break;
                case NetworkEventCode.ObjectMasterChange: StartTask(LookingForObjectToChange(p, 1f)); break;
                case NetworkEventCode.BombCreation: CreateBomb(p); break;
                case NetworkEventCode.MagnetBombHostChange:
                    FindInChildren<BombMagnitCollide_script>(p.Text(0))?.bombMaginteAddTo(p.Text(1));
                    break;
                case NetworkEventCode.FireHit: FireHit(p); break;
                case NetworkEventCode.BombDropDiseaseTimer:
                    var drop = FindInChildren<DeseaseBombDrop_script>(p.Text(0));
                    if (drop != null) drop.deseaseDropBombTimer = p.Float(1);
                    break;
                case NetworkEventCode.SlowMotionDiseaseTimer:
                    var slow = FindInChildren<DeseaseSlowmo_script>(p.Text(0));
                    if (slow != null) slow.deseaseSlowMoTimer = p.Float(1);
                    break;
                case NetworkEventCode.PlayerDeath: PlayerDeath(p); break;
                case NetworkEventCode.PlayerListEntry: StartTask(LookingForNewPlayerObject(p)); break;
                case NetworkEventCode.CountdownStart: Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()?.StartCountdown(); break;
                case NetworkEventCode.SlowResponseAlert: SlowResponseAlert(p); break;
                case NetworkEventCode.SkillStart: FindInChildren<SkillMainSetup>(p.Text(0))?.NetworkStart(); break;
                case NetworkEventCode.AnimationStart: StartAnimation(p); break;
                case NetworkEventCode.GraveCreation: CreateGrave(p); break;
                case NetworkEventCode.IceCrack: FindInChildren<TerrainIceScript>(p.Text(0))?.OnCrackRecive(); break;
                case NetworkEventCode.RemoteComponentCall:
                    var target = Find(p.Text(0));
                    if (target != null) RemoteCallTable.Call(target, p.Text(1), p.Text(2));
                    break;
            }
        }
        catch (MalformedPayloadException e)
        {
            App.Log.Warn($"event {(int)code} dropped: {e.Message}");
        }
    }

    private T? FindInChildren<T>(string name) where T : class => Find(name)?.GetComponentInChildren<T>();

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

    private bool HasLiveEntry(string name) => MovingObjectDict.TryGetValue(name, out var o) && o != null;

    // ---- 1: object creation ------------------------------------------------------------------------------

    private void CreateObject(EventPayload p)
    {
        string name = p.Text(3), parentName = p.Text(4), master = p.Text(6);
        var localPosition = p.Vector(5);
        float selfDestroy = p.Float(7);
        var o = Instantiate(p.Text(0), p.Vector(1), p.Rotation(2), name);
        if (o == null) return;
        if (parentName.Length > 0)
        {
            var parent = Find(parentName);
            if (parent != null)
            {
                o.Transform.SetParent(parent.Transform, true);
                o.Transform.LocalPosition = localPosition;
            }
        }
        var sync = o.GetComponent<UpdateToNetwork_script>();
        if (sync != null) sync.MasterPlayerID = master;
        if (selfDestroy != 0) Destroy(o, selfDestroy);
        MovingObjectDict[name] = o;
    }

    // ---- 5: bomb creation ----------------------------------------------------------------------------------

    private void CreateBomb(EventPayload p)
    {
        string name = p.Text(2), owner = p.Text(3);
        int blowDistance = p.Int(4), decreaseZ = p.Int(6);
        float fireSpeed = p.Float(5), timer = p.Float(7);
        bool magnet = p.Bool(8);
        string main = p.Text(9), glow = p.Text(10);
        var bomb = Instantiate(p.Text(0), p.Vector(1), Quaternion.Identity, name);
        if (bomb == null) return;
        var setup = bomb.GetComponent<bomb_setup_script>();
        if (setup != null)
        {
            var ownerObject = Find(owner);
            setup.PlayerObject = ownerObject;
            setup.PlayerObjectBombCountReturn = ownerObject;
            setup.BlowDistance = blowDistance;
            setup.FireSpeed = fireSpeed;
            setup.DistanceDecrease_forZ = decreaseZ;
            setup.BombTimer = timer;
            setup.MaginteBombEnable = magnet;
            setup.ColorMain = NetworkText.ParseColor(main);
            setup.ColorGlow = NetworkText.ParseColor(glow);
        }
        var sync = bomb.GetComponent<UpdateToNetwork_script>();
        if (sync != null)
        {
            sync.MasterPlayerID = owner;
            sync.UpdateFromNetworkTime = Now;
            sync.FixMasterPlayerID = true;
            sync.FixMasterPlayerIDResetTimer(0.5f);
        }
        // Two bombs of one name: the first keeps the entry.
        if (!HasLiveEntry(name)) MovingObjectDict[name] = bomb;
    }

    // ---- 7, 10, 13: hits, deaths, alerts ---------------------------------------------------------------------

    private void FireHit(EventPayload p)
    {
        var target = Find(p.Text(0));
        var killerName = p.Text(4);
        var killer = killerName.Length > 0 ? Find(killerName) : null;
        target?.GetComponent<UpdateToNetwork_script>()?.HitByFireRegister(false, p.Float(1), p.Int(2), p.Vector(3), killer, p.Bool(5));
    }

    private void PlayerDeath(EventPayload p)
    {
        var target = Find(p.Text(0));
        var killerName = p.Text(4);
        var killer = killerName.Length > 0 ? Find(killerName) : null;
        target?.GetComponent<playerSetup_script>()?.PlayerDestroy(p.Float(1), p.Int(2), p.Vector(3), killer);
    }

    private void SlowResponseAlert(EventPayload p)
    {
        var local = GetComponent<GameManager_script>()?.LocalPlayerObject;
        if (local == null || p.Text(0) != local.Name) return;
        GetComponent<NetworkResponseMonitor>()?.AtSlowResponseAlertRecive(p.Text(1));
    }

    // ---- 15, 16: animation, grave -----------------------------------------------------------------------------

    private void StartAnimation(EventPayload p)
    {
        var o = Find(p.Text(0));
        if (o == null) return;
        string trigger = p.Text(1);
        float speed = p.Float(2);
        var animator = o.GetComponent<Animator>();
        if (animator == null) return;
        animator.Speed = speed;
        animator.SetTrigger(trigger);
    }

    private void CreateGrave(EventPayload p)
    {
        string template = p.Text(0), playerName = p.Text(2);
        var position = p.Vector(1);
        var name = template + NetworkText.VectorText(position) + playerName;
        var grave = Instantiate(template, position, Quaternion.Identity, name);
        if (grave == null) return;
        if (!HasLiveEntry(name)) MovingObjectDict[name] = grave;
        grave.GetComponentInChildren<PlayerNameSetup>()?.NameSetup("R.I.P\n" + playerName);
    }

    // ---- 4, 11: tasks that wait for their object ---------------------------------------------------------------

    /// <summary>Resolves a name through the registry, entering a scene search's result (even an empty one) when
    /// the name has no entry yet.</summary>
    private SceneObject? Resolve(string name)
    {
        if (!MovingObjectDict.TryGetValue(name, out var o))
        {
            o = Find(name);
            MovingObjectDict[name] = o;
        }
        return o == null ? null : o;
    }

    private IEnumerator LookingForObjectToChange(EventPayload data, float TimeToWait)
    {
        string name = data.Text(0), master = data.Text(1);
        bool sendMoveUpdate = data.Bool(2);
        float lockTime = data.Float(3);
        var o = Resolve(name);
        while (o == null && TimeToWait > 0)
        {
            o = Find(name);
            yield return Wait.Seconds(0.05f);
            TimeToWait -= 0.05f;
        }
        var sync = o?.GetComponent<UpdateToNetwork_script>();
        if (sync == null) yield break;
        if (sync.FixMasterPlayerID && sync.MasterPlayerID != master) yield break; // locked to another master
        sync.MasterPlayerID = master;
        sync.SendMoveUpdate = sendMoveUpdate;
        sync.UpdateFromNetworkTime = Now;
        if (lockTime != 0)
        {
            sync.FixMasterPlayerID = true;
            sync.FixMasterPlayerIDResetTimer(lockTime);
        }
    }

    private IEnumerator LookingForNewPlayerObject(EventPayload data)
    {
        string name = data.Text(0), displayName = data.Text(1);
        bool bot = data.Bool(2);
        SceneObject? player;
        while (true)
        {
            player = Find(name);
            yield return Wait.Seconds(0.5f);
            if (player != null) break;
        }
        if (player == null) yield break; // destroyed during the last wait
        var manager = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        manager?.PlayersObjectList.Add(player);
        player.GetComponentInChildren<PlayerNameSetup>()?.NameSetup(displayName);
        if (bot) player.GetComponent<playerSetup_script>()?.BotObj?.SetActive(true);
    }
}
