/*
 * Plays one side of a two-process check of a running room server and reports it as a RESULT line
 * and an exit code. Both roles connect, meet in one room, send numbered events followed by a
 * closing one, and wait for the other side's closing event. Then the host leaves, and the guest
 * waits to be made master. The event handlers write to locals of Run, and Until services the
 * client until those locals or the client's state show that a step is done. The host has to stay
 * in the room until the exchange is over, as its leaving is what triggers the hand-over.
 */
using System.Diagnostics;
using System.Numerics;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Bench;

/// <summary>One player against a running room server, to be started twice in separate processes: the host
/// creates a room in the SQL lobby, the guest finds it through a lobby filter and joins; both exchange reliable
/// and unreliable events; the host leaves and the guest sees the master hand-over.</summary>
public sealed class RoomsProbe : IBenchCommand
{
    public string Name => "rooms-probe";
    public string Summary => "one player against a room server: --role host|guest [--server 127.0.0.1:5055 --events 50]";

    /// <summary>
    /// Host and guest both run this code, so these numbers are the agreement between the two
    /// processes.
    /// </summary>
    private const byte ReliableCode = 5, MoveCode = 3, DoneCode = 9;
    /// <summary>
    /// The host creates its room in this lobby and the guest queries the same one; if they
    /// differed, the two wouldn't meet.
    /// </summary>
    private static readonly TypedLobby Lobby = new("customSqlLobby", LobbyType.SqlLobby);

