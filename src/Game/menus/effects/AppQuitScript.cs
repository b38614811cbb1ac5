using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Quits the application when the back key is pressed while it is active.</summary>
public sealed class AppQuitScript : Component
{
    protected override void Update()
    {
        if (BackKey.Pressed(this)) App.Quit();
    }
}
