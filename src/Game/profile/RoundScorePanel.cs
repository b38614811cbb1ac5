using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds the round results panel on a canvas of its own over the arena's and links it to the match manager (<c>FinalScoreObj</c>):
/// a card of rows that its lines appear in (the verdict, the golden bombs of the arena's wins, the "harder to
/// win" notice, blasts or else taking part, goals, the total and the GO points) and the buttons of the next step. Every
/// line starts hidden; <see cref="RoundScoreShowScript"/> arranges the rows its round fills (<see cref="Arrange"/>)
/// and reveals them. The card fits a 720 by 1280 window as well as a wide one.
/// </summary>
public static class RoundScorePanel
{
    public const string ObjectName = "FinalScore";
    public const int GoldenBombSlots = 5;

    /// <summary>Reference pixels of the card and of one row.</summary>
    public static readonly Vector2 Size = new(640, 560);
    private const float RowHeight = 46f, Inset = 36f, TextSize = 32f;

    private static readonly Color Card = new(0.09f, 0.12f, 0.22f, 0.93f);
    private static readonly Color CardRim = new(1f, 0.82f, 0.3f, 0.9f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color SlotFill = new(1f, 1f, 1f, 0.1f);
    private static readonly Color SlotRim = new(1f, 1f, 1f, 0.3f);
    private static readonly Color Notice = new(1f, 0.62f, 0.35f);
    private static readonly Color Coins = new(1f, 0.86f, 0.3f);
    private static readonly Color GoBlue = new(0.55f, 0.85f, 1f);

    public const string CanvasName = "RoundScoreCanvas";

    /// <summary>Above the arena's canvas and the name boards in the world, below the message box.</summary>
    public const int SortOrder = 20;

    public static RoundScoreShowScript AddTo(App app, GameManager_script gm)
    {
        var canvas = GameUi.ScreenCanvas(app, CanvasName, SortOrder).Transform;
        var panel = GameUi.Panel(app, ObjectName, canvas, Anchor.Center, Vector2.Zero, Size);
        panel.Color = Card;
        panel.Outline = CardRim;
        panel.OutlineWidth = 3f;
        panel.CornerRadius = 22f;
        var root = panel.SceneObject;
        // Enabling the panel ends the round, so it waits inactive from the start.
        root.SetActive(false);
        var card = root.Transform;
        var show = root.AddComponent<RoundScoreShowScript>();
        var badge = app.CreateObject("ColorBlindBadge", card);
        badge.AddComponent<RectLayout>().Place(Anchor.TopLeft, new Vector2(18, -18), new Vector2(40, 40));
        badge.Add(new UiImage { Color = Color.White, PreserveAspect = true, Enabled = false });
        badge.AddComponent<ColorBlindBadge>();

        (show.WinScoreHeaderObj, show.WinScoreCountObj) = Row(app, card, "WinScore", 0, Gold, Gold);
        (show.ForWinNeedsHeaderObj, show.ForWinNeedsCountObj) = Row(app, card, "ForWinNeeds", 0, Color.White, Gold);
        show.NewHiScoreHeaderObj = Wide(app, card, "NewHiScore", 0, app.Localization.Get("RoundScore.NewHiScore"), Gold);
        show.OldHiScoreHeaderObj = Wide(app, card, "OldHiScore", 0, "", Color.White);

        GoldenBombs(app, card, show);
        show.HarderToWinObj = Wide(app, card, "HarderToWin", 2, app.Localization.Get("RoundScore.HarderToWin"), Notice, 26);

        (show.BlastScoreHeaderObj, show.BlastScoreCountObj) = Row(app, card, "BlastScore", 3, Color.White, Color.White);
        (show.GoalScoreHeaderObj, show.GoalScoreCountObj) = Row(app, card, "GoalScore", 4, Color.White, Color.White);
        (show.PartyScoreHeader, show.PartyScoreCountObj) = Row(app, card, "PartyScore", 3, Color.White, Color.White);
        (show.TotalScoreHeaderObj, show.TotalScoreCountObj) = Row(app, card, "TotalScore", 5, Coins, Coins);
        (show.GoPointsHeaderObj, show.GoPointsCountObj) = Row(app, card, "GoPoints", 6, GoBlue, GoBlue);

        var next = NextStep(app, card, show);
        show.ContinueObj = next.SceneObject;
        show.GameFoundObj = GameFoundChoice(app, card, show);

        show.SoundObj = app.CreateObject("ResultSound", card);
        show.SoundObj.AddComponent<AudioSource>();
        show.SoundObj.Add(new SoundScript { AudioClipList = SoundBank.Of(app).List(SoundNames.Results), DontDoublePlay = true });
        show.ContinueSoundObj = app.Find(InterfaceClickSound.ObjectName);

        show.ArenaScoreCounterObj = app.Find(MatchObjects.ArenaScoreName);
        show.ArenaScoreHeaderObj = app.Find(OfflineGoalBar.ObjectName);
        show.LeftStickToDisable = gm.StickLeftObj;
        show.RightStickToDisable = gm.StickRightObj;
        show.LeftBombButToDisable = gm.BombButtonLeftObj;
        show.RightBombButToDisable = gm.BombButtonRightObj;
        show.LeftRotateButToDisable = app.Find(TouchControls.TurnLeftName);
        show.RightRotateButToDisable = app.Find(TouchControls.TurnRightName);

        // Keys and gamepad reach the card's buttons too.
        root.AddComponent<MenuHighlight>();
        gm.FinalScoreObj = root;
        return show;
    }

    private static float RowY(int row) => -Inset - row * (RowHeight + 12);

    /// <summary>The golden bombs sit a little lower in their row than the lines.</summary>
    private const float BombsDrop = 4f;

    /// <summary>Lays the card out for the rows one showing fills, before its first line appears: each row's objects
    /// placed in turn from the top, and the card (still centred) as tall as those rows and the buttons under them,
    /// so no empty row is left where a line of another kind of round would stand.</summary>
    public static void Arrange(SceneObject card, IReadOnlyList<SceneObject?[]> rows)
    {
        for (int i = 0; i < rows.Count; i++)
            foreach (var o in rows[i])
                if (o?.GetComponent<RectLayout>() is { } r)
                    r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, RowY(i) - (o.Name == GoldenBombsName ? BombsDrop : 0));
        if (card.GetComponent<RectLayout>() is { } layout) layout.SizeDelta = new Vector2(Size.X, Height(rows.Count));
    }

