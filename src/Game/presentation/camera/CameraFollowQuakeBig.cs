using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera rig: the stronger, slower shake of big blasts, without vibration.</summary>
public sealed class CameraFollowQuakeBig : Component
{
    public float QuakeTime;
    public float QuakeShakeMaxDistance = 30f;
    public float QuakeShakeMinTime = 0.19f;
    public float QuakeShakeMaxTime = 0.2f;
    public Vector3 MoveDirection;
    public float ShakeTimeCounter;

    protected override void Update() =>
        CameraShake.Step(this, ref QuakeTime, ref ShakeTimeCounter, ref MoveDirection,
            QuakeShakeMaxDistance, QuakeShakeMinTime, QuakeShakeMaxTime, App.Time.DeltaTime);
}
