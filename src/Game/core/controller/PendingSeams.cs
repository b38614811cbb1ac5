// Stand-ins for components that other work in progress provides; removed when those land.
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed class GameManager_script : Component
{
    /// <summary>
    /// StickBombCallScript reads this on each poll and bomb click; while it is null the bomb icon
    /// stays hidden and a click does nothing.
    /// </summary>
    public SceneObject? LocalPlayerObject;
    public SceneObject? StickRightObj, StickLeftObj;
}

public sealed class playerSetup_script : Component
{
    public int BombCount = 1;
    public int BombDeployCalls;
    /// <summary>
    /// Only counts the call: BombCount is left as it was, so the bomb icon keeps its state after a
    /// click.
    /// </summary>
    public void BombDeploy(int mode) => BombDeployCalls++;
}

public sealed class CenterPositions_script : Component
{
    public int Calls;
    public void CenterPosition() => Calls++;
}

public sealed class MenuBgMove : Component
{
    public float speed, speed_normal_saved;
}

public sealed class ChangePlayerGFXMaterial : Component
{
    public void StartMaterialChange() { }
}

public sealed class SoundScript : Component
{
    public void SoundPlayRandom() { }
}

public static class GameLayers
{
    public const int Terrain = 10;
    public const int LocalPlayer = 11;
    public const int BotWalking = 14;
    public const int Storey = 15;
    public const int BotIdle = 16;
    /// <summary>
    /// Bits 10 and 15: 1024 + 32768 = 33792.
    /// </summary>
    public const int ObstacleMask = (1 << Terrain) | (1 << Storey);
}
