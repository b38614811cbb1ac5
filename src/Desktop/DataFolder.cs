namespace Cellblast.Desktop;

/// <summary>The user's data folder for this game: XDG on Linux, Application Support on macOS, AppData elsewhere.</summary>
public static class DataFolder
{
    public const string AppFolderName = "cellblast";

    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, AppFolderName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Cellblast");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Cellblast");
    }

    /// <summary>The folder to use, made if missing.</summary>
    public static string Resolve(string? requested)
    {
        var dir = Path.GetFullPath(requested ?? Default());
        Directory.CreateDirectory(dir);
        return dir;
    }
}
