using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game.Tests.Support;

/// <summary>One headless phone: its app, its log and its room connection.</summary>
public sealed class Phone(App app, MemoryLog log, RoomConnection connection, int index)
{
    public App App { get; } = app;
    public MemoryLog Log { get; } = log;
    public RoomConnection Connection { get; } = connection;
    public RoomClient Client => Connection.Client;
    public int Index { get; } = index;

    /// <summary>A component on the active object of that name.</summary>
    public T? Get<T>(string objectName) where T : class => App.Find(objectName)?.GetComponent<T>();

    public override string ToString() => $"phone {Index}";
}

/// <summary>
/// Several headless phones and one in-memory room server, stepped together: every phone runs one frame, then
/// the server takes what they sent. Each phone's wall clock starts at the same epoch and moves with its frames.
/// </summary>
public sealed class Phones
{
    public const float Frame = 1f / 60f;
    public const string AppVersion = "1.0";
    public const long StartEpoch = 1_767_000_000_000;

    private readonly List<Phone> _phones = new();
    private double _serverMs;

    /// <param name="setup">Runs on each new app before anything else (templates, scenes, services).</param>
    public Phones(int count, Action<Phone>? setup = null, int seed = 1)
    {
        Server = Network.StartServer("memory", new RoomServerOptions { AppVersion = AppVersion, Clock = () => (long)_serverMs });
        for (int i = 0; i < count; i++) Add(setup, seed + i);
    }

    public InMemoryNetwork Network { get; } = new();
    public InMemoryServer Server { get; }
    public IReadOnlyList<Phone> All => _phones;
    public Phone this[int i] => _phones[i];

    /// <summary>Adds a phone (a late arrival) on the same server; <paramref name="wrap"/> may put its transport
    /// behind another (one that delays its packets), given the phone's clock in milliseconds.</summary>
    public Phone Add(Action<Phone>? setup = null, int? seed = null, Func<IClientTransport, Func<long>, IClientTransport>? wrap = null)
    {
        var log = new MemoryLog();
        var clock = new SimulatedClock(StartEpoch + (long)_serverMs);
        var app = new App(new AppOptions { Headless = true, Seed = seed ?? _phones.Count + 1, Log = log, Clock = clock, DeviceId = $"device{_phones.Count}" });
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("memory", "memory")],
            Clock = () => clock.EpochMilliseconds - StartEpoch,
            Log = line => log.Info("rooms: " + line),
        }, region => wrap == null ? Network.Connect(region) : wrap(Network.Connect(region), () => clock.EpochMilliseconds - StartEpoch));
        var connection = new RoomConnection(client);
        app.SetService(connection);
        var phone = new Phone(app, log, connection, _phones.Count);
        _phones.Add(phone);
        setup?.Invoke(phone);
        return phone;
    }

    /// <summary>One frame on every phone, then the server.</summary>
    public void StepAll(float delta = Frame)
    {
        foreach (var p in _phones) p.App.Step(delta);
        _serverMs += delta * 1000.0;
        Server.Pump();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> of frames pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (double t = 0; t < maxSeconds; t += Frame)
        {
            if (condition()) return true;
            StepAll();
        }
        return condition();
    }

    /// <summary>Steps for <paramref name="seconds"/>, running <paramref name="everyFrame"/> (input, say) before each frame.</summary>
    public void RunSeconds(float seconds, Action? everyFrame = null)
    {
        for (double t = 0; t < seconds; t += Frame)
        {
            everyFrame?.Invoke();
            StepAll();
        }
    }

    /// <summary>Connects every phone given (all by default) under its user ID and waits until all are connected.</summary>
    public void Connect(Func<Phone, string> userId, params Phone[] which)
    {
        var phones = which.Length > 0 ? which : _phones.ToArray();
        foreach (var p in phones) p.Client.Connect(AppVersion, userId(p));
        if (!RunUntil(() => phones.All(p => p.Client.State == ClientState.ConnectedToMaster), 10))
            throw new TimeoutException("phones did not connect");
    }

    /// <summary>Every phone given joins (or creates) <paramref name="room"/>, one after the other, so the first
    /// becomes its master client.</summary>
    public void JoinRoom(string room, int maxPlayers, params Phone[] which)
    {
        var phones = which.Length > 0 ? which : _phones.ToArray();
        foreach (var p in phones)
        {
            p.Client.JoinOrCreateRoom(room, new RoomOptions { MaxPlayers = maxPlayers });
            if (!RunUntil(() => p.Client.InRoom, 10)) throw new TimeoutException($"{p} did not get into room {room}");
        }
        // Let everyone learn of everyone.
        RunUntil(() => phones.All(p => p.Client.CurrentRoom?.PlayerCount == phones.Length), 5);
    }
}
