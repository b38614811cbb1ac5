using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The on-screen match controls on the arena's canvas: for each hand a stick ("StickRight", "StickLeft") with its
/// eight direction highlights and bomb icon, the bomb button of the other hand ("BombButtonLeft" goes with the right
/// stick, "BombButtonRight" with the left one), the two camera-turn buttons and a small help hint. The sticks and
/// bomb buttons start hidden; the countdown's end shows the pair the "Control" setting picks (none for "Taps").
/// </summary>
/// <remarks>
/// Pointer rules. The controller reads every finger straight from the input, so no widget can take the stick finger
/// from it. The stick pad still blocks presses, which only keeps a press on the pad from also reaching scene objects
/// behind it (a tap-to-respawn, a tap on a character); the controller steers by fingers that go down on the active
/// stick. The bomb and turn buttons block presses too and hear them themselves; the controller leaves fingers that
/// go down on them alone, so a thumb resting on the bomb button never takes the steering from the stick thumb.
/// </remarks>
public static class TouchControls
{
    public const string StickRightName = "StickRight";
    public const string StickLeftName = "StickLeft";
    public const string BombButtonRightName = "BombButtonRight";
    public const string BombButtonLeftName = "BombButtonLeft";
    public const string TurnLeftName = "CameraTurnLeft";
    public const string TurnRightName = "CameraTurnRight";
    public const string HintName = "HelpHint";

    /// <summary>Reference pixels: the stick pad's diameter, the bomb button's, the turn buttons' and the screen margin.</summary>
    public const float StickSize = 220f, BombButtonSize = 168f, TurnButtonSize = 92f, Margin = 36f;

    private static readonly Color PadFill = new(1f, 1f, 1f, 0.26f);
    private static readonly Color PadRim = new(0.3f, 0.6f, 1f, 0.85f);
    private static readonly Color GuideArrow = new(1f, 1f, 1f, 0.3f);
    private static readonly Color LitArrow = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color ButtonFill = new(0.2f, 0.45f, 0.9f, 0.5f);
    private static readonly Color ButtonPressed = new(0.12f, 0.3f, 0.7f, 0.7f);
    private static readonly Color BombTint = new(0.12f, 0.14f, 0.22f, 0.95f);

    /// <summary>The eight highlights: field name, screen direction and the arrow's turn about the screen's z
    /// (degrees; the arrow sprite points up, and a positive turn is clockwise on the screen).</summary>
    private static readonly (string Field, Vector2 Direction, float Degrees)[] Arrows =
    [
        (nameof(StickBombCallScript.ArorowUp), new(0, 1), 0),
        (nameof(StickBombCallScript.ArorowUpRight), Vector2.Normalize(new(1, 1)), 45),
        (nameof(StickBombCallScript.ArorowRight), new(1, 0), 90),
        (nameof(StickBombCallScript.ArorowDownRight), Vector2.Normalize(new(1, -1)), 135),
        (nameof(StickBombCallScript.ArorowDown), new(0, -1), 180),
        (nameof(StickBombCallScript.ArorowDownLeft), Vector2.Normalize(new(-1, -1)), -135),
        (nameof(StickBombCallScript.ArorowLeft), new(-1, 0), -90),
        (nameof(StickBombCallScript.ArorowUpLeft), Vector2.Normalize(new(-1, 1)), -45),
    ];

    /// <summary>Adds the controls under <paramref name="canvas"/> and links them to the match manager, unless the
    /// arena already has its sticks.</summary>
    public static void AddTo(App app, GameManager_script gm, Transform canvas)
    {
        if (gm.StickRightObj == null && gm.StickLeftObj == null)
        {
            var right = Stick(app, StickRightName, canvas, Anchor.BottomRight, new Vector2(-Margin, Margin));
            var left = Stick(app, StickLeftName, canvas, Anchor.BottomLeft, new Vector2(Margin, Margin));
            gm.StickRightObj = right.SceneObject;
            gm.StickLeftObj = left.SceneObject;
            gm.BombButtonLeftObj = BombButton(app, BombButtonLeftName, canvas, Anchor.BottomLeft, new Vector2(Margin, Margin + 20), right);
            gm.BombButtonRightObj = BombButton(app, BombButtonRightName, canvas, Anchor.BottomRight, new Vector2(-Margin, Margin + 20), left);
        }
        if (app.Find(TurnLeftName) == null)
        {
            // Above the stick and the bomb button, in reach of either thumb and clear of the arena in wide and tall windows.
            float above = Margin + StickSize + 36;
            TurnButton(app, TurnLeftName, canvas, Anchor.BottomLeft, new Vector2(Margin, above), nameof(ButtonRotateCameraScript.rotateCameraLeft));
            TurnButton(app, TurnRightName, canvas, Anchor.BottomRight, new Vector2(-Margin, above), nameof(ButtonRotateCameraScript.rotateCameraRight));
        }
        if (app.Find(HintName) == null)
        {
            var hint = GameUi.Label(app, HintName, canvas, Anchor.Bottom, new Vector2(0, 10), new Vector2(220, 34), 20,
                KeyBindings.Of(app).Fill(app.Localization.Get("Help.Hint")));
            hint.Color = new Color(1f, 1f, 1f, 0.7f);
            // It goes with the other in-match labels when the player turns the in-match interface off.
            gm.InterfaceToDisableTMPLink2 ??= hint;
        }
    }

