namespace Cellblast.Cloud.Database;

/// <summary>The realtime hierarchical database as the game sees it: references to paths.</summary>
public sealed class CloudDatabase(IDatabaseTransport transport)
{
    internal IDatabaseTransport Transport { get; } = transport;

    public DatabaseReference RootReference => new(this, CloudPath.Root);

    /// <summary>A reference to <paramref name="path"/>; an invalid path throws <see cref="CloudException"/>.</summary>
    public DatabaseReference GetReference(string path) => new(this, CloudPath.Parse(path));
}
