using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Turns its object steadily, about its y axis or its x axis.</summary>
public sealed class TornadoRotation : Component
{
    public float RotationSpeed = 50f;
    public bool RotateY;

    protected override void Update()
    {
        float radians = App.Time.DeltaTime * RotationSpeed * MathF.PI / 180f;
        var turn = RotateY ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, radians) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, radians);
        Transform.LocalRotation = Transform.LocalRotation * turn;
    }
}
