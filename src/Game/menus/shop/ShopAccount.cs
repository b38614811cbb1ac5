using System.Globalization;
using Cellblast.Cloud.Database;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the shop reads of the profile store on "PlayerManager": the latest player record and price list.
/// A price is the whole number at "prices"/item id (coins x 1000); an item without one cannot be bought.</summary>
public readonly struct ShopAccount(App app, Firebase_controller_script? store)
{
    public Firebase_controller_script? Store { get; } = store;

    public static ShopAccount Of(App app) =>
        new(app, app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>());

    public DataSnapshot? Record => Store?.PlayerDataSnapshot;

    public DataSnapshot? Prices => Store?.PricesDataSnapshot;

    /// <summary>The record's value at <paramref name="path"/> as text; null when absent.</summary>
    public string? Read(string path) => Text(Record, path);

    public int Coins => int.TryParse(Read("coins"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;

    public bool Owns(string itemId) => Read("buy/" + itemId) is { } v && string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The price of <paramref name="itemId"/>; null, with a log line, when the price list has none (or holds
    /// no whole number not below zero there), so the item is never handed out for nothing.</summary>
    public int? Price(string itemId)
    {
        var text = Text(Prices, itemId);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) && price >= 0) return price;
        app.Log.Warn(text == null
            ? $"Shop: no price for '{itemId}' in the price list; it cannot be bought"
            : $"Shop: the price of '{itemId}' is not a whole number of coins ({text}); it cannot be bought");
        return null;
    }

    /// <summary>A price as the shop shows it: whole coins.</summary>
    public static string Label(int price) => (price / 1000).ToString(CultureInfo.InvariantCulture);

    private static string? Text(DataSnapshot? snapshot, string path)
    {
        if (snapshot == null || !snapshot.Exists) return null;
        var child = snapshot.Child(path);
        return child.Exists ? Convert.ToString(child.Value, CultureInfo.InvariantCulture) : null;
    }
}
