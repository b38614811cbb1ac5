using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The store page addresses the menu links to (defaults: the stores' home pages).</summary>
public static class StoreLinks
{
    public const string AppStore = "https://www.apple.com/app-store/";
    public const string GooglePlay = "https://play.google.com/store";
    public const string ItchIo = "https://itch.io/";
}

/// <summary>Turns its label into a link to the store page, with the localized link text.</summary>
public sealed class RateLinkScript : Component
{
    public string AppStoreLink = StoreLinks.AppStore;
    public string GooglePlayLink = StoreLinks.GooglePlay;
    public string ItchIoLink = StoreLinks.ItchIo;

    protected override void Start()
    {
        if (GooglePlayLink.Length == 0 || GetComponent<UiLabel>() is not { } label) return;
        label.Text = $"<color=#4DA3FF><u><link=\"{GooglePlayLink}\">{App.Localization.Get("MainMenu.FeedBackLinkTxt")}</link></u></color>";
    }
}

/// <summary>Opens the link under a tap on its label in the system browser.</summary>
public sealed class LinkHandlerScript : Component
{
    public override void OnPointerClick(PointerEvent e)
    {
        if (GetComponent<UiLabel>()?.LinkAt(e.Position) is { } target) App.OpenUrl(target);
    }
}

/// <summary>The review request's "yes": opens the store page and never asks again.</summary>
public sealed class MarkReviewDoneScript : Component
{
    public string AppStoreLink = StoreLinks.AppStore;
    public string GooglePlayLink = StoreLinks.GooglePlay;
    public string ItchIoLink = StoreLinks.ItchIo;

    public void WriteReviewDoneMark()
    {
        App.OpenUrl(GooglePlayLink);
        App.Settings.SetInt("ReviewRequestArenaCount", -1);
    }
}
