using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>One house promotion: a heading and a line of text, both already localized.</summary>
public sealed record HouseAdPromotion(string Heading, string Text);

/// <summary>
/// The game's own promotions a house advert shows, one picked at random: an arena the player has not opened yet,
/// a character of the shop other than the one played, or a tip.
/// </summary>
public static class HouseAdPromotions
{
    public const int TipCount = 4;

    public static IReadOnlyList<HouseAdPromotion> All(App app)
    {
        var loc = app.Localization;
        var profile = app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();
        int goPoints = (profile?.ReadRecordInt("gopoints") ?? 0) / 1000;
        string played = profile?.ReadRecord("PlayerPrefab") ?? "";
        var list = new List<HouseAdPromotion>();
        foreach (var arena in RoadArenas.From(app).Where(a => a.OpenAtGoPoints > goPoints))
            list.Add(new HouseAdPromotion(loc.Get("HouseAd.ArenaHeading"),
                Fill(loc.Get("HouseAd.Arena"), loc.Get("Arena." + arena.SceneName), arena.OpenAtGoPoints)));
        foreach (var kind in CharacterTemplates.Kinds.Where(k => CharacterTemplates.PrefabPrefix + k != played))
            list.Add(new HouseAdPromotion(loc.Get("HouseAd.CharacterHeading"),
                Fill(loc.Get("HouseAd.Character"), loc.Get("Character." + kind), loc.Get("Skill." + kind))));
        for (int i = 1; i <= TipCount; i++)
            list.Add(new HouseAdPromotion(loc.Get("HouseAd.TipHeading"), loc.Get("HouseAd.Tip" + i.ToString(CultureInfo.InvariantCulture))));
        return list;
    }

    public static HouseAdPromotion Pick(App app)
    {
        var all = All(app);
        return all[app.Random.Next(all.Count)];
    }

    private static string Fill(string text, object first, object second) =>
        text.Replace("{0}", Convert.ToString(first, CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", Convert.ToString(second, CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
