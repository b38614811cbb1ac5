using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Shows or hides the online world (the arena road, the online players' root and the clouds) together with
/// the panel this component sits on: the flags say what its enabling and its disabling each do.</summary>
public sealed class OnlineObjDrowEnableDisable : Component
{
    public bool DisabeWithObj, EnableWithObj, DisabeWithOUTObj, EnableWithOUTObj;
    public SceneObject? Lvl_obj, RootOnlineObj, CloudObj1, CloudObj2, CloudObj3, CloudObj4;

    protected override void OnEnable()
    {
        if (EnableWithObj) SetAll(true);
        else if (DisabeWithObj) SetAll(false);
    }

    protected override void OnDisable()
    {
        if (EnableWithOUTObj) SetAll(true);
        else if (DisabeWithOUTObj) SetAll(false);
    }

    private void SetAll(bool active)
    {
        foreach (var o in new[] { Lvl_obj, RootOnlineObj, CloudObj1, CloudObj2, CloudObj3, CloudObj4 }) o?.SetActive(active);
    }
}
