/*
 * Turns the command line into an exit code by way of usage text, the operator's command, or
 * serving until a stop signal. Serve starts the rooms first, then the store and the cloud host,
 * and waits on a task that the signal handler completes. Leaving the nested scopes shuts down in
 * reverse: cloud host, store, rooms.
 */
using System.Runtime.InteropServices;

namespace Cellblast.Server;

/// <summary>The dedicated server: the room service and the cloud backend on one host until SIGINT or SIGTERM;
/// or, with "admin", the operator's command on the cloud store.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (!ServerOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ServerOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ServerOptions.Usage);
            return 0;
        }
        return options.Command switch
        {
            null => await Serve(options),
            "admin" => AdminCommand.Run(options.CommandArgs, options.DataDirectory, Console.Out, Console.Error, options.Store),
            var other => Unknown(other),
        };
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown command '{command}'");
        Console.Error.WriteLine(ServerOptions.Usage);
        return 2;
    }

    private static async Task<int> Serve(ServerOptions options)
    {
        var log = new Action<string>(line => { lock (Console.Out) Console.WriteLine(line); });
        var stopped = new TaskCompletionSource();
        void Stop(PosixSignalContext signal)
        {
            // Cancelling the default action keeps the process alive so that Serve can run its
            // disposals; TrySetResult lets a second signal pass without an exception.
            signal.Cancel = true;
            stopped.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

        // Declared outside the try so that only a SocketException from starting the rooms becomes
        // exit code 1; one thrown later by the store or the cloud host is not caught here.
        RoomHost rooms;
        try
        {
            rooms = RoomHost.Start(options, log);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot serve rooms on {options.Bind} UDP port {options.Port}: {e.Message}");
            return 1;
        }
        using (rooms)
        {
            using var store = CloudServerOptions.OpenStore(options.DataDirectory, line => Console.Error.WriteLine("[cloud] " + line), options.Store);
            await using var cloud = await CloudHost.StartAsync(store, options.Bind, options.HttpPort);
            // With a file store the text reads "data in" the directory; otherwise only the login
            // key is reported there.
            log($"cloud: listening on {cloud.Address} ({(store.IsFile ? "data" : "PostgreSQL store, login key")} in {options.DataDirectory})");
            await stopped.Task;
            log("shutting down");
        }
        return 0;
    }
}
