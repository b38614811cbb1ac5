using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Shows hidden terrain on contact: a terrain object entering the volume with its mesh switched off gets it back.</summary>
public sealed class EnableDownTerrainMeshAtCollide : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer != GameLayers.Terrain) return;
        var mesh = o.GetComponent<MeshRenderer>();
        if (mesh != null && !mesh.Enabled) mesh.Enabled = true;
    }
}
