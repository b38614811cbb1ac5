/*
 * Plays through the character shop as a player would, then checks the result in the shared store
 * rather than on the screen alone. A test registers a program through MenuRig, writes prices and
 * coins straight into the store, waits until the program holds them, opens a character's line with
 * OpenLine and clicks buttons by name. Amounts in the store and in ShopAccount are thousandths of
 * a coin, while labels show whole coins. Store writes reach a program with a delay, so each step
 * waits for the state the next one relies on; a click made too early would be judged on old coins
 * or prices.
 */
using System.Text.Json.Nodes;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.menus;

/// <summary>The character shop: buying with the confirmation, the red price when the coins fall short, choosing,
/// a missing price, and two programs of one account buying at once.</summary>
public class CharacterShopTests
{
    /// <summary>Coins and price (whole coins), whether the yes button is pressed, and what must follow.</summary>
    public static TheoryData<int, int, bool, int, bool> Buys => new()
    {
        // coins, price, press yes, coins after, bought
        { 500, 500, true, 0, true },
        { 800, 500, true, 300, true },
        { 800, 500, false, 800, false },
    };

    /// <summary>
    /// The rows cover the exact price, coins to spare, and a refusal. With 800 coins and a price of
    /// 500, yes leaves 300, stored as 300000, while no leaves 800000 and no purchase record.
    /// </summary>
    [Theory, MemberData(nameof(Buys))]
    public void A_buy_asks_first_and_yes_takes_the_price_records_and_chooses_the_character(int coins, int price, bool yes, int coinsAfter, bool bought)
    {
        using var rig = new MenuRig();
        var app = rig.Registered("buyer-device", "Bea");
        var uid = MenuRig.Uid(app);
        // A price of 500 is stored as 500000 and must appear on the line as "500".
        rig.Set("prices/PlayerPrefab_yozh", price * 1000);
        SetCoins(rig, app, coins);
        var line = OpenLine(app, "yozh");
        Assert.Equal(price.ToString(), line.PriceTMPUI!.Text);

        MenuRig.Button(app, "BuyLine_yozh").InvokeClick();
        app.Run(2);
        Assert.True(MenuRig.Shown(app.Find(CharacterShop.ConfirmName)));
        MenuRig.Button(app, yes ? "YesButton" : "NoButton").InvokeClick();
        MenuRig.RunUntil(app, () => !MenuRig.Shown(app.Find(CharacterShop.ConfirmName)), "the window to close");
        // A purchase ends in a visible change of the record, so that can be awaited. A refusal
        // changes nothing, so the test runs on for a while to give an unwanted write time to show.
        if (bought) MenuRig.RunUntil(app, () => Record(rig, uid, "PlayerPrefab") == "PlayerPrefab_yozh", "the choice");
        else app.Run(30);

        Assert.Equal(coinsAfter * 1000, (int)rig.Read($"players_list/{uid}/coins")!);
        // An absent entry fails the pattern and counts as not bought, so the refused row needs no
        // entry holding false.
        Assert.Equal(bought, rig.Read($"players_list/{uid}/buy/PlayerPrefab_yozh") is JsonValue v && v.GetValue<bool>());
        Assert.Equal(bought ? "PlayerPrefab_yozh" : "PlayerPrefab_utkonos", Record(rig, uid, "PlayerPrefab"));
        // The "choose" caption and the price swap places: a bought line shows the first, an
        // unbought line the second.
        Assert.Equal(bought, MenuRig.Shown(line.ChooseTxtObj));
        Assert.Equal(!bought, MenuRig.Shown(line.PriceTxtObj));
        if (bought) Assert.True(app.Find("SkillBuySalutPartSyst")!.GetComponent<ParticleSystem>()!.IsPlaying);
    }

