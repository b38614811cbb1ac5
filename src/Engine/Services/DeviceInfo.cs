/*
 * Settles the install's identifier once, at construction: a given one wins, otherwise it is read
 * from the data folder, or made and written there so that later starts find it again.
 */
namespace Cellblast.Engine;

/// <summary>Facts about this install: a stable unique identifier and the application version.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(string? dataDir, string? givenId, string version, ILog log)
    {
        Version = version;
        UniqueIdentifier = givenId ?? LoadOrCreate(dataDir, log);
    }

    public string UniqueIdentifier { get; }
    public string Version { get; }

    private static string LoadOrCreate(string? dataDir, ILog log)
    {
        if (dataDir == null) return Guid.NewGuid().ToString("N");
        var path = Path.Combine(dataDir, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                // At least eight characters, all ASCII letters or digits, so an empty file is
                // refused and overwritten below.
                if (id.Length >= 8 && id.All(char.IsAsciiLetterOrDigit)) return id;
                log.Warn($"device id file {path} holds no valid id; making a new one");
            }
            Directory.CreateDirectory(dataDir);
            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (IOException e)
        {
            log.Error($"device id could not be kept in {path}: {e.Message}");
            // This identifier was not kept, so the next start may report a different one.
            return Guid.NewGuid().ToString("N");
        }
    }
}
