/*
 * Builds the form a new player fills in and connects its controls to the components that act on
 * them. Build lays the parts out from the top of the panel down, makes the colour row in two
 * passes because each button must know the marks of the others, and returns the panel hidden, so
 * the caller has to activate it. No state is kept here: edits and clicks travel through the
 * listeners to the name guard, SaveColorCode and InitialNameAndColorSubmit. Figure is the shared
 * drawing routine that each colour button calls.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The first-start registration: a name field with its guard, the six colour buttons (each showing the
/// character in its colour, with a mark on the chosen one) and the submit button.</summary>
public static class RegistrationPanel
{
    /// <summary>
    /// StartupProgress finds this panel by the same text written out as a literal. Change both
    /// together, or the start-up bar and line will no longer step aside for the form.
    /// </summary>
    public const string ObjectName = "MenuFirstStartInput";

    public static SceneObject Build(App app, Transform canvas)
    {
        var panel = MenuWidgets.Panel(app, ObjectName, canvas, Anchor.Center, new Vector2(0, -75), new Vector2(660, 530));
        // Opaque: the start-up screen stays behind it until the new record is filled.
        panel.GetComponent<UiPanel>()!.Color = MenuWidgets.PanelColor;
        MenuWidgets.Text(app, "Title", panel.Transform, Anchor.Top, new Vector2(0, -16), new Vector2(600, 60), 42, "Register.Title");
        MenuWidgets.Text(app, "NameLabel", panel.Transform, Anchor.Top, new Vector2(0, -80), new Vector2(600, 36), 26, "Register.NamePrompt");

        var fieldObj = app.CreateObject("NameInput", panel.Transform);
        fieldObj.AddComponent<RectLayout>().Place(Anchor.Top, new Vector2(0, -120), new Vector2(480, 58));
        var field = fieldObj.Add(new UiInputField { Placeholder = app.Localization.Get("Register.NamePlaceholder"), CharacterLimit = 16, FontSize = 30 });
        // The guard sits on the field's own object and hears all four of its events.
        var guard = fieldObj.AddComponent<TMPEndEditInputField_PlayerName>();
        field.OnSelect.Add(guard, nameof(TMPEndEditInputField_PlayerName.OnSelect));
        field.OnDeselect.Add(guard, nameof(TMPEndEditInputField_PlayerName.OnDeselect));
        field.OnValueChanged.Add(guard, nameof(TMPEndEditInputField_PlayerName.OnValueChanged));
        field.OnEndEdit.Add(guard, nameof(TMPEndEditInputField_PlayerName.OnEndEdit));

        MenuWidgets.Text(app, "ColorLabel", panel.Transform, Anchor.Top, new Vector2(0, -192), new Vector2(600, 36), 26, "Register.ColorPrompt");
        var colors = InitialNameAndColorSubmit.RandomColors;
        var marks = new SceneObject[colors.Length];
        var buttons = new SaveColorCode[colors.Length];
        const float size = 84, gap = 14;
        // Centre of the first button, so that the row is centred on the panel. With six colours
        // the row is 6 * 84 + 5 * 14 = 574 wide, so the first centre is -287 + 42 = -245 and the
        // last is -245 + 5 * 98 = 245, inside the panel's 660.
        float left = -(colors.Length * size + (colors.Length - 1) * gap) / 2 + size / 2;
        for (int i = 0; i < colors.Length; i++)
        {
            var code = colors[i];
            var button = app.CreateObject("Color_" + code, panel.Transform);
            button.AddComponent<RectLayout>().Place(Anchor.Top, new Vector2(left + i * (size + gap), -236 - size / 2), new Vector2(size, size));
            var ui = button.Add(new UiButton { NormalColor = new Color(1, 1, 1, 0.16f), PressedColor = new Color(1, 1, 1, 0.3f), CornerRadius = 14 });
            Figure(app, button.Transform, CharacterTemplates.Colors[code]);
            var mark = app.CreateObject("Mark", button.Transform);
            mark.AddComponent<RectLayout>().Fill(-5);
            // Clear inside, so only the gold frame shows and the figure stays visible.
            mark.Add(new UiImage { Color = Color.Clear, Outline = MenuWidgets.Gold, OutlineWidth = 4, CornerRadius = 16 });
            mark.SetActive(false);
            marks[i] = mark;
            var save = button.Add(new SaveColorCode { PlayerColor = code, myText = mark });
            var zoom = button.AddComponent<ZoomMenuScript>();
            // The zoom is registered before the action, the same order MenuWidgets.Button gives
            // the submit button below.
            ui.OnClick.Add(zoom, nameof(ZoomMenuScript.startZoomOnClick));
            ui.OnClick.Add(save, nameof(SaveColorCode.OnClickSetupColorCode));
            buttons[i] = save;
        }
        // A second pass, because the marks array is full only after the first one. For button 2 of
        // six the others are marks 0, 1, 3, 4 and 5. With fewer colours the spare fields become
        // null; a seventh colour would need another field here, or one mark would be left out.
        for (int i = 0; i < buttons.Length; i++)
        {
            var others = marks.Where((_, j) => j != i).ToArray();
            buttons[i].OtherText0 = others.ElementAtOrDefault(0);
            buttons[i].OtherText1 = others.ElementAtOrDefault(1);
            buttons[i].OtherText2 = others.ElementAtOrDefault(2);
            buttons[i].OtherText3 = others.ElementAtOrDefault(3);
            buttons[i].OtherText4 = others.ElementAtOrDefault(4);
        }

        var submit = panel.Add(new InitialNameAndColorSubmit { TMPinputObj = fieldObj });
        var go = MenuWidgets.Button(app, "SubmitButton", panel.Transform, Anchor.Bottom, new Vector2(0, 24), new Vector2(340, 76), "Register.Submit", MenuWidgets.PlayColor, 34);
        go.OnClick.Add(submit, nameof(InitialNameAndColorSubmit.OnButtonClick));
        MenuWidgets.Text(app, "Hint", panel.Transform, Anchor.Bottom, new Vector2(0, 112), new Vector2(600, 34), 20, "Register.Hint");
        return panel;
    }

    /// <summary>The character drawn flat in its colour: a round body and a head.</summary>
    public static void Figure(App app, Transform parent, Color color)
    {
        // Body and head are placed from the parent's bottom: the body reaches 10 + 36 = 46 and the
        // head starts at 40, so they overlap by 6 and the figure ends at 74, within the 84 of a
        // colour button.
        var body = app.CreateObject("Body", parent);
        body.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, 10), new Vector2(46, 36));
        body.Add(new UiImage { Color = color, CornerRadius = 18, Outline = new Color(0, 0, 0, 0.35f) });
        var head = app.CreateObject("Head", parent);
        head.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, 40), new Vector2(34, 34));
        head.Add(new UiImage { Color = color, Shape = ImageShape.Circle, Outline = new Color(0, 0, 0, 0.35f) });
        var eye = app.CreateObject("Eyes", head.Transform);
        eye.AddComponent<RectLayout>().Place(Anchor.Center, new Vector2(0, 3), new Vector2(16, 6));
        eye.Add(new UiImage { Color = new Color(0.1f, 0.1f, 0.15f), CornerRadius = 3 });
    }
}
