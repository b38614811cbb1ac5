using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A charge under a storey. Enabled by the plunger, its explosions go off one by one at random moments between
/// <see cref="minTime"/> and <see cref="maxTime"/>, the visible charge goes after <see cref="maxTime"/>, and the
/// camera shakes hard for twice that, then settles to a lighter shake.
/// </summary>
public sealed class DinamiteBlowScript : Component
{
    public List<ParticleSystem> PartSystList = new();
    public float minTime, maxTime;
    public SceneObject? DinamiteObj;

    public const float ShakeHard = 0.5f, ShakeAfter = 0.3f;

    protected override void OnEnable()
    {
        foreach (var ps in PartSystList)
            if (ps != null) StartTask(PlayLater(ps, minTime + (float)App.Random.NextDouble() * (maxTime - minTime)));
        StartTask(HideCharge());
        var quake = CameraFollow_script.FindRig(App)?.GetComponent<CameraFollowQuake>();
        if (quake == null) return;
        quake.QuakeShakeMaxDistance = ShakeHard;
        quake.QuakeTime = maxTime * 2f;
        StartTask(SettleShake(quake));
    }

    private static IEnumerator PlayLater(ParticleSystem ps, float delay)
    {
        yield return Wait.Seconds(delay);
        if (!ps.IsDestroyed) ps.Play();
    }

    private IEnumerator HideCharge()
    {
        yield return Wait.Seconds(maxTime);
        DinamiteObj?.SetActive(false);
    }

    private IEnumerator SettleShake(CameraFollowQuake quake)
    {
        yield return Wait.Seconds(maxTime * 2f);
        if (!quake.IsDestroyed) quake.QuakeShakeMaxDistance = ShakeAfter;
    }
}
