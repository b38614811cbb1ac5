using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builders for the menu's interface: panels, titles, and buttons that give the zoom feedback before
/// their action runs, all with texts from the localization table.</summary>
public static class MenuWidgets
{
    public static readonly Color PanelColor = new(0.1f, 0.16f, 0.3f);
    public static readonly Color ButtonColor = new(0.22f, 0.5f, 0.92f);
    public static readonly Color PlayColor = new(0.2f, 0.72f, 0.32f);
    public static readonly Color QuietColor = new(0.36f, 0.4f, 0.52f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f);

    /// <summary>A panel object (inactive until shown) placed at an anchor.</summary>
    public static SceneObject Panel(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size, bool visible = false)
    {
        var panel = GameUi.Panel(app, name, parent, anchor, offset, size);
        panel.Color = PanelColor;
        panel.Outline = new Color(1, 1, 1, 0.25f);
        panel.SceneObject.SetActive(visible);
        return panel.SceneObject;
    }

    /// <summary>A full-screen holder without a background (its children are the panel's parts).</summary>
    public static SceneObject Layer(App app, string name, Transform parent, bool visible = false)
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Fill();
        o.SetActive(visible);
        return o;
    }

    public static UiLabel Text(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size, float fontSize, string key)
    {
        var label = GameUi.Label(app, name, parent, anchor, offset, size, fontSize, app.Localization.Get(key));
        label.AutoSize = true;
        return label;
    }

    /// <summary>A menu button: a click starts its zoom, then <paramref name="bind"/> wires the action component
    /// (which waits for the zoom under the menu's click lock).</summary>
    public static UiButton Button(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size,
        string key, Color color, float fontSize = 28)
    {
        var button = GameUi.Button(app, name, parent, anchor, offset, size, app.Localization.Get(key), () => { });
        button.NormalColor = color;
        button.PressedColor = new Color(color.R * 0.75f, color.G * 0.75f, color.B * 0.75f, color.A);
        button.Outline = new Color(1, 1, 1, 0.35f);
        var caption = button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
        caption.FontSize = fontSize;
        caption.AutoSize = true;
        caption.Shadow = new Color(0, 0, 0, 0.5f);
        var zoom = button.SceneObject.AddComponent<ZoomMenuScript>();
        button.OnClick.Add(zoom, nameof(ZoomMenuScript.startZoomOnClick));
        return button;
    }

    /// <summary>A button that switches panels: shows <paramref name="show"/>, hides <paramref name="hide"/>.</summary>
    public static UiButton SwitchButton(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size,
        string key, Color color, SceneObject? show, params SceneObject?[] hide)
    {
        var button = Button(app, name, parent, anchor, offset, size, key, color);
        var sw = button.SceneObject.AddComponent<MenuOptions_onClick>();
        sw.ObjectToShow = show;
        if (hide.Length > 0) sw.ObjectToHide = hide[0];
        if (hide.Length > 1) sw.ObjectToHide1 = hide[1];
        if (hide.Length > 2) sw.ObjectToHide2 = hide[2];
        button.OnClick.Add(sw, nameof(MenuOptions_onClick.ButtonOnClick));
        return button;
    }

    /// <summary>The back key on <paramref name="panel"/>: shows <paramref name="show"/> and hides the panel.</summary>
    public static void BackKeyTo(SceneObject panel, SceneObject? show)
    {
        var esc = panel.AddComponent<MainMenu_onEsc>();
        esc.ObjectToHide = panel;
        esc.ObjectToShow = show;
    }
}
