using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On the laser arena's beam: each push, called by the beam's animation on every phone, moves the platform (the
/// parent) one unit down. With <see cref="createTerrain"/> it scores a point and, once the platform is at 9 or
/// below, lays the next of two alternating ground pieces 10 below it, on this phone only.
/// </summary>
public sealed class LaserBeamMoveDown : Component
{
    public const float GroundDepth = 10f, GroundFromHeight = 9f;

    public float SpeedUpAnimation;
    public bool createTerrain;
    public string GroundPrefab0 = "", GroundPrefab1 = "";
    public int num_change = 1;

    public void MoveDownParent()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        parent.Position -= Vector3.UnitY;
        if (createTerrain)
        {
            var gm = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
            if (gm != null)
            {
                gm.GoalScore += 1000;
                gm.GoalCounter++;
            }
            App.FindFirst<ArenaScoreRedraw>()?.UpdateScore();
            if (parent.Position.Y <= GroundFromHeight)
            {
                var template = num_change == 1 ? GroundPrefab1 : GroundPrefab0;
                if (!string.IsNullOrEmpty(template) && App.Templates.Contains(template))
                    Instantiate(template, parent.Position - new Vector3(0, GroundDepth, 0), Quaternion.Identity);
                num_change = num_change == 1 ? 0 : 1;
            }
        }
        if (SpeedUpAnimation != 0)
        {
            var animator = GetComponent<Animator>();
            if (animator != null) animator.Speed += SpeedUpAnimation;
        }
    }
}
