using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A chest as a goal: only this phone's player scores for breaking it, so it is a goal for this phone's own
/// character when the bot brain drives it; other bots leave chests to chance as they do crates.
/// </summary>
public sealed class ScoreTargetGoal : Component, IBotGoalSource
{
    protected override void OnEnable() => BotGoals.Of(App).Register(this);
    protected override void OnDisable() => BotGoals.Of(App).Unregister(this);

    public SceneObject? GoalFor(SceneObject character) =>
        MatchAuthority.IsLocalCharacter(character) && GetComponent<UpdateToNetwork_script>() is not { isBlowned: true } ? SceneObject : null;
}
