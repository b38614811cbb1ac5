using System.Diagnostics;

namespace Cellblast.Desktop.Tests;

/// <summary>
/// Starts the built desktop program (the Cellblast.dll copied next to the tests) and waits for it. Window runs go
/// through xvfb-run when there is no display; with neither, the test is skipped, or fails when CI is set.
/// </summary>
public static class DesktopRun
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Cellblast.dll");

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoDisplayReason()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (FindOnPath("xvfb-run") != null) return null;
        return "no DISPLAY and no xvfb-run (install xvfb and xauth)";
    }

    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout)
    {
        if (!File.Exists(ProgramPath)) throw new FileNotFoundException("the desktop program was not built next to the tests", ProgramPath);
        var dotnet = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(dotnet) != "dotnet") dotnet = "dotnet";
        ProcessStartInfo psi;
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi = new ProcessStartInfo(FindOnPath("xvfb-run")!);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi = new ProcessStartInfo(dotnet);
        }
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop program did not end within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
