using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Under the arena score: in an offline round with a score goal, a bar that fills towards the goal (the score
/// label moves it, <see cref="ArenaScoreRedraw.OfflineScoreSliderComp"/>) and the goal in points. Hidden online and
/// when the level has no goal.
/// </summary>
public sealed class OfflineGoalBar : Component
{
    public const string ObjectName = "OfflineGoal";

    public SceneObject? BarObj;
    public UiLabel? GoalLabel;
    private int _shownGoal = -1;
    private SceneObject? _manager;

    protected override void Update()
    {
        // Looked up by name only when the one found last is gone: a search by name walks every object there is.
        if (_manager is not { IsDestroyed: false, IsDestroying: false, ActiveInHierarchy: true } || _manager.Name != GameManager_script.ObjectName)
            _manager = Find(GameManager_script.ObjectName);
        var gm = _manager?.GetComponent<GameManager_script>();
        int goal = gm is { offline: true } ? gm.offlineScoreToWin : 0;
        if (goal == _shownGoal) return;
        _shownGoal = goal;
        BarObj?.SetActive(goal > 0);
        if (GoalLabel != null)
            GoalLabel.Text = goal > 0 ? App.Localization.Get("GameManager.GoalOfRound").Replace("{0}", (goal / 1000).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : "";
    }

    /// <summary>Adds the bar under the score label of <paramref name="score"/> and links it to the label.</summary>
    public static void AddTo(App app, Transform canvas, ArenaScoreRedraw score)
    {
        var root = app.CreateObject(ObjectName, canvas);
        root.AddComponent<RectLayout>().Place(Anchor.TopRight, new Vector2(-20, -92), new Vector2(220, 60));
        var goal = root.AddComponent<OfflineGoalBar>();
        var bar = app.CreateObject("Bar", root.Transform);
        bar.AddComponent<RectLayout>().Place(Anchor.Top, Vector2.Zero, new Vector2(200, 18));
        var slider = bar.Add(new UiSlider { HandleSize = 0, Interactable = false, MaxValue = 1f, FillColor = new Color(1f, 0.8f, 0.2f) });
        goal.BarObj = bar;
        goal.GoalLabel = GameUi.Label(app, "GoalText", bar.Transform, Anchor.Top, new Vector2(0, -20), new Vector2(220, 32), 22);
        bar.SetActive(false);
        score.OfflineScoreSliderComp = slider;
    }
}
