using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The tutorial's hand pointers on the arena's canvas, each with its animations "tutMove" and "tutBomb": for each
/// stick a hand that circles the stick and then taps the bomb button beside it; for taps a hand that taps the
/// ground away from the character and then the character in the middle of the view; for the keyboard a small
/// picture of the arrow keys and the space bar that a hand presses. A bobbing arrow marks the bonus. Hands rest
/// hidden between lessons.
/// </summary>
public static class TutorialPointers
{
    public const string StickRightName = "TutPointerStickRight", StickLeftName = "TutPointerStickLeft";
    public const string TapName = "TutPointer", KeysName = "TutPointerKeys";
    public const float HandSize = 92f;

    private static readonly Color HandColor = new(1f, 0.92f, 0.78f);
    private static readonly Color KeyColor = new(0.96f, 0.96f, 1f, 0.95f);
    private static readonly Color RippleColor = new(1f, 1f, 1f, 0.8f);

    /// <summary>Builds the pointers and the bonus arrow the arena did not set.</summary>
    public static void AddMissing(App app, Offtut tut)
    {
        var canvas = app.Find(MatchObjects.CanvasName)?.Transform;
        if (canvas != null)
        {
            tut.TutPointerOBjStickRight ??= StickPointer(app, canvas, StickRightName, Anchor.BottomRight, Anchor.BottomLeft, -1);
            tut.TutPointerOBjStickLeft ??= StickPointer(app, canvas, StickLeftName, Anchor.BottomLeft, Anchor.BottomRight, 1);
            tut.TutPointerOBj ??= TapPointer(app, canvas);
            tut.TutPointerOBjKeys ??= KeysPointer(app, canvas);
        }
        if (tut.TutBonusOBj != null && tut.TutBonusOBj.FindChild("BonusArrow") == null) BonusArrow(app, tut.TutBonusOBj);
    }

