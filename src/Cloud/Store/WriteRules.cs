using System.Text.Json;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using System.Data.Common;

namespace Cellblast.Cloud.Store;

/// <summary>The checks a player's write passes inside its transaction, where they see every write committed
/// before it: a best score only rises and names its writer, and no node a player may grow gets past its size.
/// The operator's admin writes skip them.</summary>
internal static class WriteRules
{
    /// <summary>Most characters (paths and JSON of its leaves) a player's own record or online-list entry may hold.</summary>
    public const int MaxOwnNodeChars = 256 * 1024;

    /// <summary>Most characters the whole of "hiscore" may hold: every player reads it.</summary>
    public const int MaxHiscoreChars = 64 * 1024;

    /// <summary>Children of a best-score entry: the holder's shown name, the score and the holder's user ID.</summary>
    public const string NameKey = "name", ScoreKey = "score", UserKey = "uid";

    /// <summary>Checks a set before it is applied: a best-score entry is written whole, by the player it names,
    /// with a score above the stored one.</summary>
    public static void BeforeSet(DbConnection db, DbTransaction tx, Principal who, CloudPath path, JsonNode? value)
    {
        if (who.IsAdmin || path.Segments[0] != AccessRules.Hiscore) return;
        if (value is not JsonObject entry || entry.Count != 3
            || entry[NameKey] is not JsonValue name || name.GetValueKind() != JsonValueKind.String
            || WholeNumber(entry[ScoreKey]) is not { } score
            || entry[UserKey] is not JsonValue uid || uid.GetValueKind() != JsonValueKind.String || uid.GetValue<string>() != who.UserId)
            throw new CloudException(CloudErrorCode.PermissionDenied,
                $"A best score is written whole as {{\"{NameKey}\", \"{ScoreKey}\", \"{UserKey}\"}} by the player it names, at '{CloudException.Shorten(path.Text)}'.");
        if (WholeNumber(TreeTable.Read(db, tx, path.Child(ScoreKey))) is { } stored && stored >= score)
            throw new CloudException(CloudErrorCode.PermissionDenied, $"The best score at '{CloudException.Shorten(path.Text)}' is {stored}; a new one must be higher.");
    }

    /// <summary>Checks the sizes once a write is applied; throwing rolls the write back.</summary>
    public static void AfterWrite(DbConnection db, DbTransaction tx, Principal who, CloudPath path)
    {
        if (who.IsAdmin || path.Depth < 2) return;
        var segments = path.Segments;
        if (segments[0] == AccessRules.Hiscore)
        {
            if (TreeTable.Size(db, tx, CloudPath.Parse(AccessRules.Hiscore)) > MaxHiscoreChars)
                throw new CloudException(CloudErrorCode.InvalidValue, $"\"{AccessRules.Hiscore}\" may hold at most {MaxHiscoreChars} characters.");
            return;
        }
        var owned = CloudPath.Parse(segments[0] + "/" + segments[1]);
        if (TreeTable.Size(db, tx, owned) > MaxOwnNodeChars)
            throw new CloudException(CloudErrorCode.InvalidValue, $"'{owned.Text}' may hold at most {MaxOwnNodeChars} characters.");
    }

    /// <summary>The value as a whole number, or null when it is none.</summary>
    public static long? WholeNumber(JsonNode? node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && long.TryParse(v.ToJsonString(), out var n) ? n : null;
}
