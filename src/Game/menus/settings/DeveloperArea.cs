/*
 * Builds the developer panel in code and holds the components behind its advert button and its
 * switch rows. Build lays the rows out from top to bottom at fixed offsets, adds the components
 * and binds the buttons and fields to their methods. A switch tap goes through
 * DeveloperSwitches.Set, which writes the settings store and then redraws the row's two markers
 * from what the store gives back. OnEnable redraws the rows the same way, so a reopened area shows
 * the stored values.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>An on/off switch of the developer area: a settings-store key (1 on, 0 off) that the code it steers reads
/// through <see cref="GameSettings.Flag"/>.</summary>
public sealed record DeveloperSwitch(string SettingsKey, string LabelKey, bool Default = false);

/// <summary>
/// The developer area: the frame rate, the vibration tests, the fields that force the arena number and the number
/// of players for matchmaking, the GO points field, the button that plays an advert, and the on/off switches of <see cref="Switches"/>.
/// </summary>
public static class DeveloperArea
{
    public const string ObjectName = "DeveloperArea";

    /// <summary>The developer switches, one row each; add one here (and its label to the localization table).</summary>
    public static readonly IReadOnlyList<DeveloperSwitch> Switches = [];

    public static SceneObject Build(App app, Transform parent)
    {
        // The base height of 616 holds the fixed rows and the close button; a switch adds 56, the
        // same step as its row's y further down, so two switches give 728. Change both steps
        // together, or the rows run into the close button.
        var area = MenuWidgets.Panel(app, ObjectName, parent, Anchor.Center, Vector2.Zero, new Vector2(660, 616 + Switches.Count * 56));
        area.GetComponent<UiPanel>()!.Color = new Color(0.14f, 0.1f, 0.24f, 0.98f);
        var t = area.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -12), new Vector2(600, 48), 32, "Developer.Title");

        var fpsLabel = MenuWidgets.Text(app, "FrameRateLabel", t, Anchor.TopLeft, new Vector2(20, -70), new Vector2(190, 44), 22, "Developer.FrameRate");
        fpsLabel.Align = TextAlign.Left;
        var fps = GameUi.Label(app, "FrameRate", t, Anchor.TopLeft, new Vector2(220, -70), new Vector2(120, 44), 26, "-");
        fps.Align = TextAlign.Left;
        fps.Color = MenuWidgets.Gold;
        fps.SceneObject.Add(new FrameRateScript { TextMeshText = fps });

        var tests = app.CreateObject("VibrationTests", t);
        tests.AddComponent<RectLayout>().Fill();
        var vibration = tests.AddComponent<VibrationTest>();
        string[] methods = [nameof(VibrationTest.Vibration1), nameof(VibrationTest.Vibration2), nameof(VibrationTest.Vibration3), nameof(VibrationTest.Vibration4)];
        for (int i = 0; i < methods.Length; i++)
        {
            // Four buttons 148 wide at a step of 156 start at x 20, 176, 332 and 488 and end at
            // 636, inside the panel's 660. The number also picks the label key.
            var b = MenuWidgets.Button(app, "Vibrate" + (i + 1), tests.Transform, Anchor.TopLeft, new Vector2(20 + i * 156, -126), new Vector2(148, 46),
                "Developer.Vibrate" + (i + 1), MenuWidgets.QuietColor, 20);
            b.OnClick.Add(vibration, methods[i]);
        }

        // The digit limit caps what can be typed, here at 999. The handler runs when editing ends,
        // and DeveloperNumber refuses text that is not a whole number of zero or more, which
        // leaves the forced arena as it was.
        NumberField<LvlEditScript>(app, t, "ForceArena", -190, "Developer.ForceArena", 3, (f, c) => f.OnEndEdit.Add(c, nameof(LvlEditScript.TextMeshUpdated)));
        NumberField<PlayersCountEditScript>(app, t, "PlayersCount", -246, "Developer.PlayersCount", 2, (f, c) => f.OnEndEdit.Add(c, nameof(PlayersCountEditScript.TextMeshUpdated)));
        NumberField<TMPEndEditInputField>(app, t, "GoPointsInput", -302, "Settings.DevGoPoints", 7, (f, c) => f.OnEndEdit.Add(c, nameof(TMPEndEditInputField.TextMeshUpdated)));

        var advert = MenuWidgets.Button(app, "StartAdButton", t, Anchor.TopLeft, new Vector2(20, -358), new Vector2(300, 46), "Developer.StartAd", MenuWidgets.QuietColor, 20);
        advert.OnClick.Add(area.AddComponent<DeveloperAdTrigger>(), nameof(DeveloperAdTrigger.StartAd));

        var switches = area.AddComponent<DeveloperSwitches>();
        for (int i = 0; i < Switches.Count; i++)
        {
            // A local of the loop body is new in each pass, so the two lambdas below keep their
            // own switch.
            var sw = Switches[i];
            float y = -414 - i * 56;
            var label = MenuWidgets.Text(app, "Switch_" + sw.SettingsKey, t, Anchor.TopLeft, new Vector2(20, y), new Vector2(360, 46), 22, sw.LabelKey);
            label.Align = TextAlign.Left;
            var on = MenuWidgets.Button(app, "Switch_" + sw.SettingsKey + "_On", t, Anchor.TopLeft, new Vector2(400, y), new Vector2(110, 46), "Settings.On", MenuWidgets.QuietColor, 20);
            var off = MenuWidgets.Button(app, "Switch_" + sw.SettingsKey + "_Off", t, Anchor.TopLeft, new Vector2(518, y), new Vector2(110, 46), "Settings.Off", MenuWidgets.QuietColor, 20);
            on.Clicked += () => switches.Set(sw, true);
            off.Clicked += () => switches.Set(sw, false);
            switches.Rows.Add((sw, SettingsPanel.Marker(app, on.SceneObject), SettingsPanel.Marker(app, off.SceneObject)));
        }

        // Null stands for the object to show: the settings panel stays open beneath the area, so
        // closing has nothing to bring back.
        MenuWidgets.SwitchButton(app, "CloseButton", t, Anchor.Bottom, new Vector2(0, 18), new Vector2(220, 60), "Developer.Close", MenuWidgets.QuietColor, null, area);
        MenuWidgets.BackKeyTo(area, null);
        return area;
    }

    /// <summary>
    /// Places a label and an integer field on one line and puts a T on the field's object. The
    /// caller's bind hooks T's handler to the field, since the Component constraint alone gives no
    /// handler to name.
    /// </summary>
    private static void NumberField<T>(App app, Transform t, string name, float y, string labelKey, int digits, Action<UiInputField, T> bind) where T : Component, new()
    {
        var label = MenuWidgets.Text(app, name + "Label", t, Anchor.TopLeft, new Vector2(20, y), new Vector2(360, 46), 22, labelKey);
        label.Align = TextAlign.Left;
        var o = app.CreateObject(name, t);
        o.AddComponent<RectLayout>().Place(Anchor.TopLeft, new Vector2(400, y), new Vector2(200, 46));
        var field = o.Add(new UiInputField { ContentType = InputContent.IntegerNumber, CharacterLimit = digits, FontSize = 24, Placeholder = "0" });
        bind(field, o.AddComponent<T>());
    }
}

/// <summary>The developer area's advert button: sets the interstitial player's <c>StartAdTrigger</c>, so the next
/// frame plays an advert.</summary>
public sealed class DeveloperAdTrigger : Component
{
    public void StartAd()
    {
        // Without the advert object or its interstitial component the tap does nothing.
        if (AdmobMainScript.Of(App)?.GetComponent<AdmobInterstitialScript>() is { } interstitial) interstitial.StartAdTrigger = true;
    }
}

/// <summary>The developer switches' rows: each button sets its key on or off; the markers show the stored value.</summary>
public sealed class DeveloperSwitches : Component
{
    public readonly List<(DeveloperSwitch Switch, SceneObject On, SceneObject Off)> Rows = new();

    protected override void OnEnable()
    {
        foreach (var (s, on, off) in Rows) Show(s, on, off);
    }

    /// <summary>
    /// The store is written before the markers are redrawn, because Show reads the value back from
    /// the store instead of taking it as an argument.
    /// </summary>
    public void Set(DeveloperSwitch s, bool on)
    {
        GameSettings.SetFlag(App, s.SettingsKey, on);
        // Records compare by value, so rows whose key, label and default are equal are redrawn
        // together.
        foreach (var row in Rows.Where(r => r.Switch == s)) Show(row.Switch, row.On, row.Off);
    }

    private void Show(DeveloperSwitch s, SceneObject on, SceneObject off)
    {
        bool value = GameSettings.Flag(App, s.SettingsKey, s.Default);
        on.SetActive(value);
        off.SetActive(!value);
    }
}
