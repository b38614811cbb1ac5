using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The list of every key and button binding, over everything else. F1 opens and closes it, Escape closes it.
/// It lives on the persistent "PlayerManager", so it opens in every scene; its texts are read from the
/// localization table each time it opens.
/// </summary>
public sealed class HelpOverlay : Component
{
    public const string CanvasName = "HelpCanvas";
    public const string PanelName = "HelpPanel";

    /// <summary>Each line's action and its bindings, as localization keys.</summary>
    public static readonly (string Action, string Bindings)[] Lines =
    [
        ("Help.Move", "Help.MoveKeys"),
        ("Help.Bomb", "Help.BombKeys"),
        ("Help.Turn", "Help.TurnKeys"),
        ("Help.Skill", "Help.SkillKeys"),
        ("Help.Back", "Help.BackKeys"),
        ("Help.Fullscreen", "Help.FullscreenKeys"),
        ("Help.Screenshot", "Help.ScreenshotKeys"),
        ("Help.Help", "Help.HelpKeys"),
    ];

    public SceneObject? PanelObj;
    private readonly List<(UiLabel Label, string Key)> _texts = new();

    public bool IsOpen => PanelObj != null && PanelObj.ActiveSelf;

    private long _escapeFrame = -1;

    protected override void Update()
    {
        var bindings = KeyBindings.Of(App);
        if (bindings.Down(BindAction.Help)) SetOpen(!IsOpen);
        else if (IsOpen && bindings.Down(BindAction.Back))
        {
            _escapeFrame = App.Time.FrameCount;
            SetOpen(false);
        }
    }

    /// <summary>True when this frame's Escape belongs to the overlay of <paramref name="app"/>: it is open, or that
    /// press just closed it. Other users of the back key leave such a press alone.</summary>
    public static bool TookThisFramesEscape(App app)
    {
        var help = app.FindFirst<HelpOverlay>();
        return help != null && (help.IsOpen || help._escapeFrame == app.Time.FrameCount);
    }

    public void SetOpen(bool open)
    {
        if (PanelObj == null) return;
        if (open)
        {
            var bindings = KeyBindings.Of(App);
            foreach (var (label, key) in _texts) label.Text = bindings.Fill(App.Localization.Get(key));
        }
        PanelObj.SetActive(open);
    }

    public void Close() => SetOpen(false);

    /// <summary>Puts the overlay, closed, on <paramref name="owner"/>.</summary>
    public static HelpOverlay AddTo(App app, SceneObject owner)
    {
        var help = owner.AddComponent<HelpOverlay>();
        var canvas = GameUi.ScreenCanvas(app, CanvasName, sortOrder: 100, parent: owner.Transform);
        const float width = 660, rowHeight = 60, top = 86;
        float height = top + Lines.Length * rowHeight + 56;
        var panel = GameUi.Panel(app, PanelName, canvas.Transform, Anchor.Center, Vector2.Zero, new Vector2(width, height));
        panel.Color = new Color(0.06f, 0.09f, 0.18f, 0.92f);
        panel.Outline = new Color(0.55f, 0.8f, 1f, 0.8f);
        panel.CornerRadius = 20;
        help.PanelObj = panel.SceneObject;
        PowerupLegend.AddTo(app, panel.SceneObject);

        help.Text(app, "Title", panel.Transform, new Vector2(0, -18), new Vector2(width - 120, 56), 40, "Help.Title", TextAlign.Center);
        for (int i = 0; i < Lines.Length; i++)
        {
            float y = -top - i * rowHeight;
            var action = help.Text(app, "Action" + i, panel.Transform, new Vector2(-width / 2 + 24 + 90, y), new Vector2(180, rowHeight), 24,
                Lines[i].Action, TextAlign.Left);
            action.Color = new Color(0.55f, 0.85f, 1f);
            help.Text(app, "Bindings" + i, panel.Transform, new Vector2(100, y), new Vector2(width - 252, rowHeight), 20,
                Lines[i].Bindings, TextAlign.Left);
        }
        var footer = help.Text(app, "Footer", panel.Transform, new Vector2(0, -height + 50), new Vector2(width - 48, 36), 18,
            "Help.Close", TextAlign.Center);
        footer.Color = new Color(1f, 1f, 1f, 0.6f);

        var close = app.CreateObject("CloseHelp", panel.Transform);
        close.AddComponent<RectLayout>().Place(Anchor.TopRight, new Vector2(-16, -16), new Vector2(48, 48));
        var button = close.Add(new UiButton { NormalColor = new Color(1f, 1f, 1f, 0.75f), PressedColor = new Color(0.6f, 0.8f, 1f), Sprite = "close" });
        button.Clicked += help.Close;

        panel.SceneObject.SetActive(false);
        return help;
    }

    private UiLabel Text(App app, string name, Transform parent, Vector2 offset, Vector2 size, float fontSize, string key, TextAlign align)
    {
        var label = GameUi.Label(app, name, parent, Anchor.Top, offset, size, fontSize);
        label.Align = align;
        _texts.Add((label, key));
        return label;
    }
}
