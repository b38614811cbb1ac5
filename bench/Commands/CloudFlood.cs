/*
 * Loads a dedicated server process from one client that does not read and one that keeps guessing,
 * and measures what an ordinary user notices. Run opens the stalled streams, writes large values
 * to the record they listen on, then times honest sign-ins twice: once quiet and once while Guess
 * runs on another thread. Stream closings are counted from the server's output and memory is read
 * from its process, so both must be collected before the server is disposed. CloudBench prints the
 * Summary and adds the figures to its RESULT line.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Cellblast.Cloud.Http;

namespace Cellblast.Bench;

/// <summary>The cloud of a dedicated server process (the real program, on loopback) against one hostile account:
/// ten listener streams on its own record that never read while it writes 200 KB values, and password guesses
/// as fast as one connection sends them, while an honest player signs in now and then. Every loop is bounded
/// in count and in time.</summary>
internal static class CloudFlood
{
    private const int StalledStreams = 10;
    /// <summary>
    /// At about 200 KB a value this offers some 30 MB to each stream, or 300 MB over all ten, which
    /// is what the peak memory figure is to be judged against.
    /// </summary>
    private const int BigWrites = 150;
    private const int MaxGuesses = 3000;
    private static readonly TimeSpan GuessTime = TimeSpan.FromSeconds(8);

    /// <summary>
    /// GuessesRefused is a part of Guesses, not an addition to it. Both sign-in times are medians
    /// in milliseconds.
    /// </summary>
    public sealed record Result(double ServerPeakRssMb, int StreamsClosed, double SignInMsQuiet, double SignInMsUnderGuessing, long Guesses, long GuessesRefused)
    {
        public string Summary =>
            $"cloud under attack: {StalledStreams} stalled streams x {BigWrites} writes of 200 KB: {StreamsClosed} streams closed; " +
            $"{Guesses} guesses ({GuessesRefused} refused at once); honest sign-in {SignInMsQuiet:F0} ms quiet, {SignInMsUnderGuessing:F0} ms while guessed at; " +
            $"server peak RSS {ServerPeakRssMb:F0} MB";
    }

    public static async Task<Result> Run()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-bench-cloud-flood-").FullName;
        var server = ServerProcess.Start(folder, "bench");
        try
        {
            var address = server.CloudAddress;
            using var honest = new HttpCloudBackend(address);
            await honest.Auth.CreateUserWithEmailAndPasswordAsync("honest@bench.cellblast", "honest-password");
            using var http = new HttpClient { BaseAddress = address };
            // Sent as a plain request because the handwritten listener requests need the session's
            // token and user id.
            using var created = await http.PostAsJsonAsync(CloudWire.CreateAccount, new CloudWire.Credentials("hostile@bench.cellblast", "hostile-password"), CloudWire.Json);
            var session = (await created.Content.ReadFromJsonAsync<CloudWire.Session>(CloudWire.Json))!;

            var streams = new List<Socket>();
            for (var i = 0; i < StalledStreams; i++) streams.Add(await StalledStream(address, session, i));
            using var hostile = new HttpCloudBackend(address);
            await hostile.Auth.SignInWithEmailAndPasswordAsync("hostile@bench.cellblast", "hostile-password");
            var big = hostile.Database.GetReference($"players_list/{session.UserId}/big");
            // The number in front makes every value different, so each write is a real change to
            // the record.
            for (var i = 0; i < BigWrites; i++) await big.SetValueAsync(i + new string('b', 200_000));

            var quiet = await SignInMedianMs(honest);
            var guessing = Task.Run(() => Guess(address));
            // Gives the guesser half a second to get going, so the second median is taken under
            // load.
            await Task.Delay(500);
            var underGuessing = await SignInMedianMs(honest);
            var (guesses, refused) = await guessing;

            await Task.Delay(500);
            // Matches on the wording of the server's log. If that message changes, this count
            // drops to 0 without any error.
            var closed = server.Output.Count(l => l.Contains("fell") && l.Contains("behind"));
            var peak = server.PeakRssMb();
            // The sockets stay open until the closings are counted, so that this side does not end
            // a stream itself.
            foreach (var s in streams) s.Dispose();
            return new Result(peak, closed, quiet, underGuessing, guesses, refused);
        }
        finally
        {
            server.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A listener stream on the hostile account's own record, from an address of its own, with a tiny
    /// receive buffer and nobody reading it.</summary>
    private static async Task<Socket> StalledStream(Uri address, CloudWire.Session session, int index)
    {
        // The small buffer is set before connecting, so that it governs the connection from the
        // start. The kernel then takes in little, and unread data soon backs up on the server's
        // side.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        // Indexes 0 to 9 give last bytes 30 to 39, so every stream comes from a different loopback
        // address.
        socket.Bind(new IPEndPoint(new IPAddress([127, 0, 9, (byte)(30 + index)]), 0));
        await socket.ConnectAsync(address.Host, address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(
            $"GET {CloudWire.ListenPrefix}players_list/{session.UserId} HTTP/1.1\r\nHost: {address.Authority}\r\nAuthorization: Bearer {session.Token}\r\n\r\n"));
        return socket;
    }

    /// <summary>Wrong passwords for made-up accounts from one address, one after another, for a bounded time.</summary>
    private static (long Guesses, long Refused) Guess(Uri address)
    {
        long guesses = 0, refused = 0;
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Guesses leave from a fixed address that the honest client does not use, so a
                // limit kept by address can tell the two apart.
                socket.Bind(new IPEndPoint(IPAddress.Parse("127.0.9.20"), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var guesser = new HttpClient(handler) { BaseAddress = address };
        var clock = Stopwatch.StartNew();
        // Stops at 3000 guesses or after 8 seconds, whichever comes first. The time is checked
        // between requests, so the last one may finish a little later.
        for (var i = 0; i < MaxGuesses && clock.Elapsed < GuessTime; i++)
        {
            using var answer = guesser.PostAsJsonAsync(CloudWire.SignIn, new CloudWire.Credentials($"guess{i}@bench.cellblast", "guess-password"), CloudWire.Json).GetAwaiter().GetResult();
            guesses++;
            // Only status 429 counts as refused. Any other answer, such as a rejected password,
            // adds to guesses alone.
            if (answer.StatusCode == HttpStatusCode.TooManyRequests) refused++;
        }
        return (guesses, refused);
    }

    private static async Task<double> SignInMedianMs(HttpCloudBackend honest)
    {
        var times = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            var clock = Stopwatch.StartNew();
            await honest.Auth.SignInWithEmailAndPasswordAsync("honest@bench.cellblast", "honest-password");
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        // Five samples, so index 2 is the middle one, and a single slow sign-in does not move the
        // result.
        return times[times.Count / 2];
    }
}
