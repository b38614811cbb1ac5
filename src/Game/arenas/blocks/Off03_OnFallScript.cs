using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The volume under a floor of the falling-floors arena. This phone's player falling through it loses a point
/// (never going below 0), is told so, and a new floor is laid two floors further down; the floor it left goes
/// 3 s later. A floor counts one fall: a character's several colliders entering one after the other do not
/// cost several points or lay several floors.
/// </summary>
public sealed class Off03_OnFallScript : Component
{
    public string TextToLocalize = "off4.PenaltyMessage";

    /// <summary>How far below this floor the new one is laid: two floors of 60.</summary>
    public const float NextFloorDrop = 120f;
    public const float RemoveDelay = 3f;

    private bool _passed;

    public override void OnTriggerEnter(Collider other)
    {
        if (_passed) return;
        var character = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (!MatchAuthority.IsLocalPlayerInPlay(character)) return;
        _passed = true;
        GameMsg.Show(App, App.Localization.Get(TextToLocalize), 0, 3f);
        var gm = ArenaTimeline.Match(App);
        if (gm != null && gm.GoalScore >= 1000)
        {
            gm.GoalScore -= 1000;
            App.FindFirst<ArenaScoreRedraw>()?.UpdateScore();
        }
        var floor = Transform.Parent?.SceneObject ?? SceneObject;
        var at = floor.Position;
        Find(TerrainPrefabHandler.ObjectName)?.GetComponent<TerrainPrefabHandler>()?.CreateTerrain(at.X, at.Y - NextFloorDrop, at.Z);
        Destroy(floor, RemoveDelay);
    }
}
