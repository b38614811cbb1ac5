using Cellblast.Cloud.Store;

namespace Cellblast.Server;

/// <summary>Where the server keeps the cloud store, and how it opens it. The options themselves ("--http-port",
/// "--data-dir", "--store") are entries of the shared <see cref="ServerOptions"/> table.</summary>
public static class CloudServerOptions
{
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Cellblast", "server");

    /// <param name="store">An Npgsql connection string for a PostgreSQL store; null for the SQLite file.</param>
    public static CloudStore OpenStore(string dataDirectory, Action<string> log, string? store = null) =>
        CloudStore.Open(CloudStoreOptions.InFolder(dataDirectory) with { Log = log, ConnectionString = store });
}
