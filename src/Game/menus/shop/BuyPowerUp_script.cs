using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// One power-up line of the power-up shop: a tap readies the power-up for the next match when the shelf has room
/// (and, for a one-only power-up, does not show it yet) and the coins cover its price. The coins are spent on the
/// backend first; the power-up lands on the shelf once the spend went through. A full shelf zooms; short coins
/// flash the price red.
/// </summary>
public sealed class BuyPowerUp_script : Component
{
    public string FBpowerUpId = "";
    public UiLabel? PriceTMPUI;
    public float ColorMaxChangeTime = 1f;
    public SceneObject? SoundObjNoMoney;
    public bool OnlyOneBuy;
    public int CurPrice, CurCoins;

    private object? _shownPrices;

    protected override void OnEnable()
    {
        _shownPrices = null;
        ShowPrice();
    }

    protected override void Update()
    {
        if (!ReferenceEquals(ShopAccount.Of(App).Prices, _shownPrices)) ShowPrice();
    }

    private void ShowPrice()
    {
        var account = ShopAccount.Of(App);
        _shownPrices = account.Prices;
        if (PriceTMPUI != null) PriceTMPUI.Text = account.Prices == null ? "..." : account.Price(FBpowerUpId) is { } p ? ShopAccount.Label(p) : "-";
    }

    public void BuyOnClick()
    {
        var account = ShopAccount.Of(App);
        var shelf = Find(ReadyPowerupManager.ObjectName)?.GetComponent<ReadyPowerupManager>();
        if (shelf == null || account.Price(FBpowerUpId) is not { } price) return;
        CurPrice = price;
        CurCoins = account.Coins;
        if (shelf.Count + shelf.PendingBuys > 2 || (OnlyOneBuy && shelf.CheckPowerUpExist(FBpowerUpId)))
        {
            shelf.GetComponent<ZoomMenuScript>()?.startZoomOnClick();
            return;
        }
        if (CurCoins < CurPrice || account.Store is not { } store)
        {
            StartTask(PriceFlash.Run(App, PriceTMPUI, GetComponent<ZoomMenuScript>(), ColorMaxChangeTime));
            SoundObjNoMoney?.GetComponent<SoundScript>()?.SoundPlayRandom();
            return;
        }
        shelf.PendingBuys++;
        store.AddCoins(-CurPrice, spent =>
        {
            shelf.PendingBuys--;
            // Coins spent on a power-up the shelf could not take go back.
            if (spent && !shelf.AddPowerup(FBpowerUpId, null, true)) store.AddCoins(price);
            else if (!spent)
            {
                App.Log.Info($"Shop: {FBpowerUpId} was not bought: the coins did not cover {price / 1000}");
                if (IsActiveAndEnabled) StartTask(PriceFlash.Run(App, PriceTMPUI, null, ColorMaxChangeTime));
            }
        });
    }
}
