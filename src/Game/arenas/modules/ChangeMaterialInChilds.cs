using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Recolours a model: when it starts, every renderer under <see cref="GFXobj"/> takes <see cref="newMat"/>.</summary>
public sealed class ChangeMaterialInChilds : Component
{
    public SceneObject? GFXobj;
    /// <summary>The new look, as a colour: the renderer's material is its colour here.</summary>
    public Color? newMat;

    protected override void Start()
    {
        if (GFXobj == null || newMat is not { } colour) return;
        foreach (var r in GFXobj.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Color = colour;
    }
}
