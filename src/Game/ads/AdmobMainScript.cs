using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The advert decision on "AdMobObj": after the road in the menu, every fifth arena or so plays an interstitial, and
/// between those a player short of coins is offered coins for watching one; the shop offers the coins missing for a
/// buy and a little more.
/// </summary>
public sealed class AdmobMainScript : Component
{
    public const string ObjectName = "AdMobObj";

    public static AdmobMainScript? Of(App app) => app.Find(ObjectName)?.GetComponent<AdmobMainScript>();

    /// <summary>Decides and opens an offer; <paramref name="CoinsNeeded"/> is 0 from the road, the whole coins
    /// missing from the shop.</summary>
    public void AdDecide(int CoinsNeeded)
    {
        var player = GetComponent<AdmobInterstitialScript>();
        var profile = AdPlayback.Profile(App);
        if (player == null) return;
        int coins = profile?.ReadRecordInt("coins") ?? 0;
        if (CoinsNeeded != 0)
        {
            player.coinsReward = AdAmounts.ToBuy(coins / 1000, CoinsNeeded, App.Random);
            player.ShowRewardedDialog();
            return;
        }
        if (AdPlayback.Data(App)?.FirstStart != false) return;
        int n = profile?.ReadRecordInt("ArenaAdCount") ?? 0;
        if (n > 4)
        {
            player.PrepareInterstitialAd();
            return;
        }
        if (!Offers(n, coins)) return;
        player.coinsReward = AdAmounts.Reward(coins / 1000, App.Random);
        player.ShowRewardedDialog();
    }

    /// <summary>Whether the menu offers coins after <paramref name="arenasSinceAdvert"/> arenas to a player of
    /// <paramref name="storedCoins"/> (coins × 1000).</summary>
    public static bool Offers(int arenasSinceAdvert, int storedCoins) =>
        arenasSinceAdvert == 4
        || (arenasSinceAdvert == 3 && storedCoins <= 4999999)
        || (arenasSinceAdvert == 2 && storedCoins <= 99999);
}
