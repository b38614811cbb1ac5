using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Makes a lying power-up's item float up and down and turn, so it reads as something to take.</summary>
public sealed class PowerupFloat : Component
{
    public float TurnDegreesPerSecond = 90f;
    public float BobHeight = 0.08f;
    public float BobPerSecond = 0.8f;

    private float _phase;

    protected override void Update()
    {
        _phase += App.Time.DeltaTime;
        Transform.LocalPosition = new Vector3(0, BobHeight * MathF.Sin(_phase * BobPerSecond * 2 * MathF.PI), 0);
        Transform.LocalRotation = VectorMath.Euler(0, _phase * TurnDegreesPerSecond, 0);
    }
}
