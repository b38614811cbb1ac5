using System.Net;
using System.Reflection;

namespace Cellblast.Server;

/// <summary>Command line of the dedicated server: an optional command word, then options. Each option is one
/// entry of <see cref="Table"/>; a new service adds its options there and its fields here.</summary>
public sealed class ServerOptions
{
    /// <summary>The command word, or null to serve.</summary>
    public string? Command { get; private set; }

    /// <summary>Words after the command, for commands that take their own arguments.</summary>
    public List<string> CommandArgs { get; } = new();

    public bool Help { get; private set; }

    /// <summary>UDP port of the room service.</summary>
    public int Port { get; private set; } = Rooms.Transport.UdpDefaults.Port;

    /// <summary>Address every service binds; loopback unless told otherwise.</summary>
    public IPAddress Bind { get; private set; } = IPAddress.Loopback;

    /// <summary>TCP port of the cloud backend's HTTP server (0 picks a free one).</summary>
    public int HttpPort { get; private set; } = Cloud.CloudBackends.DefaultHttpPort;

    /// <summary>Folder of the cloud store (with a PostgreSQL store: of its login key only).</summary>
    public string DataDirectory { get; private set; } = CloudServerOptions.DefaultDataDirectory;

    /// <summary>Npgsql connection string of a PostgreSQL cloud store that several servers may share; null keeps
    /// the SQLite file in <see cref="DataDirectory"/>.</summary>
    public string? Store { get; private set; }

    /// <summary>The host clients reach this room server at, as other servers of the registry tell them; null
    /// for the bound address.</summary>
    public string? Advertise { get; private set; }

    /// <summary>Application version clients must bring to the room service.</summary>
    public string AppVersion { get; private set; } = DefaultAppVersion;

    /// <summary>The version this build of the game calls itself (the assembly version, as major.minor.build).</summary>
    public static string DefaultAppVersion => typeof(ServerOptions).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private sealed record Option(string Name, string Value, string Help, Action<ServerOptions, string> Apply);

    private static readonly Option[] Table =
    [
        new("--port", "PORT", $"room service UDP port (default {Rooms.Transport.UdpDefaults.Port}; 0 picks a free one)",
            (o, v) => o.Port = ParsePort(v)),
        new("--http-port", "PORT", $"cloud backend HTTP port (default {Cloud.CloudBackends.DefaultHttpPort}; 0 picks a free one)",
            (o, v) => o.HttpPort = ParsePort(v)),
        new("--data-dir", "DIR", "folder of the cloud store (default the user's data folder)",
            (o, v) => o.DataDirectory = v.Length > 0 ? v : throw new FormatException("empty data folder")),
        new("--store", "STRING", "PostgreSQL cloud store and room registry, an Npgsql connection string \"Host=...;Port=...;Database=...;Username=...\" (default the SQLite file in the data folder and no registry; servers sharing one need the same login key file in their data folders)",
            (o, v) => o.Store = v.Length > 0 ? v : throw new FormatException("empty store connection string")),
        new("--advertise", "HOST", "host clients reach this room server at, told to them by the other servers of the store's room registry (default the bound address)",
            (o, v) => o.Advertise = v.Length > 0 ? v : throw new FormatException("empty host")),
        new("--bind", "ADDRESS", "address to bind (default 127.0.0.1)",
            (o, v) => o.Bind = IPAddress.TryParse(v, out var a) ? a : throw new FormatException($"bad address '{v}'")),
        new("--app-version", "VERSION", $"application version clients must have (default {DefaultAppVersion})",
            (o, v) => o.AppVersion = v.Length > 0 ? v : throw new FormatException("empty application version")),
    ];

    public static string Usage =>
        "usage: Cellblast.Server [admin COMMAND] [options]\n" +
        string.Join("\n", Table.Select(o => $"  {o.Name,-14} {o.Value,-8} {o.Help}")) +
        "\n  --help                  this text\n" + AdminCommand.Usage;

    private static int ParsePort(string v) =>
        int.TryParse(v, out var p) && p is >= 0 and < 65536 ? p : throw new FormatException($"bad port '{v}'");

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(string[] args, out ServerOptions options, out string error)
    {
        options = new ServerOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h") { options.Help = true; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                if (options.Command == null) options.Command = arg;
                else options.CommandArgs.Add(arg);
                continue;
            }
            var option = Table.FirstOrDefault(o => o.Name == arg);
            if (option == null) { error = $"unknown option '{arg}'"; return false; }
            if (i + 1 >= args.Length) { error = $"{arg} needs a value"; return false; }
            try
            {
                option.Apply(options, args[++i]);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }
        return true;
    }
}
