using System.Runtime.InteropServices;

namespace Cellblast.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "admin") return AdminCommand.Run(args[1..], Console.Out, Console.Error);

        var cloud = CloudServerOptions.Parse(args);
        using var store = cloud.OpenStore();
        await using var host = await CloudHost.StartAsync(store, cloud.Bind, cloud.HttpPort);
        Console.WriteLine($"cloud: listening on {host.Address} (data in {cloud.DataDirectory})");

        var stopped = new TaskCompletionSource();
        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stopped.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stopped.Task;
        return 0;
    }
}