    [Fact]
    public void One_coin_short_flashes_the_price_red_and_opens_nothing()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("shorty", "Sam");
        var uid = MenuRig.Uid(app);
        SetCoins(rig, app, 499);
        rig.Set("prices/PlayerPrefab_yozh", 500000);
        var line = OpenLine(app, "yozh");
        // OpenLine returns on any text other than "...", so the wait here is for the new price
        // itself.
        MenuRig.RunUntil(app, () => line.PriceTMPUI!.Text == "500", "the price");
        // The label's normal colour has to be taken before the click, because the flash overwrites
        // it.
        var own = line.PriceTMPUI!.Color;

        MenuRig.Button(app, "BuyLine_yozh").InvokeClick();
        // No frame runs between the click and this check, so the red must be set by the click
        // itself; after the frames below the colour must be back.
        Assert.Equal(PriceFlash.Red, line.PriceTMPUI.Color);
        // 500000 less 499000 is 1000 thousandths, which the log line reports as 1 coin.
        Assert.Equal((500000, 499000), (line.CurPrice, line.CurCoins));
        Assert.True(((MemoryLog)app.Log).Contains("Shop: PlayerPrefab_yozh costs 500 coins, 1 more than there are"));
        app.Run(30);
        Assert.Equal(own, line.PriceTMPUI.Color);
        Assert.False(MenuRig.Shown(app.Find(CharacterShop.ConfirmName)));
        Assert.Equal(499000, (int)rig.Read($"players_list/{uid}/coins")!);
    }

    [Fact]
    public void Short_of_coins_the_shop_offers_the_missing_coins_for_an_advert_and_a_watched_one_lands_on_the_balance()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("watcher", "Wes");
        var uid = MenuRig.Uid(app);
        SetCoins(rig, app, 450);
        rig.Set("prices/PlayerPrefab_yozh", 500000);
        var line = OpenLine(app, "yozh");
        MenuRig.RunUntil(app, () => line.PriceTMPUI!.Text == "500", "the price");

        MenuRig.Button(app, "BuyLine_yozh").InvokeClick();
        var player = AdmobMainScript.Of(app)!.GetComponent<AdmobInterstitialScript>()!;
        var dialog = player.AdQuestionObj;
        MenuRig.RunUntil(app, () => MenuRig.Shown(dialog), "the coin offer");
        // The offer is not one fixed number, so it is read from the dialog and used for the sums
        // below. An offer of 110 on top of 450 coins must end as 560000.
        int offered = int.Parse(player.AdQuestionCoinsAmount!.GetComponent<UiLabel>()!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(offered, 100, 119);

        MenuRig.Button(app, "YesButton").InvokeClick();
        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() != null, "the advert");
        Assert.False(MenuRig.Shown(dialog));
        // Nothing is clicked while the advert shows; it has to end by itself before the coins are
        // expected.
        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() == null, "the advert to end");
        MenuRig.RunUntil(app, () => (int)rig.Read($"players_list/{uid}/coins")! == (450 + offered) * 1000, "the coins");
        // The store gets the coins first and the shop's own copy follows, so the two are awaited
        // separately.
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Coins == (450 + offered) * 1000, "the balance in the shop");
    }

    [Fact]
    public void Free_and_owned_characters_are_chosen_by_a_tap_without_coins()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("chooser", "Cid");
        var uid = MenuRig.Uid(app);
        SetCoins(rig, app, 1000);
        // Ownership is written directly into the store, so the line must show as owned without a
        // purchase in this program.
        rig.Set($"players_list/{uid}/buy/PlayerPrefab_krot", true);
        var owned = OpenLine(app, "krot");
        MenuRig.RunUntil(app, () => MenuRig.Shown(owned.ChooseTxtObj), "the owned line's caption");
        Assert.False(MenuRig.Shown(owned.PriceTxtObj));

        MenuRig.Button(app, "BuyLine_krot").InvokeClick();
        MenuRig.RunUntil(app, () => Record(rig, uid, "PlayerPrefab") == "PlayerPrefab_krot", "the owned choice");
        // The mark follows the record the program holds, which comes back a little after the write.
        MenuRig.RunUntil(app, () => MenuRig.Shown(owned.ChosenMarkObj) && ShopAccount.Of(app).Read("PlayerPrefab") == "PlayerPrefab_krot", "the owned mark");
        MenuRig.Button(app, "BuyLine_utkonos").InvokeClick();
        MenuRig.RunUntil(app, () => Record(rig, uid, "PlayerPrefab") == "PlayerPrefab_utkonos", "the free choice");
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Read("PlayerPrefab") == "PlayerPrefab_utkonos", "the record back");
        app.Run(5);
        // Choosing the free character must take the mark off the owned one: exactly one of these
        // two lines carries it.
        Assert.False(MenuRig.Shown(owned.ChosenMarkObj));
        Assert.True(MenuRig.Shown(app.Find("BuyLine_utkonos")!.GetComponent<BuySkill_script>()!.ChosenMarkObj));
        Assert.False(MenuRig.Shown(app.Find(CharacterShop.ConfirmName)));
        Assert.Equal(1000000, (int)rig.Read($"players_list/{uid}/coins")!);
    }

    [Fact]
    public void A_character_missing_from_the_price_list_cannot_be_bought_and_says_so_in_the_log()
    {
        using var rig = new MenuRig();
        // The price is removed before the program registers, so the program starts with a price
        // list that lacks the entry.
        rig.Set("prices/PlayerPrefab_panda", null);
        var app = rig.Registered("nopricer", "Nel");
        var uid = MenuRig.Uid(app);
        // With 5000 coins on the account, a shortage of coins cannot be what stops the purchase.
        SetCoins(rig, app, 5000);
        var line = OpenLine(app, "panda");
        MenuRig.Button(app, "BuyLine_panda").InvokeClick();
        app.Run(30);

        Assert.Equal("-", line.PriceTMPUI!.Text);
        Assert.False(MenuRig.Shown(app.Find(CharacterShop.ConfirmName)));
        Assert.True(((MemoryLog)app.Log).Contains("Shop: no price for 'PlayerPrefab_panda' in the price list; it cannot be bought"));
        // Not even an empty purchase list may appear in the store.
        Assert.Null(rig.Read($"players_list/{uid}/buy"));
        Assert.Equal(5000000, (int)rig.Read($"players_list/{uid}/coins")!);
    }

    [Fact]
    public void Two_programs_of_one_account_buying_at_once_over_http_never_spend_the_same_coins()
    {
        using var rig = new MenuRig(overHttp: true);
        var first = rig.Registered("shared-device", "Twin");
        var uid = MenuRig.Uid(first);
        var second = rig.SecondProgram("shared-device", "shared-device-2");
        Assert.Equal(uid, MenuRig.Uid(second));
        // 500 coins: the mole (400) or the raccoon (300), never both.
        SetCoins(rig, first, 500);
        // SetCoins waits for the first program only. The second holds its own copy of the balance
        // and must have it too, or its purchase would not start from the same 500 coins.
        MenuRig.RunUntil(second, () => ShopAccount.Of(second).Coins == 500000, "the second program's coins");
        OpenLine(first, "krot");
        OpenLine(second, "enot");
        MenuRig.Button(first, "BuyLine_krot").InvokeClick();
        MenuRig.Button(second, "BuyLine_enot").InvokeClick();
        // Running one program does not advance the other, so each gets its own frames to open its
        // confirmation before either yes is pressed.
        first.Run(2);
        second.Run(2);
        MenuRig.Button(first, "YesButton").InvokeClick();
        MenuRig.Button(second, "YesButton").InvokeClick();
        MenuRig.RunUntil(first, () =>
        {
            // RunUntil drives the first program, so the condition itself steps the second. Without
            // this the second purchase would never settle.
            second.Step(1f / 60f);
            return Settled(first, "PlayerPrefab_krot") && Settled(second, "PlayerPrefab_enot");
        }, "both buys to settle");

        var coins = (int)rig.Read($"players_list/{uid}/coins")!;
        // A missing purchase list becomes an empty one, so the check for a single purchase fails
        // plainly instead of meeting a null.
        var owned = (rig.Read($"players_list/{uid}/buy") as JsonObject)?.Select(p => p.Key).ToList() ?? [];
        Assert.Single(owned);
        // Either program may win. The mole leaves 500 - 400 = 100 coins, the raccoon 500 - 300 =
        // 200.
        Assert.Equal(owned[0] == "PlayerPrefab_krot" ? 100000 : 200000, coins);
    }

    [Fact]
    public void While_the_shop_is_open_the_road_characters_and_the_arena_name_boards_step_aside()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("aside-device", "Ada");
        // Another player had the menu open a minute ago: the road shows that player with a name board.
        rig.Set("online_list/other", new JsonObject
        {
            ["PlayerName"] = "Bob", ["PlayerPrefab"] = "PlayerPrefab_utkonos_orang", ["gopoints"] = 0,
            ["time"] = app.Clock.EpochMilliseconds / 1000 - 60, ["region"] = "",
        });
        // The menu scene is loaded again after Bob's entry is stored, and the road object is
        // looked up afterwards so that it belongs to the new scene.
        app.Scenes.LoadNow(0);
        var online = app.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(app, () => online.LocalPlayerObj is { ActiveInHierarchy: true } && online.PlacedPlayers.Count > 0, "the road's characters");
        // The boards and Bob's character are collected before the shop opens, so the same objects
        // can be checked both while it is open and after it closes.
        var boards = app.FindAll<ArenaBoard>().Select(b => b.SceneObject).ToList();
        Assert.NotEmpty(boards);
        var other = app.FindAll<PlayerNameSetup>().Single(n => n.PlayerName == "Bob").SceneObject;

        OpenLine(app, "yozh");
        Assert.False(online.LocalPlayerObj!.ActiveSelf);
        Assert.False(other.ActiveInHierarchy);
        Assert.All(boards, b => Assert.False(b.ActiveInHierarchy, b.Transform.Parent!.SceneObject.Name));

        MenuRig.Button(app, "BackButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuMainOptions")), "the menu");
        Assert.True(online.LocalPlayerObj!.ActiveInHierarchy);
        Assert.True(other.ActiveInHierarchy);
        Assert.All(boards, b => Assert.True(b.ActiveInHierarchy, b.Transform.Parent!.SceneObject.Name));
    }

    /// <summary>
    /// Takes whole coins, stores them as thousandths, and returns only when the program's own
    /// balance has followed.
    /// </summary>
    private static void SetCoins(MenuRig rig, App app, int coins)
    {
        rig.Set($"players_list/{MenuRig.Uid(app)}/coins", coins * 1000);
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Coins == coins * 1000, "the coins to arrive");
    }

    /// <summary>
    /// True once the log holds either the refusal of this character or a finished purchase write.
    /// The success line names no character, so the answer is reliable only in a program that makes
    /// a single purchase.
    /// </summary>
    private static bool Settled(App app, string id) =>
        ((MemoryLog)app.Log).Lines.Any(l => l.Message.StartsWith($"Shop: {id} was not bought", StringComparison.Ordinal) || l.Message == "DB write is OK (BuyID)");

    /// <summary>Opens the shop from the main options and gives the character's line once its price or caption shows.</summary>
    private static BuySkill_script OpenLine(App app, string kind)
    {
        // The shop is opened only if it is not already showing, so a test may ask for several
        // lines in turn.
        if (!MenuRig.Shown(app.Find("ShopPanel")))
        {
            MenuRig.Button(app, "ShopButton").InvokeClick();
            MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find("ShopPanel")), "the shop");
        }
        var line = app.Find("BuyLine_" + kind)!.GetComponent<BuySkill_script>()!;
        // A line is ready when its price replaces "...", or when it shows the caption of an owned
        // character.
        MenuRig.RunUntil(app, () => line.PriceTMPUI!.Text != "..." || MenuRig.Shown(line.ChooseTxtObj), "the line's state");
        app.Run(30);
        return line;
    }

    /// <summary>
    /// Gives null when the record has no such child; a stored string comes back as plain text
    /// without quotes.
    /// </summary>
    private static string? Record(MenuRig rig, string uid, string child) => rig.Read($"players_list/{uid}/{child}")?.ToString();
}
