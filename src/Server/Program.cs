using System.Runtime.InteropServices;

namespace Cellblast.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        CloudServerOptions cloud;
        try
        {
            cloud = CloudServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (cloud.Words.Count > 0 && cloud.Words[0] == "admin")
            return AdminCommand.Run(cloud.Words.Skip(1).ToList(), cloud.DataDirectory, Console.Out, Console.Error);

        using var store = CloudServerOptions.OpenStore(cloud.DataDirectory, line => Console.Error.WriteLine("[cloud] " + line));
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
