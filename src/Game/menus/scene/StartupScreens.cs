/*
 * Builds four windows under the player manager's object and hands each to the field of the manager
 * component that holds it. AddTo is the entry point; the private builders each return an inactive
 * window, so nothing appears until its holder activates it. Intro also attaches StartupProgress,
 * which animates the bar each frame and hides it while the registration panel is open. The buttons
 * either notify a component or run a small handler that opens the store page or closes the window.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The windows that belong to "PlayerManager" and so outlive the menu: the start-up screen shown while the
/// profile connects (title, a progress line and a moving bar), the low-memory warning, the update request and
/// the blocking update notice.
/// </summary>
public static class StartupScreens
{
    public static void AddTo(App app, SceneObject playerManager)
    {
        // Both manager components and the child "PlayerManagerCanvas" must exist before this call.
        // The "!" only quiets the compiler: without PlayerDataManager_script the first assignment
        // below throws, and without PlayerInterfaceManager only the last one does, after the other
        // windows are built.
        var data = playerManager.GetComponent<PlayerDataManager_script>()!;
        var links = playerManager.GetComponent<PlayerInterfaceManager>()!;

        // Under the menu's canvas, so the registration panel shows over it; the overlays go over everything.
        var introCanvas = GameUi.ScreenCanvas(app, "StartupCanvas", sortOrder: 5, parent: playerManager.Transform);
        data.IntroObj = Intro(app, introCanvas.Transform);
        var overlay = playerManager.Transform.Find("PlayerManagerCanvas")!;
        data.RamWarningObj = RamWarning(app, overlay);
        data.UpdateRequestObj = UpdateRequest(app, overlay);
        links.PleaseUpdateObj = PleaseUpdate(app, overlay);
    }

    private static SceneObject Intro(App app, Transform parent)
    {
        var intro = app.CreateObject("IntroObj", parent);
        intro.AddComponent<RectLayout>().Fill();
        intro.Add(new UiPanel { Color = new Color(0.2f, 0.45f, 0.85f), CornerRadius = 0 });
        var title = GameUi.Label(app, "Title", intro.Transform, Anchor.Center, new Vector2(0, 120), new Vector2(680, 150), 96, app.Localization.Get("Startup.Title"));
        title.Outline = new Color(0.05f, 0.1f, 0.3f);
        title.OutlineWidth = 4;
        title.AutoSize = true;
        var tagline = GameUi.Label(app, "Tagline", intro.Transform, Anchor.Center, new Vector2(0, 30), new Vector2(640, 50), 28, app.Localization.Get("Startup.Tagline"));
        tagline.AutoSize = true;
        var line = GameUi.Label(app, "Progress", intro.Transform, Anchor.Center, new Vector2(0, -80), new Vector2(640, 44), 26, app.Localization.Get("Startup.Connecting"));
        line.AutoSize = true;
        var track = app.CreateObject("ProgressTrack", intro.Transform);
        track.AddComponent<RectLayout>().Place(Anchor.Center, new Vector2(0, -130), new Vector2(420, 16));
        track.Add(new UiImage { Color = new Color(0.05f, 0.15f, 0.35f, 0.7f), CornerRadius = 8 });
        // A child of the track, so hiding the track hides the bar too and StartupProgress needs no
        // separate switch for it.
        var bar = app.CreateObject("ProgressBar", track.Transform);
        bar.AddComponent<RectLayout>().Fill();
        var fill = bar.Add(new UiImage { Color = MenuWidgets.Gold, CornerRadius = 8, Fill = ImageFill.Horizontal, FillAmount = 0 });
        // Placed on the screen's root and not on the line or track, because it hides those two and
        // must keep updating to show them again.
        intro.Add(new StartupProgress { Bar = fill, Line = line.SceneObject, Track = track });
        intro.SetActive(false);
        return intro;
    }

    private static SceneObject RamWarning(App app, Transform parent)
    {
        var panel = MenuWidgets.Panel(app, "RamWarning", parent, Anchor.Center, Vector2.Zero, new Vector2(620, 260));
        panel.GetComponent<UiPanel>()!.BlocksPointer = true;
        MenuWidgets.Text(app, "Text", panel.Transform, Anchor.Center, new Vector2(0, 20), new Vector2(580, 180), 28, "Startup.RamWarning");
        var skip = panel.AddComponent<RAMwarningSkipScript>();
        // Made with GameUi.Button directly, so unlike the MenuWidgets buttons it has no zoom. The
        // empty action is only a filler; the tap is handled by the listener added below.
        var tap = GameUi.Button(app, "TapArea", panel.Transform, Anchor.Bottom, new Vector2(0, 16), new Vector2(300, 56), app.Localization.Get("Startup.RamWarningTap"), () => { });
        tap.NormalColor = MenuWidgets.QuietColor;
        tap.OnClick.Add(skip, nameof(RAMwarningSkipScript.OnClickGet));
        return panel;
    }

    private static SceneObject UpdateRequest(App app, Transform parent)
    {
        var panel = MenuWidgets.Panel(app, "UpdateRequest", parent, Anchor.Center, Vector2.Zero, new Vector2(620, 280));
        MenuWidgets.Text(app, "Text", panel.Transform, Anchor.Top, new Vector2(0, -20), new Vector2(580, 150), 28, "Startup.UpdateRequest");
        var open = MenuWidgets.Button(app, "UpdateButton", panel.Transform, Anchor.BottomLeft, new Vector2(30, 24), new Vector2(260, 64), "Startup.UpdateOpenStore", MenuWidgets.PlayColor);
        // Opening the store leaves the request on screen; only the other button closes it. Both
        // handlers act on the click itself and do not wait for the zoom.
        open.Clicked += () => app.OpenUrl(StoreLinks.ItchIo);
        var later = MenuWidgets.Button(app, "LaterButton", panel.Transform, Anchor.BottomRight, new Vector2(-30, 24), new Vector2(260, 64), "Startup.UpdateLater", MenuWidgets.QuietColor);
        later.Clicked += () => panel.SetActive(false);
        return panel;
    }

    private static SceneObject PleaseUpdate(App app, Transform parent)
    {
        // Full screen and blocking: nothing under it can be pressed.
        var cover = app.CreateObject("PleaseUpdate", parent);
        cover.AddComponent<RectLayout>().Fill();
        cover.Add(new UiPanel { Color = new Color(0.05f, 0.07f, 0.15f, 0.97f), CornerRadius = 0 });
        MenuWidgets.Text(app, "Title", cover.Transform, Anchor.Center, new Vector2(0, 110), new Vector2(640, 80), 44, "Startup.PleaseUpdateTitle");
        MenuWidgets.Text(app, "Text", cover.Transform, Anchor.Center, new Vector2(0, 10), new Vector2(620, 120), 28, "Startup.PleaseUpdate");
        // The only button here, and it does not hide the cover: unlike the update request, this
        // notice offers the player no way to dismiss it.
        var open = MenuWidgets.Button(app, "UpdateButton", cover.Transform, Anchor.Center, new Vector2(0, -100), new Vector2(340, 70), "Startup.UpdateOpenStore", MenuWidgets.PlayColor);
        open.Clicked += () => app.OpenUrl(StoreLinks.ItchIo);
        cover.SetActive(false);
        return cover;
    }
}

/// <summary>The start-up screen's progress line and bar: the bar runs across again and again while the profile
/// connects; both step aside while the registration panel asks for a name.</summary>
public sealed class StartupProgress : Component
{
    public UiImage? Bar;
    public SceneObject? Line, Track;
    /// <summary>
    /// Seconds for one sweep of the bar. Must be above zero: dividing by zero would turn _t into
    /// NaN, which stays until the next OnEnable.
    /// </summary>
    public float CycleSeconds = 1.6f;
    /// <summary>
    /// Position in the sweep, from 0 up to but not including 1. It follows time only and says
    /// nothing about how far the connection has come.
    /// </summary>
    private float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        // ActiveInHierarchy also counts hidden parents. If no such panel is found the pattern
        // fails, so the line and bar stay visible.
        bool registering = SceneLinks.MenuPanel(App, "MenuFirstStartInput") is { ActiveInHierarchy: true };
        Line?.SetActive(!registering);
        Track?.SetActive(!registering);
        // Returning before the step freezes _t during registration, so the bar later goes on from
        // where it stopped.
        if (Bar == null || registering) return;
        // Unscaled time keeps the bar moving even when game time is paused. The remainder carries
        // the overshoot into the next sweep: at 0.9, a frame of 0.4 s adds 0.4 / 1.6 = 0.25, and
        // 1.15 becomes 0.15.
        _t = (_t + App.Time.UnscaledDeltaTime / CycleSeconds) % 1f;
        Bar.FillAmount = _t;
    }
}
