using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The arena score label: the local player's kill and goal points in thousands, pulsing when they change.</summary>
public sealed class ArenaScoreRedraw : Component
{
    public float ZoomOutStartTimer = 0.05f;
    public float ZoomInTimer = 0.4f;
    public float Scale = 1.7f;
    /// <summary>Offline progress bar towards the score goal.</summary>
    public UiSlider? OfflineScoreSliderComp;
    /// <summary>Played when the bar moves.</summary>
    public SceneObject? OfflineScoreSliderPartSyst;
    public GameManager_script? GameManagerScript;
    public UiLabel? LocalTMProComp;
    public float ZoomOutStartTimerCounter, ZoomInTimerCounter;
    public bool ZoomTrigger;
    /// <summary>Last shown score in points (thousandths).</summary>
    public int totalScore;

    protected override void Start()
    {
        GameManagerScript = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        LocalTMProComp = GetComponent<UiLabel>();
    }

    /// <summary>Redraws the score after a change and starts the pulse.</summary>
    public void UpdateScore()
    {
        var gm = GameManagerScript;
        if (gm == null) return;
        totalScore = gm.BlastScore + gm.GoalScore;
        if (LocalTMProComp != null) LocalTMProComp.Text = (totalScore / 1000).ToString(CultureInfo.InvariantCulture);
        ZoomOutStartTimerCounter = ZoomOutStartTimer;
        ZoomInTimerCounter = ZoomInTimer;
        ZoomTrigger = true;
        if (gm.offline && gm.offlineScoreToWin != 0)
        {
            if (OfflineScoreSliderComp != null) OfflineScoreSliderComp.Value = (float)totalScore / gm.offlineScoreToWin;
            OfflineScoreSliderPartSyst?.SendMessage("Play");
        }
    }

    protected override void Update()
    {
        if (!ZoomTrigger) return;
        float dt = App.Time.UnscaledDeltaTime;
        if (ZoomOutStartTimerCounter > 0)
        {
            ZoomOutStartTimerCounter -= dt;
            Transform.LocalScale = Vector3.One;
        }
        else if (ZoomInTimerCounter > 0)
        {
            ZoomInTimerCounter -= dt;
            Transform.LocalScale = new Vector3(Scale, Scale, 1);
        }
        else
        {
            Transform.LocalScale = Vector3.One;
            ZoomTrigger = false;
        }
    }
}
