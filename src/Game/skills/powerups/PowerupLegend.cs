using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The help overlay's legend of the ten power-ups: each kind's picture in its colour and a line on what it does.
/// It hangs on the controls panel and opens and closes with it. In a wide window it stands beside the panel, in
/// a tall one below it, and the pair shrinks when even that does not fit.
/// </summary>
public sealed class PowerupLegend : Component
{
    public const string ObjectName = "PowerupLegend";
    public const string TitleKey = "Help.PowerUps";
    public const float Gap = 16f, Margin = 20f;
    /// <summary>Beside the panel: one column of ten. Below it: two columns of five.</summary>
    public static readonly Vector2 SideSize = new(440, 622), BelowSize = new(660, 420);
    private const float TitleHeight = 64, Icon = 40;

    /// <summary>The controls panel the legend hangs on.</summary>
    public RectLayout? Controls;
    public bool Beside { get; private set; }

    private readonly List<(RectLayout Icon, RectLayout Text, UiLabel Label, string Key)> _rows = new();
    private UiLabel? _title;
    private Vector2 _arrangedFor = new(-1, -1);

    protected override void OnEnable()
    {
        if (_title != null) _title.Text = App.Localization.Get(TitleKey);
        foreach (var row in _rows) row.Label.Text = App.Localization.Get(row.Key);
        _arrangedFor = new Vector2(-1, -1);
        Arrange();
    }

    protected override void Update() => Arrange();

    /// <summary>Places the legend beside or below the controls panel for the window's shape, once per window size.</summary>
    public void Arrange()
    {
        var screen = new Vector2(App.Screen.Width, App.Screen.Height);
        if (screen == _arrangedFor || Controls == null) return;
        _arrangedFor = screen;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFor(screen.X, screen.Y) ?? 1f;
        var area = screen / MathF.Max(scale, 1e-4f) - new Vector2(2 * Margin);
        var panel = Controls.SizeDelta;
        var beside = new Vector2(panel.X + Gap + SideSize.X, MathF.Max(panel.Y, SideSize.Y));
        var below = new Vector2(MathF.Max(panel.X, BelowSize.X), panel.Y + Gap + BelowSize.Y);
        float fitBeside = MathF.Min(1f, MathF.Min(area.X / beside.X, area.Y / beside.Y));
        float fitBelow = MathF.Min(1f, MathF.Min(area.X / below.X, area.Y / below.Y));
        Beside = fitBeside >= fitBelow;
        float fit = MathF.Max(fitBeside, fitBelow);

        var layout = GetComponent<RectLayout>()!;
        if (Beside)
        {
            layout.Place(Anchor.Right, new Vector2(Gap + SideSize.X, 0), SideSize);
            Controls.AnchoredPosition = new Vector2(-(Gap + SideSize.X) * fit / 2, 0);
        }
        else
        {
            layout.Place(Anchor.Bottom, new Vector2(0, -(Gap + BelowSize.Y)), BelowSize);
            Controls.AnchoredPosition = new Vector2(0, (Gap + BelowSize.Y) * fit / 2);
        }
        Controls.Transform.LocalScale = new Vector3(fit, fit, 1);

        var size = Beside ? SideSize : BelowSize;
        int perColumn = Beside ? _rows.Count : (_rows.Count + 1) / 2;
        float columnWidth = Beside ? size.X : size.X / 2;
        float rowHeight = (size.Y - TitleHeight - 16) / perColumn;
        for (int i = 0; i < _rows.Count; i++)
        {
            int column = i / perColumn, line = i % perColumn;
            float x = column * columnWidth + 20, y = -TitleHeight - line * rowHeight;
            _rows[i].Icon.Place(Anchor.TopLeft, new Vector2(x, y - (rowHeight - Icon) / 2), new Vector2(Icon, Icon));
            _rows[i].Text.Place(Anchor.TopLeft, new Vector2(x + Icon + 12, y), new Vector2(columnWidth - Icon - 44, rowHeight));
        }
    }

    /// <summary>Hangs the legend on <paramref name="controls"/>, the help overlay's panel.</summary>
    public static PowerupLegend AddTo(App app, SceneObject controls)
    {
        var o = app.CreateObject(ObjectName, controls.Transform);
        o.AddComponent<RectLayout>().Place(Anchor.Right, new Vector2(Gap + SideSize.X, 0), SideSize);
        o.Add(new UiPanel { Color = new Color(0.06f, 0.09f, 0.18f, 0.92f), Outline = new Color(0.55f, 0.8f, 1f, 0.8f), CornerRadius = 20 });
        var legend = o.AddComponent<PowerupLegend>();
        legend.Controls = controls.GetComponent<RectLayout>();
        legend._title = GameUi.Label(app, "Title", o.Transform, Anchor.Top, new Vector2(0, -14), new Vector2(400, 48), 32, TitleKey);
        legend._title.Align = TextAlign.Center;
        foreach (var kind in PowerupTemplates.Kinds)
        {
            var icon = app.CreateObject("Icon_" + kind.Template, o.Transform);
            var iconLayout = icon.AddComponent<RectLayout>();
            icon.Add(new UiImage { Sprite = kind.Icon, Color = kind.Color, PreserveAspect = true });
            var label = GameUi.Label(app, "Text_" + kind.Template, o.Transform, Anchor.TopLeft, Vector2.Zero, new Vector2(300, 50), 18, kind.LegendKey);
            label.Align = TextAlign.Left;
            label.Color = kind.IsDisease ? new Color(0.75f, 1f, 0.55f) : Color.White;
            legend._rows.Add((iconLayout, label.GetComponent<RectLayout>()!, label, kind.LegendKey));
        }
        return legend;
    }
}
