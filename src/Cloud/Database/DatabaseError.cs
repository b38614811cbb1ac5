namespace Cellblast.Cloud.Database;

/// <summary>An error a listener receives in place of a value.</summary>
public sealed record DatabaseError(CloudErrorCode Code, string Message)
{
    public static DatabaseError From(CloudException e) => new(e.Code, e.Message);
}

/// <summary>What a value listener is called with: the current snapshot, or an error (then the snapshot is null).</summary>
public sealed class ValueChangedEventArgs(DataSnapshot? snapshot, DatabaseError? databaseError) : EventArgs
{
    public DataSnapshot? Snapshot { get; } = snapshot;

    public DatabaseError? DatabaseError { get; } = databaseError;
}
