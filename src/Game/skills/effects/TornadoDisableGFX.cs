using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Extra decoration of the whirlwind that shows only in the menu's character display: in any other scene
/// its four objects are switched off.</summary>
public sealed class TornadoDisableGFX : Component
{
    public SceneObject? ObjToDisable, ObjToDisable1, ObjToDisable2, ObjToDisable3;

    protected override void Start()
    {
        if (App.Scenes.Active.BuildIndex == 0) return;
        foreach (var o in new[] { ObjToDisable, ObjToDisable1, ObjToDisable2, ObjToDisable3 }) o?.SetActive(false);
    }
}
