using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A destructible block: fire breaks it, and the arena's power-up manager may leave a power-up where it stood.
/// The blast's hit registration calls <see cref="CreatePowerUpAndDestroy"/>: the block's look gives way to
/// flying pieces (<see cref="BreakPieces"/>) and the block itself goes a moment after its delete delay.
/// </summary>
public sealed class CreatePowerUpAndDestroy_script : Component
{
    /// <summary>Switched on when the block breaks (a floor piece hidden under it, say); may be none.</summary>
    public SceneObject? ObjectToEnableDownTerrain;
    /// <summary>Template of the pieces that fly apart where the block breaks; empty for a block that just goes.</summary>
    public string BreakPieces = "";
    /// <summary>Seconds the flying pieces stay.</summary>
    public float PiecesLifetime = 1.4f;

    /// <summary>The block was hit by fire: it is marked blown, may leave a power-up, and goes after
    /// <paramref name="deleteTime"/> + 0.1 seconds.</summary>
    public void CreatePowerUpAndDestroy(float deleteTime)
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null) sync.isBlowned = true;
        ObjectToEnableDownTerrain?.SetActive(true);
        // The power-up manager decides whether a power-up appears; an arena without one simply has none.
        Find(GameManager_script.ObjectName)?.GetComponent<powerup_arena_manager_script>()?.CreatePowerUp(Transform.Position);
        if (BreakPieces.Length > 0 && App.Templates.Contains(BreakPieces))
        {
            foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
            var pieces = Instantiate(BreakPieces, Transform.Position, Transform.Rotation);
            playerSetup_script.BurstPieces(pieces, System.Numerics.Vector3.Zero, 4f, GetComponent<BoxCollider>());
            Destroy(pieces, PiecesLifetime);
        }
        StartTask(SwitchOff(deleteTime + 0.1f));
    }

    private IEnumerator SwitchOff(float seconds)
    {
        yield return Wait.Seconds(seconds);
        SceneObject.SetActive(false);
    }
}
