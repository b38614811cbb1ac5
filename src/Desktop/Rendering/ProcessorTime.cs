using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cellblast.Desktop.Rendering;

/// <summary>Processor time of the whole process, all its threads (software GL draws on several), user and system.
/// On Linux it is one system call, cheap enough to read many times a frame.</summary>
public static unsafe class ProcessorTime
{
    public static double Seconds()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
        var usage = new Usage();
        if (getrusage(0, ref usage) != 0) return 0;
        return usage.UserSeconds + usage.UserMicroseconds / 1e6 + usage.SystemSeconds + usage.SystemMicroseconds / 1e6;
    }

    /// <summary>The start of the C library's resource usage record: user and system time.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Usage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        private fixed long _rest[14];
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, ref Usage usage);
}
