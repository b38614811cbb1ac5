using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the closing walls: a destructible block the wall reaches is switched off at once, with no blast
/// and nothing sent, since every phone's wall reaches it in step.</summary>
public sealed class DisableTerrainOnCollideLvl8 : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var block = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (block.GetComponent<CreatePowerUpAndDestroy_script>() != null) block.SetActive(false);
    }
}