    /// <summary>A card of <paramref name="rows"/> rows: the inset, the rows, and the buttons' strip at the foot.</summary>
    private static float Height(int rows) => Inset + rows * (RowHeight + 12) - 12 + ButtonsGap + ButtonsHeight + ButtonsFoot;

    private const float ButtonsGap = 28f, ButtonsHeight = 76f, ButtonsFoot = 28f;

    public const string GoldenBombsName = "GoldenBombs";

    /// <summary>A header on the left and its count on the right, both hidden.</summary>
    private static (SceneObject header, SceneObject count) Row(App app, Transform card, string name, int row, Color headerColor, Color countColor)
    {
        float width = Size.X - 2 * Inset;
        var header = GameUi.Label(app, name + "Header", card, Anchor.Top, new Vector2(-80, RowY(row)), new Vector2(width - 160, RowHeight), TextSize);
        header.Align = TextAlign.Left;
        header.Color = headerColor;
        header.Wrap = false;
        header.AutoSize = true;
        var count = GameUi.Label(app, name + "Count", card, Anchor.Top, new Vector2(width / 2 - 80, RowY(row)), new Vector2(160, RowHeight), TextSize);
        count.Align = TextAlign.Right;
        count.Color = countColor;
        header.SceneObject.SetActive(false);
        count.SceneObject.SetActive(false);
        return (header.SceneObject, count.SceneObject);
    }

