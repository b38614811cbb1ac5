using System.Numerics;

namespace Cellblast.Engine;

/// <summary>What a track of a clip moves on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation as Euler degrees (each angle interpolated on its own).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The active flag: a key value of 1 (x) switches the object on, 0 off; always stepped.</summary>
    Active,
}

public enum KeyInterpolation
{
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>Keys of one property of one object, named by its path below the animator's object ("" for itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";
    public AnimatedProperty Property { get; set; }
    public KeyInterpolation Interpolation { get; set; }

    /// <summary>Keys in time order (kept sorted by <see cref="AddKey"/>).</summary>
    public List<Keyframe> Keys { get; set; } = new();

    public void AddKey(float time, Vector3 value)
    {
        int i = Keys.FindLastIndex(k => k.Time <= time);
        if (i >= 0 && Keys[i].Time == time) Keys[i] = new Keyframe(time, value);
        else Keys.Insert(i + 1, new Keyframe(time, value));
    }

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public Vector3 Sample(float time)
    {
        if (Keys.Count == 0) return Vector3.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time >= b.Time) continue;
            var a = Keys[i - 1];
            if (Interpolation == KeyInterpolation.Step || Property == AnimatedProperty.Active || b.Time <= a.Time) return a.Value;
            return Vector3.Lerp(a.Value, b.Value, (time - a.Time) / (b.Time - a.Time));
        }
        return Keys[^1].Value;
    }
}

/// <summary>A call made when a clip's playback passes <see cref="Time"/>: the method named <see cref="Function"/> on
/// the animator's object, with <see cref="Argument"/> (text, whole number or number) when it is set.</summary>
public sealed class AnimationEventDefinition
{
    public float Time { get; set; }
    public string Function { get; set; } = "";
    public object? Argument { get; set; }
}

/// <summary>A named clip: tracks and events over <see cref="Length"/> seconds, played once or looping.</summary>
public sealed class AnimationClipDefinition
{
    public string Name { get; set; } = "";
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = new();
    public List<AnimationEventDefinition> Events { get; set; } = new();

    /// <summary>The track of a property of a path, made when missing.</summary>
    public AnimationTrack Track(string path, AnimatedProperty property, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        var t = Tracks.Find(x => x.Path == path && x.Property == property);
        if (t != null) return t;
        t = new AnimationTrack { Path = path, Property = property, Interpolation = interpolation };
        Tracks.Add(t);
        return t;
    }
}
