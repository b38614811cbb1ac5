using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A fire column that grows: 5 s after it is enabled, one unit taller (and heard 3 units further) every
/// <see cref="FireStepDelay"/> seconds, up to a height scale of 200.</summary>
public sealed class FireGoesUpScript : Component
{
    public const float StartDelay = 5f, MaxScale = 200f;

    public float FireStepDelay = 3f;
    public AudioSource? FireAudioSource;

    protected override void OnEnable() => StartTask(Grow());

    private IEnumerator Grow()
    {
        yield return Wait.Seconds(StartDelay);
        while (Transform.LocalScale.Y <= MaxScale)
        {
            Transform.LocalScale += new Vector3(0, 1, 0);
            if (FireAudioSource != null) FireAudioSource.MaxDistance += 3f;
            yield return Wait.Seconds(FireStepDelay);
        }
    }
}
