using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The coin shown for a scored goal: thrown up, pulled down, gone after a second.</summary>
public sealed class CoinFlyAtArenaScript : Component
{
    /// <summary>Downward push every 0.1 s; 0 for none.</summary>
    public float AddDownForce = 1000f;
    /// <summary>Upward push at the start.</summary>
    public int StartSpeed = 8000;

    protected override void OnEnable()
    {
        var body = GetComponentInChildren<Rigidbody>();
        if (body != null) Push(body, StartSpeed);
        StartTask(Fly(body));
    }

    // A push is a force held for one physics step.
    private void Push(Rigidbody body, float force) =>
        body.Velocity += new Vector3(0, force * App.Time.FixedDeltaTime / MathF.Max(body.Mass, 1e-3f), 0);

    private IEnumerator Fly(Rigidbody? body)
    {
        float left = 1f;
        while (left > 0)
        {
            yield return Wait.Seconds(0.1f);
            left -= 0.1f;
            if (body != null && AddDownForce != 0) Push(body, -AddDownForce);
        }
        Destroy(SceneObject);
    }
}
