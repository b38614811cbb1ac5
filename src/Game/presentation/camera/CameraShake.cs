using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The shaking both rig shakers share: a random whole-number direction, changed every so often,
/// moved along at a fixed speed while shake time is left.</summary>
internal static class CameraShake
{
    /// <summary>Runs one frame of shaking; returns true when a new direction was drawn.</summary>
    public static bool Step(Component owner, ref float quakeTime, ref float shakeTimeCounter, ref Vector3 moveDirection,
        float maxDistance, float minTime, float maxTime, float d)
    {
        if (quakeTime <= 0) return false;
        quakeTime -= d;
        shakeTimeCounter -= d;
        bool turned = false;
        if (shakeTimeCounter <= 0)
        {
            var rnd = owner.App.Random;
            shakeTimeCounter = minTime + (float)rnd.NextDouble() * (maxTime - minTime);
            moveDirection = new Vector3(rnd.Next(-1, 2), rnd.Next(-1, 2), rnd.Next(-1, 2));
            turned = true;
        }
        if (moveDirection != Vector3.Zero)
            owner.Transform.Position += maxDistance * Vector3.Normalize(moveDirection) * d;
        return turned;
    }
}
