using Cellblast.Cloud.Embedded;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;

namespace Cellblast.Cloud;

/// <summary>Makes the backend a program uses: the embedded store in its data folder unless a server is given.</summary>
public static class CloudBackends
{
    /// <summary>The port the dedicated server serves the cloud on unless told otherwise.</summary>
    public const int DefaultHttpPort = 5056;

    /// <summary>The embedded store in <paramref name="dataDirectory"/> when <paramref name="serverAddress"/> is
    /// null or empty, else the HTTP client for that server ("host", "host:port" or an http(s) URL).</summary>
    public static ICloudBackend Default(string dataDirectory, string? serverAddress, Action<string>? log = null) =>
        string.IsNullOrWhiteSpace(serverAddress) ? Embedded(dataDirectory, log) : new HttpCloudBackend(ServerUri(serverAddress), log);

    public static EmbeddedCloudBackend Embedded(string dataDirectory, Action<string>? log = null)
    {
        var options = CloudStoreOptions.InFolder(dataDirectory);
        if (log != null) options = options with { Log = log };
        return new EmbeddedCloudBackend(CloudStore.Open(options), ownsStore: true);
    }

    public static Uri ServerUri(string address)
    {
        var text = address.Trim();
        if (!text.Contains("://", StringComparison.Ordinal)) text = "http://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"'{address}' is not a server address (host, host:port or http://host:port).", nameof(address));
        var builder = new UriBuilder(uri) { Path = "/" };
        if (uri.IsDefaultPort && !address.Contains("://", StringComparison.Ordinal)) builder.Port = DefaultHttpPort;
        return builder.Uri;
    }
}
