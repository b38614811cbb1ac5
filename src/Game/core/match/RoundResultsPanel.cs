using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The round-results panel (the match manager's <c>FinalScoreObj</c>) until the full results arrive:
/// it shows the round's scores when it opens and offers the next round.</summary>
public sealed class RoundResultsPanel : Component
{
    public UiLabel? ScoreText;
    /// <summary>What starting the next round means for this match (set by whoever started it).</summary>
    public Action? NextRoundAction;

    protected override void OnEnable()
    {
        var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        if (gm == null) return;
        App.Log.Info($"round over on this phone: {(gm.WinScore > 0 ? "won" : "not won")}, score {(gm.BlastScore + gm.GoalScore + gm.WinScore) / 1000}");
        if (ScoreText == null) return;
        ScoreText.Text = Line("Kills", gm.BlastScore) + Line("Goals", gm.GoalScore) + Line("Win", gm.WinScore) +
                         Line("Total", gm.BlastScore + gm.GoalScore + gm.WinScore);
    }

    private static string Line(string what, int thousandths) =>
        what + ": " + (thousandths / 1000).ToString(CultureInfo.InvariantCulture) + "\n";

    /// <summary>Starts the next round: the match's own way when it has one, else the arena again.</summary>
    public void NextRound()
    {
        if (NextRoundAction != null) NextRoundAction();
        else App.Scenes.Load(App.Scenes.Active.BuildIndex);
    }
}
