using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Switches a character's body to its silhouette materials, so the player sees their own character
/// through walls. The controller starts it when enabled.</summary>
public sealed class ChangePlayerGFXMaterial : Component
{
    public const string Suffix = "_siluette";
    public const string InstanceSuffix = " (Instance)";

    /// <summary>Materials that have a silhouette variant.</summary>
    public static readonly IReadOnlySet<string> SilhouetteMaterials = new HashSet<string>(StringComparer.Ordinal)
    {
        CharacterTemplates.BodyMaterial + Suffix,
    };

    /// <summary>The object holding the body renderers.</summary>
    public SceneObject? GFXobj;

    public void ChangePlayerMaterial() => StartTask(ChangeMaterialCoroutine());

    public IEnumerator ChangeMaterialCoroutine()
    {
        if (GFXobj != null)
            foreach (var r in GFXobj.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                var name = r.Material.Replace(InstanceSuffix, "", StringComparison.Ordinal);
                if (name.EndsWith(Suffix, StringComparison.Ordinal)) continue;
                if (SilhouetteMaterials.Contains(name + Suffix)) r.Material = name + Suffix;
                else App.Log.Info("can't found mat: " + name + Suffix);
            }
        yield return Wait.Seconds(0.1f);
    }
}
