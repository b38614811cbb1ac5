/*
 * Launches the dedicated server as a child dotnet process and exposes its addresses, output lines
 * and peak memory. Start is the way in: it hooks the output handlers, waits until the printed
 * lines have revealed both listening addresses, and then builds the object. From then on a timer
 * samples resident memory until Dispose, which also ends the process. The output list is shared
 * with the handlers, so it is locked at each use. Memory figures come from /proc and stay 0 where
 * no such status file exists.
 */
using System.Diagnostics;
using System.Globalization;

namespace Cellblast.Bench;

/// <summary>The dedicated server program in a process of its own, its output collected.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _output;
    private double _peakSampledMb;
    private readonly Timer _sampler;

    private ServerProcess(Process process, List<string> output, int roomPort, Uri cloudAddress)
    {
        _process = process;
        _output = output;
        RoomPort = roomPort;
        CloudAddress = cloudAddress;
        _sampler = new Timer(_ => Sample(), null, 0, 100);
    }

    public int RoomPort { get; }

    public Uri CloudAddress { get; }

    public IReadOnlyList<string> Output
    {
        get
        {
            // Returns a copy, because the handlers may still be adding lines while the caller
            // enumerates.
            lock (_output) return _output.ToList();
        }
    }

    public static ServerProcess Start(string dataDir, string version, params string[] extra)
    {
        var dll = typeof(Server.ServerOptions).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 asks the system for free ports, so the real numbers are known only from what the
        // server prints.
        foreach (var a in new[] { dll, "--port", "0", "--http-port", "0", "--data-dir", dataDir, "--app-version", version }.Concat(extra)) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        var lines = new List<string>();
        var port = new TaskCompletionSource<int>();
        var cloud = new TaskCompletionSource<Uri>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            const string rooms = "room server listening on 127.0.0.1:", http = "cloud: listening on ";
            var at = e.Data.IndexOf(rooms, StringComparison.Ordinal);
            if (at >= 0) port.TrySetResult(int.Parse(e.Data[(at + rooms.Length)..].Split(' ')[0], CultureInfo.InvariantCulture));
            if (e.Data.StartsWith(http, StringComparison.Ordinal)) cloud.TrySetResult(new Uri(e.Data[http.Length..].Split(' ')[0]));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (lines) lines.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Both addresses must appear within 60 seconds, otherwise the process tree is killed so
        // that no server outlives the failed start.
        if (!Task.WhenAll(port.Task, cloud.Task).Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(true);
            throw new TimeoutException("the server did not say where it listens");
        }
        return new ServerProcess(process, lines, port.Task.Result, cloud.Task.Result);
    }

    private void Sample()
    {
        var rss = Status("VmRSS:");
        if (rss > _peakSampledMb) _peakSampledMb = rss;
    }

    /// <summary>The most memory the process ever held resident (the kernel's high-water mark where it keeps one).</summary>
    public double PeakRssMb() => Math.Max(_peakSampledMb, Status("VmHWM:"));

    private double Status(string field)
    {
        try
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(l => l.StartsWith(field, StringComparison.Ordinal));
            // The kernel reports kB, so "VmRSS: 204800 kB" becomes 204800 / 1024 = 200. A missing
            // field gives 0, which can't win in either peak comparison.
            return line == null ? 0 : double.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        _sampler.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }
}
