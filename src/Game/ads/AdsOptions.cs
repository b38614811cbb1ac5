using System.Text.RegularExpressions;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// How the local house-adverts service behaves on this run: the share of load requests it fills (0 to 1) and the
/// seconds of real time a load takes; and whether the menu plays an advert as soon as it opens (a developer switch).
/// The program puts one on the app from its command line; without one the defaults hold.
/// </summary>
public sealed record AdsOptions
{
    public float Fill { get; init; } = 1f;
    public float LoadSeconds { get; init; } = 1f;
    public bool StartAdOnMenu { get; init; }

    public static AdsOptions Of(App app) => app.GetService<AdsOptions>() ?? new AdsOptions();
}

/// <summary>
/// The advert unit the players ask for, kept in the settings store under "AdUnit". A missing value is the house
/// unit; an empty one turns adverts off (decisions still run, nothing is loaded or shown). A value that is not a unit
/// name (not text, or other than letters, digits and "-_./:" up to 64 characters) counts as empty, with one log line.
/// </summary>
public static class AdUnitSetting
{
    public const string Key = "AdUnit";
    public const string HouseUnit = "house/main";

    private static readonly Regex UnitName = new("^[A-Za-z0-9_./:-]{1,64}$", RegexOptions.CultureInvariant);

    public static string Read(App app)
    {
        if (!app.Settings.HasKey(Key)) return HouseUnit;
        const string notText = "\u0000";
        var value = app.Settings.GetString(Key, notText);
        if (value.Length == 0) return "";
        if (value != notText && UnitName.IsMatch(value)) return value;
        // Every advert player reads the unit; the run says once what is wrong with it.
        if (app.GetService<MalformedUnitReported>() == null)
        {
            app.SetService(new MalformedUnitReported());
            app.Log.Warn($"The advert unit setting \"{Key}\" is not a unit name; adverts are off");
        }
        return "";
    }

    private sealed class MalformedUnitReported;
}