    /// <summary>A spot the size of a control, placed as <see cref="TouchControls"/> places it.</summary>
    private static SceneObject Spot(App app, Transform parent, string name, Anchor corner, float side, float size, float lift)
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Place(corner, new Vector2(side * TouchControls.Margin, TouchControls.Margin + lift), new Vector2(size));
        return o;
    }

    private static SceneObject Root(App app, Transform canvas, string name)
    {
        var root = app.CreateObject(name, canvas);
        root.AddComponent<RectLayout>().Fill();
        return root;
    }

    /// <summary>A hand whose fingertip is at the top middle of its picture; at rest its tip is on the spot's centre.</summary>
    private static void Hand(App app, SceneObject spot)
    {
        var hand = app.CreateObject("Hand", spot.Transform);
        hand.AddComponent<RectLayout>().Place(Anchor.Center, new Vector2(Tip.X, Tip.Y), new Vector2(HandSize));
        hand.Add(new UiImage { Sprite = "hand", Color = HandColor });
        hand.SetActive(false);
    }

    private static void Ripple(App app, SceneObject spot)
    {
        var ripple = app.CreateObject("Ripple", spot.Transform);
        ripple.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(70));
        ripple.Add(new UiImage { Sprite = "ring", Color = RippleColor });
        ripple.SetActive(false);
    }

    private static readonly Vector3 Tip = new(0, -HandSize / 2, 0);

    /// <param name="stickSide">+1 when the stick sits at the left edge (offsets grow right), -1 at the right edge.</param>
    private static SceneObject StickPointer(App app, Transform canvas, string name, Anchor stickCorner, Anchor buttonCorner, float stickSide)
    {
        var root = Root(app, canvas, name);
        var stick = Spot(app, root.Transform, "StickSpot", stickCorner, stickSide, TouchControls.StickSize, 0);
        Hand(app, stick);
        var button = Spot(app, root.Transform, "ButtonSpot", buttonCorner, -stickSide, TouchControls.BombButtonSize, 20);
        Hand(app, button);
        Ripple(app, button);
        float r = TouchControls.StickSize * 0.25f;
        root.Add(new Animator
        {
            Controller = Controller(
                move: c =>
                {
                    // The fingertip drags from the hub round the pad twice and lets go.
                    c.Active("StickSpot/Hand", 0, true).Position("StickSpot/Hand", 0, Tip);
                    for (int lap = 0; lap < 2; lap++)
                        for (int i = 0; i <= 8; i++)
                        {
                            float a = i * MathF.PI / 4, t = 0.4f + lap * 1.6f + i * 0.2f;
                            c.Position("StickSpot/Hand", t, Tip + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0));
                        }
                    c.Position("StickSpot/Hand", 3.8f, Tip).Active("StickSpot/Hand", 4f, false);
                },
                bomb: c => Taps(c, "ButtonSpot", Vector3.Zero)),
        });
        return root;
    }

    /// <summary>Three taps of a hand on a spot, each with a ripple.</summary>
    private static void Taps(ClipBuilder c, string spot, Vector3 at)
    {
        string hand = spot + "/Hand", ripple = spot + "/Ripple";
        var up = Tip + at + new Vector3(16, -24, 0);
        c.Active(hand, 0, true).Position(hand, 0, up).Active(ripple, 0, false);
        for (int i = 0; i < 3; i++)
        {
            float t = 0.3f + i * 1.1f;
            c.Position(hand, t, up).Position(hand, t + 0.25f, Tip + at).Active(ripple, t + 0.25f, true)
             .Position(hand, t + 0.55f, up).Active(ripple, t + 0.6f, false);
        }
        c.Active(hand, 3.6f, false);
        c.Position(ripple, 0, at);
    }

    private static SceneObject TapPointer(App app, Transform canvas)
    {
        var root = Root(app, canvas, TapName);
        var spot = app.CreateObject("TapSpot", root.Transform);
        spot.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(10));
        Hand(app, spot);
        Ripple(app, spot);
        root.Add(new Animator
        {
            Controller = Controller(
                // Taps on the ground to one side of the character, which sits in the middle of the view.
                move: c => Taps(c, "TapSpot", new Vector3(170, 70, 0)),
                bomb: c => Taps(c, "TapSpot", Vector3.Zero)),
        });
        return root;
    }

    private static SceneObject KeysPointer(App app, Transform canvas)
    {
        var root = Root(app, canvas, KeysName);
        var keys = app.CreateObject("KeysSpot", root.Transform);
        keys.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, 120), new Vector2(300, 150));
        var arrows = app.CreateObject("Arrows", keys.Transform);
        arrows.AddComponent<RectLayout>().Fill();
        Key(app, arrows, "KeyUp", new Vector2(0, 38), 64, 0);
        Key(app, arrows, "KeyLeft", new Vector2(-70, -32), 64, -90);
        Key(app, arrows, "KeyDown", new Vector2(0, -32), 64, 180);
        Key(app, arrows, "KeyRight", new Vector2(70, -32), 64, 90);
        arrows.SetActive(false);
        var space = app.CreateObject("Space", keys.Transform);
        space.AddComponent<RectLayout>().Place(Anchor.Center, new Vector2(0, -20), new Vector2(260, 64));
        space.Add(new UiImage { Color = KeyColor, CornerRadius = 14, Outline = new Color(0.3f, 0.35f, 0.5f), OutlineWidth = 3 });
        var caption = app.CreateObject("Caption", space.Transform);
        caption.AddComponent<RectLayout>().Fill();
        caption.Add(new UiLabel { Text = app.Localization.Get("off_tut.KeySpace"), FontSize = 28, Color = new Color(0.2f, 0.25f, 0.4f) });
        space.SetActive(false);
        Hand(app, keys);
        root.Add(new Animator
        {
            Controller = Controller(
                move: c =>
                {
                    c.Active("KeysSpot/Arrows", 0, true).Active("KeysSpot/Hand", 0, true);
                    var taps = new[] { new Vector3(0, 38, 0), new Vector3(70, -32, 0), new Vector3(0, -32, 0), new Vector3(-70, -32, 0) };
                    for (int i = 0; i < taps.Length; i++)
                    {
                        float t = 0.2f + i * 0.8f;
                        c.Position("KeysSpot/Hand", t, Tip + taps[i] + new Vector3(14, -24, 0)).Position("KeysSpot/Hand", t + 0.3f, Tip + taps[i]);
                    }
                    c.Active("KeysSpot/Hand", 3.6f, false).Active("KeysSpot/Arrows", 4f, false);
                },
                bomb: c =>
                {
                    c.Active("KeysSpot/Space", 0, true);
                    Taps(c, "KeysSpot", new Vector3(0, -20, 0));
                    c.Active("KeysSpot/Space", 4f, false);
                }),
        });
        root.FindChild("KeysSpot")!.FindChild("Hand")!.SetActive(false);
        return root;
    }

    private static void Key(App app, SceneObject parent, string name, Vector2 at, float size, float degrees)
    {
        var key = app.CreateObject(name, parent.Transform);
        key.AddComponent<RectLayout>().Place(Anchor.Center, at, new Vector2(size));
        key.Add(new UiImage { Color = KeyColor, CornerRadius = 12, Outline = new Color(0.3f, 0.35f, 0.5f), OutlineWidth = 3 });
        var arrow = app.CreateObject("Arrow", key.Transform);
        arrow.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(size * 0.55f));
        arrow.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        arrow.Add(new UiImage { Sprite = "arrow", Color = new Color(0.2f, 0.25f, 0.4f) });
    }

    /// <summary>Hidden at rest; "tutMove" and "tutBomb" play their clip once and return to rest.</summary>
    private static AnimatorController Controller(Action<ClipBuilder> move, Action<ClipBuilder> bomb) => new AnimatorBuilder()
        .Clip("Rest", 1f, loop: true, _ => { })
        .Clip("Move", 4.2f, loop: false, move)
        .Clip("Bomb", 4.2f, loop: false, bomb)
        .State("Rest", "Rest").State("Move", "Move").State("Bomb", "Bomb")
        .Default("Rest")
        .AnyTransition("Move", Offtut.MoveTrigger)
        .AnyTransition("Bomb", Offtut.BombTrigger)
        .Transition("Move", "Rest", exitTime: 1)
        .Transition("Bomb", "Rest", exitTime: 1)
        .Build();

    /// <summary>A bobbing arrow over the bonus, pointing down at it.</summary>
    private static void BonusArrow(App app, SceneObject bonus)
    {
        var arrow = app.CreateObject("BonusArrow", bonus.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cone = app.CreateObject("Cone", arrow.Transform);
        cone.Transform.LocalScale = new Vector3(0.45f, 0.5f, 0.45f);
        cone.Transform.LocalRotation = VectorMath.Euler(180, 0, 0);
        cone.Add(new MeshRenderer { Shape = MeshShape.Cone, Color = new Color(1f, 0.82f, 0.15f) });
        arrow.Add(new Animator
        {
            Controller = new AnimatorBuilder()
                .Clip("Bob", 1f, loop: true, c => c
                    .Position("Cone", 0, Vector3.Zero).Position("Cone", 0.5f, new Vector3(0, 0.35f, 0)).Position("Cone", 1f, Vector3.Zero)
                    .Rotation("Cone", 0, new Vector3(180, 0, 0)).Rotation("Cone", 1f, new Vector3(180, 360, 0)))
                .State("Bob", "Bob").Default("Bob").Build(),
        });
    }
}
