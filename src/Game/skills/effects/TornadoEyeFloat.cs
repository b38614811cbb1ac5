/*
 * Moves its object at a steady speed along the enabled local axes and reverses whenever a
 * countdown runs out. Start draws the distance and time once, and later legs reuse them. Update
 * adds the same signed speed to each enabled axis, so two axes together give a diagonal path.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Bobs its object back and forth along the chosen axes around where it started: a random distance over
/// a random time, then the other way.</summary>
public sealed class TornadoEyeFloat : Component
{
    public float distanceMin = 0.1f, distanceMax = 0.1f;
    public float timeMin = 1f, timeMax = 1f;
    public bool floatToY = true;
    public bool floatToX, floatToZ;
    public float distance, time, TimeCounter, speed;
    public Vector3 defaultPosition;

    protected override void Start()
    {
        defaultPosition = Transform.LocalPosition;
        distance = Range(distanceMin, distanceMax);
        time = Range(timeMin, timeMax);
        speed = time > 0f ? distance / time : 0f;
        // The first leg leaves home and the second returns, so this coin toss decides on which
        // side of home the swing lies.
        if (App.Random.Next(2) == 0) speed = -speed;
        TimeCounter = time;
    }

    private float Range(float min, float max) => min + (float)App.Random.NextDouble() * (max - min);

    protected override void Update()
    {
        float dt = App.Time.DeltaTime;
        var p = Transform.LocalPosition;
        // With the defaults this is 0.1 * 2 * 1 = 0.2, twice the swing. Float puts an axis further
        // out than that back home, which bounds the drift from frames that overrun a leg.
        float stray = distanceMax * 2f * timeMax;
        if (floatToX) p.X = Float(p.X, defaultPosition.X, stray, dt);
        if (floatToY) p.Y = Float(p.Y, defaultPosition.Y, stray, dt);
        if (floatToZ) p.Z = Float(p.Z, defaultPosition.Z, stray, dt);
        Transform.LocalPosition = p;
        TimeCounter -= dt;
        if (TimeCounter <= 0f)
        {
            speed = -speed;
            TimeCounter = time;
        }
    }

    private float Float(float value, float home, float stray, float dt)
    {
        if (MathF.Abs(value - home) > stray) value = home;
        return value + speed * dt;
    }
}
