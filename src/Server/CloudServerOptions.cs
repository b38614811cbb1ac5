using System.Net;
using Cellblast.Cloud;
using Cellblast.Cloud.Store;

namespace Cellblast.Server;

/// <summary>The server's cloud options: "--http-port N" (default 5056), "--bind ADDRESS" (default 127.0.0.1)
/// and "--data-dir DIR" (default the user's data folder); <see cref="Words"/> holds the arguments that are
/// not options (a command and its arguments).</summary>
public sealed record CloudServerOptions(int HttpPort, IPAddress Bind, string DataDirectory, IReadOnlyList<string> Words)
{
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Cellblast", "server");

    public static CloudServerOptions Parse(IReadOnlyList<string> args)
    {
        var words = new List<string>();
        var options = new CloudServerOptions(CloudBackends.DefaultHttpPort, IPAddress.Loopback, DefaultDataDirectory, words);
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--http-port":
                    var text = Next();
                    options = options with { HttpPort = int.TryParse(text, out var port) && port is >= 0 and <= 65535 ? port : throw new ArgumentException($"'{text}' is not a port.") };
                    break;
                case "--bind":
                    var bind = Next();
                    options = options with { Bind = IPAddress.TryParse(bind, out var address) ? address : throw new ArgumentException($"'{bind}' is not an IP address.") };
                    break;
                case "--data-dir":
                    options = options with { DataDirectory = Next() };
                    break;
                case var word when !word.StartsWith("--", StringComparison.Ordinal):
                    words.Add(word);
                    break;
                default:
                    throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return options;
    }

    public static CloudStore OpenStore(string dataDirectory, Action<string> log) =>
        CloudStore.Open(CloudStoreOptions.InFolder(dataDirectory) with { Log = log });
}
