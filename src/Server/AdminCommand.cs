/*
 * Runs one operator command against the cloud store and prints the result as text. Run opens the
 * store, hands the words to Execute and turns failures into an exit code: 0 for done, 1 for a
 * cloud or argument error, 2 for a missing or unknown command. Execute reads and writes as
 * Principal.Admin, with Set, ParseScalar and Pretty doing the conversion between command-line text
 * and JSON nodes.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;

namespace Cellblast.Server;

/// <summary>"admin": the operator's view of the cloud store, usable while the server runs.
/// Changes made here reach the server's listeners within a second.</summary>
public static class AdminCommand
{
    /// <summary>
    /// Also appended to the messages for missing arguments and unknown commands, so it has to
    /// change together with the switch in Execute.
    /// </summary>
    public const string Usage = """
        usage: Cellblast.Server admin COMMAND [--data-dir DIR] [--store CONNECTION]
          records [UID]            player records with their user IDs (one, or all); logins are not kept
          analytics [N] [UID]      the newest N analytics events (default 50), of one user when given
          get PATH                 any node as JSON
          set-global KEY VALUE     globalsettings/KEY = VALUE (a number, true/false, or text)
          set-price ITEM VALUE     prices/ITEM = VALUE (whole number, coins x1000)
        """;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Runs the command in <paramref name="words"/> (the words after "admin") on the store in
    /// <paramref name="dataDirectory"/>; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> words, string dataDirectory, TextWriter output, TextWriter error, string? store = null)
    {
        if (words.Count == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        try
        {
            // Disposed on every way out, and before a catch block below writes its message.
            using var opened = CloudServerOptions.OpenStore(dataDirectory, error.WriteLine, store);
            return Execute(opened, words, output, error);
        }
        catch (Exception e) when (e is Cloud.CloudException or ArgumentException)
        {
            // Other exception types pass through to the caller. Example: "get" without a path
            // throws in Arg, prints the message with the usage, and returns 1.
            error.WriteLine("admin: " + e.Message);
            return 1;
        }
    }

    private static int Execute(CloudStore store, IReadOnlyList<string> words, TextWriter output, TextWriter error)
    {
        // Reading words[0] needs no check, because Run has already refused an empty list.
        string Arg(int i) => i < words.Count ? words[i] : throw new ArgumentException($"'{words[0]}' needs more arguments.\n" + Usage);
        switch (words[0])
        {
            case "records":
                // The user ID must match exactly, case included; an unknown one prints "0
                // account(s)." and still returns 0.
                var accounts = store.ListAccounts().Where(a => words.Count < 2 || a.UserId == words[1]).ToList();
                foreach (var (userId, created) in accounts)
                {
                    // GetResult rethrows the store's own exception rather than an
                    // AggregateException, which the catch filter in Run relies on.
                    var record = store.ReadAsync(Principal.Admin, CloudPath.Parse(AccessRules.Players).Child(userId)).GetAwaiter().GetResult();
                    output.WriteLine($"{userId}  created {DateTimeOffset.FromUnixTimeMilliseconds(created):u}");
                    output.WriteLine(Pretty(record));
                }
                output.WriteLine($"{accounts.Count} account(s).");
                return 0;
            case "analytics":
                // "analytics 20 u1" gives limit 20 and user u1; "analytics u1" is no number, so
                // the limit stays 50 and u1 becomes the user. A user ID made only of digits must
                // follow a count, or it is taken as the limit.
                var limit = words.Count > 1 && int.TryParse(words[1], out var n) ? n : 50;
                var uid = words.Count > 2 ? words[2] : words.Count > 1 && !int.TryParse(words[1], out _) ? words[1] : null;
                var events = store.ListAnalytics(limit, uid);
                foreach (var e in events)
                    output.WriteLine($"{DateTimeOffset.FromUnixTimeMilliseconds(e.TimeMs):yyyy-MM-dd HH:mm:ss.fff}  {(e.UserId.Length == 0 ? "-" : e.UserId)}  {e.Name}{(e.ParameterName == null ? "" : $"  {e.ParameterName}={e.ParameterValue}")}");
                output.WriteLine($"{events.Count} event(s).");
                return 0;
            case "get":
                output.WriteLine(Pretty(store.ReadAsync(Principal.Admin, CloudPath.Parse(Arg(1))).GetAwaiter().GetResult()));
                return 0;
            case "set-global":
                // Both arguments are fetched before Set runs, so a missing value writes nothing.
                Set(store, CloudPath.Parse(AccessRules.GlobalSettings).Child(Arg(1)), ParseScalar(Arg(2)));
                output.WriteLine($"{AccessRules.GlobalSettings}/{words[1]} = {words[2]}");
                return 0;
            case "set-price":
                // Prices are in thousandths of a coin: 2500 means 2.5 coins. "2.5" and "-1" are
                // refused. Arg(2) runs first, so words[2] exists when the message is built.
                var price = long.TryParse(Arg(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p >= 0
                    ? p : throw new ArgumentException($"'{words[2]}' is not a price (a whole number, coins x1000).");
                Set(store, CloudPath.Parse(AccessRules.Prices).Child(Arg(1)), JsonValue.Create(price));
                output.WriteLine($"{AccessRules.Prices}/{words[1]} = {price}");
                return 0;
            default:
                error.WriteLine($"admin: unknown command '{words[0]}'.\n" + Usage);
                return 2;
        }
    }

    /// <summary>
    /// Waits for the write, so the confirmation line is printed only after it succeeded.
    /// </summary>
    private static void Set(CloudStore store, CloudPath path, JsonNode value) =>
        store.SetAsync(Principal.Admin, path, value).GetAwaiter().GetResult();

    /// <summary>
    /// Tried from narrowest to widest: "5" becomes a whole number, "2.5" and "1e3" become doubles,
    /// and "NaN" stays text because it is not finite. Only lower-case true and false become
    /// booleans. The invariant culture keeps the decimal point independent of the machine's
    /// language.
    /// </summary>
    private static JsonNode ParseScalar(string text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? JsonValue.Create(l)
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? JsonValue.Create(d)
        : text is "true" or "false" ? JsonValue.Create(text == "true")
        : JsonValue.Create(text);

    /// <summary>
    /// An absent node comes back as null and prints as "null".
    /// </summary>
    private static string Pretty(JsonNode? node) => node?.ToJsonString(Indented) ?? "null";
}
