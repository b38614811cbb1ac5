namespace Cellblast.Server;

/// <summary>The dedicated server: every service of the game on one host until Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static int Main(string[] args)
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
            null => Serve(options),
            var other => Unknown(other),
        };
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"unknown command '{command}'");
        Console.Error.WriteLine(ServerOptions.Usage);
        return 2;
    }

    /// <summary>Starts each service in turn and keeps them until asked to stop; stops them in reverse order.</summary>
    private static int Serve(ServerOptions options)
    {
        var log = new Action<string>(line => { lock (Console.Out) Console.WriteLine(line); });
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        var services = new Stack<IDisposable>();
        try
        {
            services.Push(RoomHost.Start(options, log));
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot start serving on {options.Bind} (rooms on UDP port {options.Port}): {e.Message}");
            StopAll(services);
            return 1;
        }
        stop.Wait();
        log("shutting down");
        StopAll(services);
        return 0;
    }

    private static void StopAll(Stack<IDisposable> services)
    {
        while (services.Count > 0) services.Pop().Dispose();
    }
}