    /// <summary>
    /// Returns 0 when the checks of this role passed, 1 when they failed or a wait gave up, and 2
    /// for an unknown role, before any client is made.
    /// </summary>
    public int Run(string[] args)
    {
        var role = Text(args, "--role", "guest");
        var server = Text(args, "--server", $"127.0.0.1:{UdpDefaults.Port}");
        var version = Text(args, "--app-version", Server.ServerOptions.DefaultAppVersion);
        // Stored by the host as C1 and used by the guest as the centre of its search, so the two
        // processes need values at most 5000 apart.
        var gopoints = (int)RoomsBench.Arg(args, "--gopoints", 1000);
        var events = (int)RoomsBench.Arg(args, "--events", 50);
        var timeout = TimeSpan.FromSeconds(RoomsBench.Arg(args, "--timeout", 60));
        if (role is not ("host" or "guest")) { Console.Error.WriteLine("--role must be host or guest"); return 2; }

        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("probe", server)],
            Log = line => Console.WriteLine($"  client: {line}"),
        }, LiteNetClientTransport.Connector());
        // Started once and never reset: the timeout covers the whole run, not each wait.
        var watch = Stopwatch.StartNew();
        void Until(Func<bool> done, string what)
        {
            // The condition is tested before the time and the connection, so a step that is
            // already complete passes even after the limit.
            while (!done())
            {
                if (watch.Elapsed > timeout) throw new TimeoutException($"timed out waiting for: {what}");
                // A lost connection ends the wait at once instead of letting it run to the
                // timeout.
                if (client.State == ClientState.Disconnected && what != "disconnect") throw new InvalidOperationException($"disconnected while waiting for: {what}");
                client.Service();
                Thread.Sleep(5);
            }
        }

        // Keeps the numbers in order of arrival, duplicates included, for the comparison after the
        // exchange.
        var reliableIn = new List<int>();
        var movesIn = 0;
        var otherDone = false;
        RoomPlayer? newMaster = null;
        client.EventReceived += e =>
        {
            if (e.Code == ReliableCode) reliableIn.Add((int)e.Payload[0]!);
            else if (e.Code == MoveCode) movesIn++;
            else if (e.Code == DoneCode) otherDone = true;
        };
        client.PlayerEnteredRoom += p => Console.WriteLine($"player entered: {p}");
        client.PlayerLeftRoom += p => Console.WriteLine($"player left: {p}");
        // The new master is stored, so a switch that arrives while the guest is still waiting for
        // something else isn't missed.
        client.MasterClientSwitched += p => { newMaster = p; Console.WriteLine($"master switched to {p}"); };
        client.NickName = $"probe-{role}";
        // Declared outside the try so that the failure line can print it too; it stays 0 for the
        // host.
        var listed = 0;
        try
        {
            Console.WriteLine($"{role}: connecting to {server} as version '{version}'");
            // The process ID keeps the user IDs of several probes on one machine apart.
            client.Connect(version, $"PlayerID_probe{role}_{Environment.ProcessId}");
            Until(() => client.State == ClientState.ConnectedToMaster, "connection");
            Console.WriteLine($"connected, region '{client.CurrentRegion}', players on the service: {client.CountOfPlayers}");

            if (role == "host")
            {
                // No name is given; the room's name is read from CurrentRoom afterwards. The guest
                // filters on C1 and sorts by C0 from the room list, so both must stay among the
                // properties shown to the lobby.
                client.CreateRoom(null, new RoomOptions
                {
                    MaxPlayers = 2,
                    CustomRoomProperties = new PropertyTable { ["C0"] = client.ServerTimestamp, ["C1"] = gopoints, ["C2"] = 1 },
                    CustomRoomPropertiesForLobby = ["C0", "C1", "C2"],
                }, Lobby);
                Until(() => client.InRoom, "room creation");
                Console.WriteLine($"created room '{client.CurrentRoom!.Name}', master: {client.IsMasterClient}; waiting for a guest");
                // Events go to the others in the room, so the host must not start sending before
                // the guest is there to receive them.
                Until(() => client.CurrentRoom!.PlayerCount == 2, "a guest");
                client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["C2"] = (byte)client.CurrentRoom.PlayerCount });
            }
            else
            {
                // With the default 1000 the range is -4000 to 6000, so a host started with 7000
                // isn't found.
                var filter = $"C1 BETWEEN {gopoints - 5000} AND {gopoints + 5000}";
                IReadOnlyList<RoomInfo>? rooms = null;
                client.RoomListUpdated += r => rooms = r;
                client.RoomListFailed += m => Console.WriteLine($"room list failed: {m}");
                // The guest may be started before the host has its room, so an empty list leads to
                // another request after half a second. The limit inside Until ends this search
                // too.
                while (true)
                {
                    // Must be cleared before each request, or the previous empty list would
                    // satisfy the wait at once.
                    rooms = null;
                    client.GetCustomRoomList(Lobby, filter);
                    Until(() => rooms != null, "room list");
                    Console.WriteLine($"SQL request={filter} Room count={rooms!.Count}");
                    if (rooms.Count > 0) break;
                    Thread.Sleep(500);
                }
                listed = rooms.Count;
                // The smallest C0 is the earliest creation time. A room without C0 gets the
                // largest long and sorts last, so it is chosen only if no listed room has an
                // earlier value.
                var oldest = rooms.OrderBy(r => Convert.ToInt64(r.CustomProperties.GetValueOrDefault("C0") ?? long.MaxValue)).First();
                client.JoinRoom(oldest.Name);
                Until(() => client.InRoom, "join");
                Console.WriteLine($"joined room '{client.CurrentRoom!.Name}' as actor {client.LocalPlayer.ActorNumber}; master is actor {client.CurrentRoom.MasterClientId}");
            }

            for (var i = 0; i < events; i++)
            {
                client.RaiseEvent(ReliableCode, [i, role], ReceiverGroup.Others, reliable: true);
                client.RaiseEvent(MoveCode, [$"PlayerID_probe{role}", new Vector3(i, 0, 0), Vector3.UnitX, Quaternion.Identity, false], ReceiverGroup.Others, reliable: false);
                // Servicing on each round also takes in the other side's events while this side
                // sends. With the 20 ms pause, 50 events take about a second.
                client.Service();
                Thread.Sleep(20);
            }
            // Sent last and reliably. The other side reads its count as soon as this arrives, so
            // the check relies on reliable events arriving in the order they were sent.
            client.RaiseEvent(DoneCode, [], ReceiverGroup.Others, reliable: true);
            Until(() => otherDone, "the other player's events");
            // True only for exactly 0 to events - 1: with 3 events, 0,1,2 passes, while 0,2 or
            // 0,1,1,2 fails. Both processes must therefore be given the same --events.
            var inOrder = reliableIn.SequenceEqual(Enumerable.Range(0, events));
            Console.WriteLine($"received {reliableIn.Count}/{events} reliable events (in order: {inOrder}) and {movesIn}/{events} unreliable ones");

            var switched = false;
            if (role == "host")
            {
                client.LeaveRoom();
                Until(() => client.State == ClientState.ConnectedToMaster, "leaving");
                Console.WriteLine("left the room");
            }
            else
            {
                Until(() => newMaster != null, "master hand-over");
                // Both views must agree: the switch named this player, and the client now counts
                // itself as master.
                switched = newMaster!.IsLocal && client.IsMasterClient;
                Console.WriteLine($"now master client: {client.IsMasterClient}");
            }
            client.Disconnect();
            client.Service();
            // The host has left before any hand-over, so only the guest is held to it. Missing
            // moves don't fail either role.
            var ok = inOrder && (role == "host" || switched);
            Console.WriteLine($"RESULT role={role} ok={(ok ? 1 : 0)} listed={listed} reliable_received={reliableIn.Count} reliable_expected={events} unreliable_received={movesIn} master_switch={(switched ? 1 : 0)}");
            return ok ? 0 : 1;
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            Console.WriteLine($"probe failed: {e.Message}");
            // Uses the same keys as the success line, so whatever reads the output finds them in
            // both cases; the counts show how far the run got.
            Console.WriteLine($"RESULT role={role} ok=0 listed={listed} reliable_received={reliableIn.Count} reliable_expected={events} unreliable_received={movesIn} master_switch=0");
            return 1;
        }
    }

    /// <summary>
    /// Takes whatever follows the name, even another option: --role --server yields "--server" as
    /// the role, which the role check then rejects.
    /// </summary>
    private static string Text(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
