using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The results panel's next step: back to the menu, or straight into the next round: the same arena again
/// offline, or the way the match was started when that has one (a developer quick start meets in a new room).
/// The next-round button shows only where there is a next round to go to.
/// </summary>
public sealed class RoundNextStep : Component
{
    public RoundScoreShowScript? Panel;
    public SceneObject? PlayAgainButton;
    /// <summary>The way back to the menu: beside the next-round button, or alone in the middle.</summary>
    public SceneObject? MenuButton;
    /// <summary>What the next round means for this match, set by whoever started it; null: the arena again offline.</summary>
    public Action? NextRoundAction;

    private GameManager_script? Match => Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();

    protected override void OnEnable()
    {
        bool next = NextRoundAction != null || Match?.offline == true;
        PlayAgainButton?.SetActive(next);
        var layout = MenuButton?.GetComponent<RectLayout>();
        if (layout != null) layout.Place(next ? Anchor.Left : Anchor.Center, System.Numerics.Vector2.Zero, layout.SizeDelta);
    }

    public void PlayAgain()
    {
        // The results stopped the game world; the next arena runs again.
        App.Time.TimeScale = 1f;
        if (NextRoundAction != null)
        {
            NextRoundAction();
            return;
        }
        var offline = Find(PlayerDataManager_script.ObjectName)?.GetComponent<OfflineSceneManager>();
        if (Match?.offline == true && offline != null) offline.StartRoundOffline(App.Scenes.Active.Name);
        else Panel?.returnToMainMenu();
    }
}