    /// <summary>One hidden line across the card.</summary>
    private static SceneObject Wide(App app, Transform card, string name, int row, string text, Color color, float size = TextSize)
    {
        var label = GameUi.Label(app, name, card, Anchor.Top, new Vector2(0, RowY(row)), new Vector2(Size.X - 2 * Inset, RowHeight), size, text);
        label.Color = color;
        label.AutoSize = true;
        label.SceneObject.SetActive(false);
        return label.SceneObject;
    }

    /// <summary>Five slots in a row, shown in offline rounds: an empty ring each, over it a hidden holder with its
    /// golden bomb, and under the bomb the hidden sparkle of a new win.</summary>
    private static void GoldenBombs(App app, Transform card, RoundScoreShowScript show)
    {
        const float slot = 56f, gap = 18f;
        var row = app.CreateObject(GoldenBombsName, card);
        row.AddComponent<RectLayout>().Place(Anchor.Top, new Vector2(0, RowY(1) - BombsDrop), new Vector2(GoldenBombSlots * (slot + gap), slot));
        show.GoldenBombsObj = row;
        row.AddComponent<ShowInOfflineMatch>();
        float start = -(GoldenBombSlots - 1) * (slot + gap) / 2;
        for (int i = 0; i < GoldenBombSlots; i++)
        {
            var place = new Vector2(start + i * (slot + gap), 0);
            var frame = app.CreateObject("GoldenBombFrame" + i, row.Transform);
            frame.AddComponent<RectLayout>().Place(Anchor.Center, place, new Vector2(slot, slot));
            frame.Add(new UiImage { Shape = ImageShape.Circle, Color = SlotFill, Outline = SlotRim, OutlineWidth = 2f });
            var holder = app.CreateObject("GoldenBombSlot" + i, row.Transform);
            holder.AddComponent<RectLayout>().Place(Anchor.Center, place, new Vector2(slot, slot));
            holder.Add(new UiImage { Shape = ImageShape.Circle, Color = SlotFill, Outline = Gold, OutlineWidth = 2f });
            var bomb = app.CreateObject("GoldenBomb", holder.Transform);
            bomb.AddComponent<RectLayout>().Fill();
            bomb.Add(new UiImage { Sprite = "bomb", Color = Gold, PreserveAspect = true });
            var sparkle = app.CreateObject("NewWinSparkle", bomb.Transform);
            sparkle.AddComponent<RectLayout>().Place(Anchor.TopRight, new Vector2(14, 14), new Vector2(30, 30));
            sparkle.Add(new UiImage { Sprite = "star", Color = Color.White });
            sparkle.AddComponent<UiPulse>();
            sparkle.SetActive(false);
            holder.SetActive(false);
            show.goldenBombsListChildPartSyst.Add(sparkle);
        }
    }

    /// <summary>The buttons at the card's foot: to the menu, and the next round.</summary>
    private static RoundNextStep NextStep(App app, Transform card, RoundScoreShowScript show)
    {
        var row = app.CreateObject("Continue", card);
        row.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, ButtonsFoot), new Vector2(Size.X - 2 * Inset, ButtonsHeight));
        var next = row.Add(new RoundNextStep { Panel = show });
        next.MenuButton = GameUi.Button(app, "ToMenu", row.Transform, Anchor.Left, Vector2.Zero, new Vector2(270, 76),
            app.Localization.Get("RoundScore.Continue"), show.returnToMainMenu).SceneObject;
        next.PlayAgainButton = GameUi.Button(app, "PlayAgain", row.Transform, Anchor.Right, Vector2.Zero, new Vector2(270, 76),
            app.Localization.Get("RoundScore.PlayAgain"), next.PlayAgain).SceneObject;
        row.SetActive(false);
        return next;
    }

    /// <summary>The choice shown instead when an online game was found during an offline round.</summary>
    private static SceneObject GameFoundChoice(App app, Transform card, RoundScoreShowScript show)
    {
        var button = GameUi.Button(app, "GameFound", card, Anchor.Bottom, new Vector2(0, 28), new Vector2(400, 76),
            app.Localization.Get("RoundScore.GameFound"), show.GoToFoundGame);
        button.NormalColor = new Color(0.2f, 0.7f, 0.35f);
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }
}
