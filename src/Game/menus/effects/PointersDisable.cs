using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A hint pointer shown only the first few times its panel opens; the count is kept in the settings
/// store under the pointer's own object name.</summary>
public sealed class PointersDisable : Component
{
    public int DisableAfter = 2;

    protected override void OnEnable()
    {
        int shown = App.Settings.GetInt(Name, 0);
        if (shown >= DisableAfter) SceneObject.SetActive(false);
        else App.Settings.SetInt(Name, shown + 1);
    }
}
