using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// One character line of the character shop. A character for sale shows its price; tapping it with enough
/// coins asks for confirmation, without enough flashes the price red. A free or owned character shows its
/// choose caption and is chosen by a tap. The buy itself spends the coins on the backend first and records
/// the character only once the spend went through, so a buy the coins no longer cover takes nothing.
/// </summary>
public sealed class BuySkill_script : Component
{
    public string FBpowerUpId = "";
    public UiLabel? PriceTMPUI;
    public float ColorMaxChangeTime = 1f;
    public bool FreePrice;
    public SceneObject? PriceTxtObj, CoinsTxtObj;
    public SceneObject? ChooseTxtObj;
    public SceneObject? SoundObjNoMoney;
    public int CurPrice, CurCoins;

    /// <summary>Shown on the line of the character the player plays now.</summary>
    public SceneObject? ChosenMarkObj;

    private object? _shownRecord, _shownPrices;
    private bool _buying;

    private ShopAccount Account => ShopAccount.Of(App);

    protected override void OnEnable()
    {
        _shownRecord = _shownPrices = null;
        ShowState();
    }

    /// <summary>The record and the price list arrive (and change) while the shop is open.</summary>
    protected override void Update()
    {
        var account = Account;
        if (ReferenceEquals(account.Record, _shownRecord) && ReferenceEquals(account.Prices, _shownPrices)) return;
        ShowState();
    }

    private bool Choosable(ShopAccount account) => FreePrice || account.Owns(FBpowerUpId);

    private void ShowState()
    {
        var account = Account;
        _shownRecord = account.Record;
        _shownPrices = account.Prices;
        bool choosable = Choosable(account);
        if (!choosable && PriceTMPUI != null)
            PriceTMPUI.Text = account.Prices == null ? "..." : account.Price(FBpowerUpId) is { } price ? ShopAccount.Label(price) : "-";
        CoinsTxtObj?.SetActive(!choosable);
        PriceTxtObj?.SetActive(!choosable);
        ChooseTxtObj?.SetActive(choosable);
        ChosenMarkObj?.SetActive(choosable && account.Read("PlayerPrefab") == FBpowerUpId);
    }

    public void BuyOnClick()
    {
        var account = Account;
        if (Choosable(account))
        {
            Choose(account);
            return;
        }
        if (_buying) return;
        if (account.Price(FBpowerUpId) is not { } price) return;
        CurPrice = price;
        CurCoins = account.Coins;
        if (CurCoins < CurPrice)
        {
            // Part of a coin missing is one coin missing: an ask for 0 coins would be the menu's decision.
            int missing = (CurPrice - CurCoins + 999) / 1000;
            StartTask(FlashThenOfferCoins(missing));
            SoundObjNoMoney?.GetComponent<SoundScript>()?.SoundPlayRandom();
            App.Log.Info($"Shop: {FBpowerUpId} costs {CurPrice / 1000} coins, {missing} more than there are");
            return;
        }
        var confirm = GetComponentInParent<BuySkillConfirm>();
        if (confirm == null) return;
        confirm.BuyLineObj = SceneObject;
        confirm.BuySkillConfirmObj?.SetActive(true);
    }

    /// <summary>The red price, then the offer of the missing coins for watching an advert.</summary>
    private IEnumerator FlashThenOfferCoins(int missing)
    {
        yield return PriceFlash.Run(App, PriceTMPUI, GetComponent<ZoomMenuScript>(), ColorMaxChangeTime);
        AdmobMainScript.Of(App)?.AdDecide(missing);
    }

    /// <summary>Called by the confirmation's yes: spends the current price, then records and chooses the character.</summary>
    public void FinalBuy()
    {
        var account = Account;
        if (_buying || account.Store is not { } store || account.Price(FBpowerUpId) is not { } price) return;
        _buying = true;
        store.AddCoins(-price, spent =>
        {
            _buying = false;
            if (!spent)
            {
                App.Log.Info($"Shop: {FBpowerUpId} was not bought: the coins did not cover {price / 1000}");
                if (IsActiveAndEnabled) StartTask(PriceFlash.Run(App, PriceTMPUI, null, ColorMaxChangeTime));
                SoundObjNoMoney?.GetComponent<SoundScript>()?.SoundPlayRandom();
                return;
            }
            store.SetBuy(FBpowerUpId);
            Choose(Account);
            if (Find("SkillBuySalutPartSyst")?.GetComponent<ParticleSystem>() is { } fireworks) fireworks.Play();
            CoinsTxtObj?.SetActive(false);
            PriceTxtObj?.SetActive(false);
            ChooseTxtObj?.SetActive(true);
        });
    }

    private void Choose(ShopAccount account)
    {
        account.Store?.SetupPlayerPrefab(FBpowerUpId);
        if (Find("PlayOnlineOptions")?.GetComponent<PlayOnlineMenu_script>() is { } online) online.updatePlayerPrefab(FBpowerUpId, "", false);
        // The record shows the choice once the write comes back; the marks follow at once.
        foreach (var line in SceneObject.Transform.Parent?.SceneObject.GetComponentsInChildren<BuySkill_script>(includeInactive: true) ?? [])
            line.ChosenMarkObj?.SetActive(line == this);
    }
}

/// <summary>The character shop's confirmation window: its yes buys the waiting line, its no leaves it; both
/// close the window after the pressed button's zoom.</summary>
public sealed class BuySkillConfirm : Component
{
    public SceneObject? BuyLineObj;
    public SceneObject? BuySkillConfirmObj;
    public SceneObject? YesButtonObj, NoButtonObj;

    public void BuySkillConfirmYes() => StartTask(Confirm(YesButtonObj, yes: true));

    public void BuySkillConfirmNo() => StartTask(Confirm(NoButtonObj, yes: false));

    private IEnumerator Confirm(SceneObject? button, bool yes)
    {
        yield return MenuClickLock.WaitForZoom(button?.GetComponent<ZoomMenuScript>());
        if (yes) BuyLineObj?.GetComponent<BuySkill_script>()?.FinalBuy();
        BuyLineObj = null;
        BuySkillConfirmObj?.SetActive(false);
    }
}
