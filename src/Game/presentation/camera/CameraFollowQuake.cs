using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera rig: shakes while <see cref="QuakeTime"/> is left, vibrating the phone now and then.
/// A new blast overwrites the shake time rather than adding to it.</summary>
public sealed class CameraFollowQuake : Component
{
    public float QuakeTime;
    public float QuakeShakeMaxDistance = 10f;
    public float QuakeShakeMinTime = 0.01f;
    public float QuakeShakeMaxTime = 0.05f;
    public float VibrationDelay = 0.1f;
    public Vector3 MoveDirection;
    public float ShakeTimeCounter;
    public bool VibrationOn = true;
    public float VibrationTimeCounter;

    protected override void Start()
    {
        App.Vibration.Init();
        var data = PlayerDataManager_script.Of(App);
        if (data != null) VibrationOn = data.VibrationOn;
    }

    protected override void Update()
    {
        if (QuakeTime <= 0) return;
        float d = App.Time.DeltaTime;
        VibrationTimeCounter -= d;
        bool turned = CameraShake.Step(this, ref QuakeTime, ref ShakeTimeCounter, ref MoveDirection,
            QuakeShakeMaxDistance, QuakeShakeMinTime, QuakeShakeMaxTime, d);
        if (turned && VibrationOn && VibrationTimeCounter <= 0)
        {
            App.Vibration.VibrateNope();
            VibrationTimeCounter = VibrationDelay;
        }
    }
}
