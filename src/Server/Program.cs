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
        if (options.Command != null)
        {
            Console.Error.WriteLine($"unknown command '{options.Command}'");
            return 2;
        }
        return Serve(options);
    }

    private static int Serve(ServerOptions options)
    {
        var log = new Action<string>(line => { lock (Console.Out) Console.WriteLine(line); });
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        RoomHost rooms;
        try
        {
            rooms = RoomHost.Start(options, log);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot serve rooms on {options.Bind}:{options.Port}: {e.Message}");
            return 1;
        }
        using (rooms)
        {
            stop.Wait();
            log("shutting down");
        }
        return 0;
    }
}
