using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps the endless spawner's fallback area three cells inside four edge markers, so markers that move
/// with the arena move the area with them.</summary>
public sealed class ZombiePositionAjaster : Component
{
    public SceneObject? XminObj, XmaxObj, ZminObj, ZmaxObj;

    private const int Margin = 3;

    protected override void Start() => StartTask(AdjustCoroutine());

    private IEnumerator AdjustCoroutine()
    {
        var spawner = GetComponent<CreateRabbitScript_infinity>();
        if (spawner == null) yield break;
        while (true)
        {
            if (XminObj != null) spawner.Xmin = (int)XminObj.Transform.Position.X + Margin;
            if (XmaxObj != null) spawner.Xmax = (int)XmaxObj.Transform.Position.X - Margin;
            if (ZminObj != null) spawner.Zmin = (int)ZminObj.Transform.Position.Z + Margin;
            if (ZmaxObj != null) spawner.Zmax = (int)ZmaxObj.Transform.Position.Z - Margin;
            yield return Wait.Seconds(0.5f);
        }
    }
}
