/*
 * Builds the settings panel as rows of controls and wires them to the scripts that do the work.
 * Build adds the SettingsScript first, then runs down the rows with a counter that Y turns into a
 * position. Choices and ResolutionRows make the buttons and pass their markers on to the scripts,
 * which switch them on and off later. The hidden button over the title feeds EnableDebugOptions,
 * which reveals the developer button. DeveloperArea uses Marker for its own switch rows, so a
 * change to the frame shows there too.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The settings panel of the main menu: the name, the music, vibration, in-game interface and control switches,
/// the window size, the account login, and the developer area that many taps on the title open.
/// A choice is a row of buttons; the chosen one carries a gold frame (its marker).
/// </summary>
public static class SettingsPanel
{
    private static readonly Color Clear = new(0, 0, 0, 0);
    private const float RowStep = 56f, FirstRow = -82f, LabelWidth = 190f;

    /// <summary>
    /// The panel must already have a parent, since the controls page is built beside it.
    /// </summary>
    public static void Build(App app, SceneObject panel, SceneObject main)
    {
        var t = panel.Transform;
        var settings = panel.AddComponent<SettingsScript>();
        var title = MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -12), new Vector2(400, 52), 36, "Settings.Title");
        // The hidden spot: taps on the title count toward the developer area.
        var hidden = app.CreateObject("DebugSpot", title.Transform);
        hidden.AddComponent<RectLayout>().Fill();
        var spot = hidden.Add(new UiButton { NormalColor = Clear, PressedColor = Clear });
        var debug = hidden.AddComponent<EnableDebugOptions>();
        // With the default of 7, six taps are only counted and the seventh activates DebugObj1,
        // the developer button set below.
        spot.OnClick.Add(debug, nameof(EnableDebugOptions.onClickEnableDebug));

        // The order of the calls below is the order on screen. The name takes row 0, music to
        // control take rows 1 to 4, the window sizes rows 5 and 6, the login row 7 and the
        // colour-blind choice row 8.
        int row = 0;
        NameRow(app, t, Y(row++), settings);
        // The markers come back in the order of the choices, so the assignment after the call must
        // follow the same order.
        var music = Choices(app, t, "MusicRow", Y(row++), "Settings.Music", settings,
            ("Settings.On", nameof(SettingsScript.MusicOn)), ("Settings.Off", nameof(SettingsScript.MusicOff)));
        (settings.MusicOnObj, settings.MusicOffObj) = (music[0], music[1]);
        var vibration = Choices(app, t, "VibrationRow", Y(row++), "Settings.Vibration", settings,
            ("Settings.On", nameof(SettingsScript.VibrationEnable)), ("Settings.Off", nameof(SettingsScript.VibrationDisable)));
        (settings.VibrationOnObj, settings.VibrationOffObj) = (vibration[0], vibration[1]);
        // The stored flag means hidden, so the Shown button clears it and its marker goes to the
        // DisableOff field.
        var labels = Choices(app, t, "InterfaceRow", Y(row++), "Settings.Interface", settings,
            ("Settings.Shown", nameof(SettingsScript.InGameInterfaceDisableFalse)), ("Settings.Hidden", nameof(SettingsScript.InGameInterfaceDisableTrue)));
        (settings.InGameInterfaceDisableOffObj, settings.InGameInterfaceDisableOnObj) = (labels[0], labels[1]);
        var control = Choices(app, t, "ControlRow", Y(row++), "Settings.Control", settings,
            ("Settings.StickRight", nameof(SettingsScript.ControlStickRight)), ("Settings.StickLeft", nameof(SettingsScript.ControlStickLeft)),
            ("Settings.Taps", nameof(SettingsScript.ControlTaps)));
        (settings.ControlStickRightObj, settings.ControlStickLeftObj, settings.ControlTapsObj) = (control[0], control[1], control[2]);
        ResolutionRows(app, t, ref row);
        LoginRow(app, t, Y(row++));
        var colorBlind = Choices(app, t, "ColorBlindRow", Y(row++), "Settings.ColorBlind", settings,
            ("Settings.On", nameof(SettingsScript.ColorBlindOn)), ("Settings.Off", nameof(SettingsScript.ColorBlindOff)));
        (settings.ColorBlindOnObj, settings.ColorBlindOffObj) = (colorBlind[0], colorBlind[1]);

        var devButton = MenuWidgets.SwitchButton(app, "DeveloperButton", t, Anchor.BottomLeft, new Vector2(20, 16), new Vector2(190, 60),
            "Settings.Developer", new Color(0.55f, 0.35f, 0.75f), null);
        devButton.SceneObject.SetActive(false);
        debug.DebugObj1 = devButton.SceneObject;
        var controls = ControlsPage.Build(app, t.Parent!, panel);
        MenuWidgets.SwitchButton(app, "ControlsPageButton", t, Anchor.BottomRight, new Vector2(-20, 16), new Vector2(190, 60), "Settings.ControlsPage", MenuWidgets.ButtonColor, controls, panel);
        MenuWidgets.SwitchButton(app, "BackButton", t, Anchor.Bottom, new Vector2(0, 16), new Vector2(220, 60), "Menu.Back", MenuWidgets.QuietColor, main, panel);
        MenuWidgets.BackKeyTo(panel, main);
        // Built last, so it lies over the panel's buttons when open.
        devButton.SceneObject.GetComponent<MenuOptions_onClick>()!.ObjectToShow = DeveloperArea.Build(app, t);
    }

    /// <summary>
    /// Offsets go down from the top: row 0 is at -82, row 3 at -82 - 168 = -250.
    /// </summary>
    private static float Y(int row) => FirstRow - row * RowStep;

    private static void NameRow(App app, Transform t, float y, SettingsScript settings)
    {
        RowLabel(app, t, "NameLabel", y, "Settings.Name");
        var name = app.CreateObject("NameField", t);
        name.AddComponent<RectLayout>().Place(Anchor.TopLeft, new Vector2(LabelWidth + 30, y), new Vector2(250, 48));
        name.Add(new UiInputField { CharacterLimit = 16, FontSize = 24 });
        // SettingsScript reads and fills the input field through this object. A name is taken when
        // the rename button is pressed, not when editing ends.
        settings.NameObj = name;
        var rename = MenuWidgets.Button(app, "RenameButton", t, Anchor.TopLeft, new Vector2(LabelWidth + 292, y), new Vector2(150, 48), "Settings.Rename", MenuWidgets.ButtonColor, 22);
        rename.OnClick.Add(settings, nameof(SettingsScript.SetName));
    }

    private static void LoginRow(App app, Transform t, float y)
    {
        RowLabel(app, t, "LoginLabel", y, "Settings.Login");
        var login = app.CreateObject("LoginInput", t);
        login.AddComponent<RectLayout>().Place(Anchor.TopLeft, new Vector2(LabelWidth + 30, y), new Vector2(412, 48));
        var field = login.Add(new UiInputField { CharacterLimit = 64, FontSize = 22, AutoSize = true });
        var fb = login.AddComponent<FBidEditScript>();
        field.OnEndEdit.Add(fb, nameof(FBidEditScript.TextMeshUpdated));
    }

    private static void ResolutionRows(App app, Transform t, ref int row)
    {
        var holder = app.CreateObject("Resolution", t);
        holder.AddComponent<RectLayout>().Fill();
        var res = holder.AddComponent<SetResoltionScript>();
        RowLabel(app, t, "WindowLabel", Y(row), "Settings.Window");
        var sizes = SetResoltionScript.Sizes;
        const int perRow = 3;
        // One pass more than there are sizes: the last makes the full-screen button, which is why
        // sizes[i] is read only when full is false.
        for (int i = 0; i <= sizes.Count; i++)
        {
            // Three buttons to a row: with five sizes, i = 4 lands in the second row at x = 220 +
            // 142 = 362, and full screen, i = 5, beside it at 504.
            float y = Y(row + i / perRow), x = LabelWidth + 30 + (i % perRow) * 142;
            bool full = i == sizes.Count;
            var button = MenuWidgets.Button(app, full ? "FullScreenButton" : $"Size{sizes[i].Width}x{sizes[i].Height}", holder.Transform, Anchor.TopLeft,
                new Vector2(x, y), new Vector2(134, 46), full ? "Settings.FullScreen" : "Settings.Size", MenuWidgets.QuietColor, 20);
            if (!full) button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.Text = $"{sizes[i].Width} x {sizes[i].Height}";
            var marker = Marker(app, button.SceneObject);
            if (full)
            {
                button.OnClick.Add(res, nameof(SetResoltionScript.SetFullScreen));
                res.FullScreenMarker = marker;
            }
            else
            {
                // The lambda needs its own copy. The for variable is shared by the passes and ends
                // at 6 with five sizes, an index that SetResoltion ignores as out of range.
                int index = i;
                button.Clicked += () => res.SetResoltion(index);
                // Added in the order of Sizes, since SetResoltionScript lights the marker whose
                // position equals the chosen index.
                res.SizeMarkers.Add(marker);
            }
        }
        // Rounds the sizes plus full screen up to whole rows: (5 + 3) / 3 = 2, and six sizes would
        // give 9 / 3 = 3.
        row += (sizes.Count + perRow) / perRow;
    }

    /// <summary>A labelled row of choice buttons, each calling its method on <paramref name="target"/>; gives their markers.</summary>
    public static SceneObject[] Choices(App app, Transform t, string name, float y, string labelKey, Component target, params (string Key, string Method)[] choices)
    {
        RowLabel(app, t, name + "Label", y, labelKey);
        var markers = new SceneObject[choices.Length];
        // Both widths fill the same 418: 2 x 205 + 8 and 3 x 134 + 2 x 8. A fourth choice at 134
        // would end at x 780, past the 638 of the other rows.
        float width = choices.Length == 2 ? 205 : 134;
        for (int i = 0; i < choices.Length; i++)
        {
            var button = MenuWidgets.Button(app, name + "_" + choices[i].Method, t, Anchor.TopLeft, new Vector2(LabelWidth + 30 + i * (width + 8), y),
                new Vector2(width, 46), choices[i].Key, MenuWidgets.QuietColor, 20);
            button.OnClick.Add(target, choices[i].Method);
            markers[i] = Marker(app, button.SceneObject);
        }
        return markers;
    }

    private static void RowLabel(App app, Transform t, string name, float y, string key)
    {
        var label = MenuWidgets.Text(app, name, t, Anchor.TopLeft, new Vector2(20, y), new Vector2(LabelWidth, 46), 22, key);
        label.Align = TextAlign.Left;
    }

    /// <summary>The gold frame that marks a chosen button.</summary>
    public static SceneObject Marker(App app, SceneObject button)
    {
        var marker = app.CreateObject("Marker", button.Transform);
        marker.AddComponent<RectLayout>().Fill(-3);
        marker.Add(new UiImage { Color = Clear, Outline = MenuWidgets.Gold, OutlineWidth = 4, CornerRadius = 12 });
        // Starts off; the script that holds the marker lights it when it shows the current choice.
        marker.SetActive(false);
        return marker;
    }
}