    private static StickBombCallScript Stick(App app, string name, Transform canvas, Anchor corner, Vector2 offset)
    {
        var o = app.CreateObject(name, canvas);
        o.AddComponent<RectLayout>().Place(corner, offset, new Vector2(StickSize));
        o.Add(new UiImage { Shape = ImageShape.Circle, Color = PadFill, Outline = PadRim, OutlineWidth = 4, BlocksPointer = true });
        var stick = o.AddComponent<StickBombCallScript>();

        var hub = app.CreateObject("Hub", o.Transform);
        hub.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(104));
        hub.Add(new UiImage { Shape = ImageShape.Circle, Color = new Color(1f, 1f, 1f, 0.22f), Outline = new Color(1f, 1f, 1f, 0.35f) });

        float radius = StickSize / 2 - 30;
        foreach (var (field, direction, degrees) in Arrows)
        {
            // A faint guide always shows each direction; its highlight lights over it while the finger points there.
            ArrowImage(app, field + "Guide", o.Transform, direction * radius, degrees, 34, GuideArrow);
            var lit = ArrowImage(app, field, o.Transform, direction * radius, degrees, 46, LitArrow);
            lit.SetActive(false);
            typeof(StickBombCallScript).GetField(field)!.SetValue(stick, lit);
        }

        var bomb = app.CreateObject("BombStickGfx", o.Transform);
        bomb.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(76));
        bomb.Add(new UiImage { Sprite = "bomb", Color = BombTint });
        stick.BombStickGfx = bomb;
        o.SetActive(false);
        return stick;
    }

    private static SceneObject ArrowImage(App app, string name, Transform parent, Vector2 at, float degrees, float size, Color color)
    {
        var a = app.CreateObject(name, parent);
        a.AddComponent<RectLayout>().Place(Anchor.Center, at, new Vector2(size));
        a.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        a.Add(new UiImage { Sprite = "arrow", Color = color });
        return a;
    }

    private static SceneObject BombButton(App app, string name, Transform canvas, Anchor corner, Vector2 offset, StickBombCallScript stick)
    {
        var o = app.CreateObject(name, canvas);
        o.AddComponent<RectLayout>().Place(corner, offset, new Vector2(BombButtonSize));
        o.Add(new UiImage { Shape = ImageShape.Circle, Color = ButtonFill, Outline = new Color(1f, 1f, 1f, 0.8f), OutlineWidth = 4, BlocksPointer = true });
        o.Add(new ButtonPressDownScript { StickBombCallScriptComp = stick });
        var icon = app.CreateObject("BombIcon", o.Transform);
        icon.AddComponent<RectLayout>().Place(Anchor.Center, new Vector2(-4, -4), new Vector2(BombButtonSize * 0.62f));
        icon.Add(new UiImage { Sprite = "bomb", Color = BombTint });
        o.SetActive(false);
        return o;
    }

    private static void TurnButton(App app, string name, Transform canvas, Anchor side, Vector2 offset, string method)
    {
        var o = app.CreateObject(name, canvas);
        o.AddComponent<RectLayout>().Place(side, offset, new Vector2(TurnButtonSize));
        var button = o.Add(new UiButton { NormalColor = ButtonFill, PressedColor = ButtonPressed, CornerRadius = 24,
            Outline = new Color(1f, 1f, 1f, 0.7f), OutlineWidth = 3 });
        var turn = o.AddComponent<ButtonRotateCameraScript>();
        button.OnClick.Add(turn, method);
        var icon = app.CreateObject("Icon", o.Transform);
        icon.AddComponent<RectLayout>().Fill(12);
        icon.Add(new UiImage { Sprite = method == nameof(ButtonRotateCameraScript.rotateCameraLeft) ? "turnleft" : "turnright", Color = Color.White });
    }
}
