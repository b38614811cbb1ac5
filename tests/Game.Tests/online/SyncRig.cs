using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;

namespace Cellblast.Game.Tests.online;

/// <summary>A sync report or claim as it crossed the wire: who sent it, when (the sender's epoch milliseconds as
/// the receiving phone saw them) and the event, read by the game's codec.</summary>
public sealed record WireEvent(int FromActor, IGameEvent Event, long ReceivedAt)
{
    public NetworkEventCode Code => Event.Code;
    public string ObjectName => Event is ObjectMoveEvent m ? m.ObjectName : Claim.ObjectName;
    public ObjectMoveEvent Move => (ObjectMoveEvent)Event;
    public ObjectMasterChangeEvent Claim => (ObjectMasterChangeEvent)Event;
}

/// <summary>
/// Phones in one room on the event scene, with templates of synced bodies (no gravity, so a pushed body slides
/// on) and a record of every object move and master change each phone received.
/// </summary>
public sealed class SyncRig
{
    /// <summary>Unlocked synced crate: reports, brakes, logs its stop.</summary>
    public const string Crate = "SyncCrate";
    /// <summary>The same, locked to its master for good from the start.</summary>
    public const string LockedCrate = "SyncCrateLocked";
    /// <summary>Character settings: reports every 0.1 s, brakes, locked to its own phone.</summary>
    public const string Runner = "SyncRunner";

    private readonly Dictionary<int, List<WireEvent>> _received = new();

    public SyncRig(int count = 2)
    {
        Phones = new Phones(count, p =>
        {
            MatchWorld.Install(p);
            RegisterTemplates(p.App);
        });
        Phones.Connect(p => p.Data().PlayerID);
        Phones.JoinRoom("sync", 4);
        foreach (var p in Phones.All)
        {
            p.LoadEventArena(offline: false);
            var list = _received[p.Index] = new List<WireEvent>();
            var phone = p;
            p.Client.EventReceived += e =>
            {
                var code = (NetworkEventCode)e.Code;
                if (code is NetworkEventCode.ObjectMove or NetworkEventCode.ObjectMasterChange)
                    list.Add(new WireEvent(e.SenderActor, GameEventCodec.Decode(e.Code, e.Payload), phone.App.Clock.EpochMilliseconds));
            };
        }
    }

    public Phones Phones { get; }
    public Phone this[int i] => Phones[i];

    public static string Id(Phone p) => p.Data().PlayerID;

    /// <summary>What <paramref name="from"/> sent, as received by the first other phone, in order.</summary>
    public List<WireEvent> SentBy(Phone from)
    {
        var observer = Phones.All.First(p => p != from);
        int actor = from.Client.LocalPlayer.ActorNumber;
        return _received[observer.Index].Where(e => e.FromActor == actor).ToList();
    }

    /// <summary>Raises the creation event from <paramref name="creator"/> and waits until the object exists on every phone.</summary>
    public void Create(Phone creator, string template, string name, Vector3 position, string master)
    {
        creator.Sender().PhotonInstantiateObject(template, position, Quaternion.Identity, name, "", Vector3.Zero, master, 0f);
        if (!Phones.RunUntil(() => Phones.All.All(p => p.App.Find(name) != null), 3))
            throw new TimeoutException($"{name} was not created on every phone");
    }

    public static UpdateToNetwork_script Sync(Phone p, string name) => p.Get<UpdateToNetwork_script>(name)!;
    public static Rigidbody Body(Phone p, string name) => p.Get<Rigidbody>(name)!;

    private static void RegisterTemplates(App app)
    {
        Register(app, Crate, s => { s.BrakeAtLastUpdate = true; s.DebugLog = true; });
        Register(app, LockedCrate, s => { s.BrakeAtLastUpdate = true; s.FixMasterPlayerID = true; });
        Register(app, Runner, s => { s.BrakeAtLastUpdate = true; s.FixMasterPlayerID = true; s.MoveUpdateTimer = 0.1f; });
    }

    private static void Register(App app, string template, Action<UpdateToNetwork_script> settings) =>
        app.Templates.Register(template, a =>
        {
            var o = a.CreateObject(template);
            o.Add(new Rigidbody { UseGravity = false });
            var sync = o.AddComponent<UpdateToNetwork_script>();
            sync.SendMoveUpdate = true;
            settings(sync);
            return o;
        });
}
