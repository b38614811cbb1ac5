using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the low-memory warning: reports it when shown; the fifth tap hides it.</summary>
public sealed class RAMwarningSkipScript : Component
{
    public int ClickCounter;

    protected override void OnEnable() => Analytics.LogEvent(App, "ramWarning_" + "Android");

    public void OnClickGet()
    {
        ClickCounter++;
        if (ClickCounter >= 5) SceneObject.SetActive(false);
    }
}
