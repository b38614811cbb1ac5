using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Lays the floors of the falling-floors arena, on this phone only: two floors 60 apart when the arena starts,
/// and one more whenever the player falls through a floor.
/// </summary>
public sealed class TerrainPrefabHandler : Component
{
    public const string ObjectName = "GroundPrefabObjHandler";

    /// <summary>The template of one floor.</summary>
    public string GroundPrefab = "";

    protected override void Start() => StartTask(FirstFloors());

    private IEnumerator FirstFloors()
    {
        CreateTerrain(0, 180, 0);
        yield return Wait.Seconds(1f);
        CreateTerrain(0, 120, 0);
    }

    /// <summary>One floor at the point, unrotated.</summary>
    public SceneObject? CreateTerrain(float Coord_x, float Coord_y, float Coord_z)
    {
        if (!App.Templates.Contains(GroundPrefab))
        {
            App.Log.Warn($"{ObjectName}: no floor template '{GroundPrefab}'");
            return null;
        }
        return Instantiate(GroundPrefab, new Vector3(Coord_x, Coord_y, Coord_z), Quaternion.Identity);
    }
}
