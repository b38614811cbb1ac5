using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builds the offer to go to an online game that matchmaking found while an offline round runs: a card on
/// the persistent canvas with the question, the seconds left and the yes and no buttons, hidden until shown.</summary>
public static class SwitchOnlineOffer
{
    public const string ObjectName = "SwitchOnline";

    public static SceneObject Build(App app, Transform canvas)
    {
        var panel = GameUi.Panel(app, ObjectName, canvas, Anchor.Center, new Vector2(0, 40), new Vector2(600, 280));
        panel.Color = panel.Color with { A = 1f };
        var card = panel.SceneObject;
        // Hidden before the offer's script is on it: showing it is what slows the game and starts the count.
        card.SetActive(false);
        var question = GameUi.Label(app, "Question", card.Transform, Anchor.Top, new Vector2(0, -16), new Vector2(560, 96), 30,
            app.Localization.Get("SwitchOnline.Question"));
        question.AutoSize = true;
        var counter = GameUi.Label(app, "Counter", card.Transform, Anchor.Top, new Vector2(0, -112), new Vector2(160, 56), 48);
        counter.Color = MenuWidgets.Gold;
        var offer = card.Add(new SwitchOnlineScript { CounterObj = counter });
        GameUi.Button(app, "YesButton", card.Transform, Anchor.BottomLeft, new Vector2(30, 24), new Vector2(250, 70),
            app.Localization.Get("SwitchOnline.Yes"), offer.YesChoise).NormalColor = MenuWidgets.PlayColor;
        GameUi.Button(app, "NoButton", card.Transform, Anchor.BottomRight, new Vector2(-30, 24), new Vector2(250, 70),
            app.Localization.Get("SwitchOnline.No"), offer.NoChoise).NormalColor = MenuWidgets.QuietColor;
        card.AddComponent<MenuHighlight>();
        return card;
    }
}
