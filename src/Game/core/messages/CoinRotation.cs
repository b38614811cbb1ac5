using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Spins a coin: around y when <see cref="RotateY"/>, else around x.</summary>
public sealed class CoinRotation : Component
{
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 50f;
    public bool RotateY;

    protected override void Update()
    {
        float deg = RotationSpeed * App.Time.DeltaTime;
        Transform.Rotate(RotateY ? new Vector3(0, deg, 0) : new Vector3(deg, 0, 0));
    }
}
