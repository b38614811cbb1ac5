using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Holds the object's world rotation at zero; once the match runs, keeps it at the local character.</summary>
public sealed class KeepRotationZero : Component
{
    public SceneObject? GameManagerObj;

    protected override void Update()
    {
        Transform.Rotation = Quaternion.Identity;
        GameManagerObj ??= Find(GameManager_script.ObjectName);
        var gm = GameManagerObj?.GetComponent<GameManager_script>();
        if (gm != null && gm.GameStarted && gm.LocalPlayerObject != null)
            Transform.Position = gm.LocalPlayerObject.Transform.Position;
    }
}
