using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps the walking speed believable: a value that is not a number, negative, or beyond what
/// power-ups can give is put back to the last believable one and logged.</summary>
public sealed class SpeedGuard
{
    public const float MaxBelievableSpeed = 20f;

    private float _lastGood = 6f;

    public void Remember(float speed)
    {
        if (IsBelievable(speed)) _lastGood = speed;
    }

    public float Check(float speed, ILog log)
    {
        if (IsBelievable(speed))
        {
            _lastGood = speed;
            return speed;
        }
        log.Warn($"speed {speed} is out of range; restored {_lastGood}");
        return _lastGood;
    }

    private static bool IsBelievable(float s) => float.IsFinite(s) && s >= 0 && s <= MaxBelievableSpeed;
}
