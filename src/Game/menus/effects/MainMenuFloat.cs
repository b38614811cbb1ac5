/*
 * Start rolls one distance and one duration and turns them into a signed speed. Update moves the
 * element at that speed on unscaled time and flips the sign whenever the countdown runs out.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Makes a menu element drift back and forth along x or y by a random distance in a random time.</summary>
public sealed class MainMenuFloat : Component
{
    public float distanceMin = 3f;
    public float distanceMax = 7f;
    public float timeMin = 0.3f;
    public float timeMax = 0.7f;
    public bool GorizontalFloat;
    public float distance;
    public float time_;
    public float TimeCounter;
    public float speed;
    public Vector3 defaultPosition;

    protected override void Start()
    {
        defaultPosition = Transform.LocalPosition;
        distance = Between(distanceMin, distanceMax);
        time_ = Between(timeMin, timeMax);
        speed = distance / time_ * (App.Random.Next(2) == 0 ? -1 : 1);
    }

    private float Between(float min, float max) => min + (float)App.Random.NextDouble() * (max - min);

    protected override void Update()
    {
        float t = App.Time.UnscaledDeltaTime;
        TimeCounter -= t;
        var p = Transform.LocalPosition;
        // With the defaults this is 7 * 2 * 0.7 = 9.8 units; an element farther than that from its
        // start position snaps back on the chosen axis before it moves on.
        float limit = distanceMax * 2 * timeMax;
        if (GorizontalFloat)
        {
            if (MathF.Abs(p.X - defaultPosition.X) > limit) p.X = defaultPosition.X;
            p.X += speed * t;
        }
        else
        {
            if (MathF.Abs(p.Y - defaultPosition.Y) > limit) p.Y = defaultPosition.Y;
            p.Y += speed * t;
        }
        Transform.LocalPosition = p;
        // TimeCounter is 0 unless set, so the first Update already flips the speed; later legs
        // last about time_ seconds.
        if (TimeCounter <= 0)
        {
            speed = -speed;
            TimeCounter = time_;
        }
    }
}
