using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A shown house advert: a full-window panel with the promotion, a countdown and a close button that opens when the
/// countdown ends. The panel is modal: nothing behind it takes keys or presses, and once the countdown has ended the
/// back key closes it like the close button. Without a window (headless) the panel closes itself when its countdown ends. The countdown runs
/// in real time. Closing reports whether the advert was watched to the end.
/// </summary>
public sealed class HouseAdPanel : Component
{
    public const string ObjectName = "HouseAdPanel";

    public float SecondsLeft = HouseAdsService.WatchSeconds;
    public UiLabel? CountdownLabel;
    public UiButton? CloseButton;
    internal HouseAdvert? Advert;

    public bool Watched => SecondsLeft <= 0;

    public static HouseAdPanel Open(App app, HouseAdvert advert, HouseAdPromotion promotion)
    {
        var root = GameUi.ScreenCanvas(app, ObjectName, sortOrder: 90);
        root.GetComponent<Canvas>()!.Modal = true;
        app.KeepAcrossLoads(root);
        var panel = root.AddComponent<HouseAdPanel>();
        panel.Advert = advert;

        var shade = GameUi.Panel(app, "Shade", root.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero);
        shade.SceneObject.GetComponent<RectLayout>()!.Fill();
        shade.Color = new Color(0.04f, 0.06f, 0.14f, 0.97f);

        var card = GameUi.Panel(app, "Card", root.Transform, Anchor.Center, new Vector2(0, 20), new Vector2(640, 560));
        card.Color = MenuWidgets.PanelColor;
        card.Outline = MenuWidgets.Gold;
        var t = card.Transform;
        var tag = GameUi.Label(app, "Tag", t, Anchor.TopLeft, new Vector2(16, -10), new Vector2(200, 30), 18, app.Localization.Get("HouseAd.Tag"));
        tag.Align = TextAlign.Left;
        tag.Color = new Color(1, 1, 1, 0.6f);
        var title = GameUi.Label(app, "Title", t, Anchor.Top, new Vector2(0, -50), new Vector2(600, 70), 44, app.Localization.Get("HouseAd.Title"));
        title.Color = MenuWidgets.Gold;
        title.AutoSize = true;
        var heading = GameUi.Label(app, "Heading", t, Anchor.Top, new Vector2(0, -140), new Vector2(600, 60), 34, promotion.Heading);
        heading.AutoSize = true;
        var text = GameUi.Label(app, "Text", t, Anchor.Top, new Vector2(0, -215), new Vector2(580, 170), 28, promotion.Text);
        text.AutoSize = true;
        panel.CountdownLabel = GameUi.Label(app, "Countdown", t, Anchor.Bottom, new Vector2(0, 110), new Vector2(580, 44), 24);
        panel.CountdownLabel.Color = new Color(1, 1, 1, 0.8f);

        panel.CloseButton = MenuWidgets.Button(app, "CloseButton", t, Anchor.Bottom, new Vector2(0, 24), new Vector2(260, 70), "HouseAd.Close", MenuWidgets.PlayColor);
        panel.CloseButton.Interactable = false;
        panel.CloseButton.Clicked += () =>
        {
            if (panel.Watched) panel.Close();
        };
        panel.ShowCountdown();
        return panel;
    }

    protected override void Update()
    {
        bool back = BackKey.Pressed(this);
        if (SecondsLeft <= 0)
        {
            if (back) Close();
            return;
        }
        SecondsLeft -= App.Time.UnscaledDeltaTime;
        ShowCountdown();
        if (SecondsLeft > 0) return;
        if (App.Headless) Close();
    }

    private void ShowCountdown()
    {
        if (CloseButton != null) CloseButton.Interactable = SecondsLeft <= 0;
        if (CountdownLabel == null) return;
        CountdownLabel.Text = SecondsLeft > 0
            ? App.Localization.Get(Advert?.Rewarded == true ? "HouseAd.RewardIn" : "HouseAd.CloseIn")
                .Replace("{0}", ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : App.Localization.Get(Advert?.Rewarded == true ? "HouseAd.RewardReady" : "HouseAd.ThanksForWatching");
    }

    /// <summary>Closes the advert (the close button, or headless the end of the countdown).</summary>
    public void Close()
    {
        if (SceneObject.IsDestroyed) return;
        var advert = Advert;
        Advert = null;
        App.World.DestroyNow(SceneObject);
        advert?.Closed(Watched);
    }
}
