using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Builds an <see cref="AnimatorController"/> in code:
/// <code>
/// new AnimatorBuilder()
///     .Clip("Press", 2f, loop: false, c => c.Position("", 0, Vector3.Zero).Position("", 1, new(0, -1, 0)).Event(1, "Pressed"))
///     .State("Idle").State("Press", "Press")
///     .Transition("Idle", "Press", trigger: "Anim1")
///     .Transition("Press", "Idle", exitTime: 1)
///     .Build();
/// </code>
/// </summary>
public sealed class AnimatorBuilder
{
    private readonly AnimatorController _c = new();

    public AnimatorBuilder Clip(string name, float length, bool loop, Action<ClipBuilder> keys)
    {
        var clip = new AnimationClipDefinition { Name = name, Length = length, Loop = loop };
        keys(new ClipBuilder(clip));
        _c.Clips.Add(clip);
        return this;
    }

    /// <summary>A state playing <paramref name="clip"/> (none: a state that holds still).</summary>
    public AnimatorBuilder State(string name, string? clip = null, float speed = 1f)
    {
        _c.States.Add(new AnimatorStateDefinition { Name = name, Clip = clip, Speed = speed });
        return this;
    }

    public AnimatorBuilder Default(string state)
    {
        _c.DefaultState = state;
        return this;
    }

    public AnimatorBuilder Integer(string name, int initial = 0)
    {
        _c.Integers[name] = initial;
        return this;
    }

    /// <summary>A transition; <paramref name="from"/> null means from any state.</summary>
    public AnimatorBuilder Transition(string? from, string to, string? trigger = null, float? exitTime = null,
        params IntCondition[] when)
    {
        _c.Transitions.Add(new AnimatorTransition { From = from, To = to, Trigger = trigger, ExitTime = exitTime, Conditions = when.ToList() });
        return this;
    }

    public AnimatorBuilder AnyTransition(string to, string? trigger = null, params IntCondition[] when) =>
        Transition(null, to, trigger, null, when);

    /// <summary>The finished description; throws when it names clips or states that do not exist.</summary>
    public AnimatorController Build()
    {
        var problems = _c.Problems();
        if (problems.Count > 0) throw new InvalidOperationException("animator description: " + string.Join("; ", problems));
        return _c;
    }
}

/// <summary>Adds keys and events to a clip; a track is made by its first key, with that key's interpolation.</summary>
public sealed class ClipBuilder
{
    private readonly AnimationClipDefinition _clip;

    internal ClipBuilder(AnimationClipDefinition clip) => _clip = clip;

    public ClipBuilder Key(string path, AnimatedProperty property, float time, Vector3 value,
        KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        _clip.Track(path, property, interpolation).AddKey(time, value);
        return this;
    }

    public ClipBuilder Position(string path, float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        Key(path, AnimatedProperty.Position, time, value, interpolation);

    /// <summary>A rotation key in Euler degrees.</summary>
    public ClipBuilder Rotation(string path, float time, Vector3 euler, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        Key(path, AnimatedProperty.Rotation, time, euler, interpolation);

    public ClipBuilder Scale(string path, float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        Key(path, AnimatedProperty.Scale, time, value, interpolation);

    public ClipBuilder Active(string path, float time, bool active) =>
        Key(path, AnimatedProperty.Active, time, active ? Vector3.UnitX : Vector3.Zero, KeyInterpolation.Step);

    /// <summary>An event calling <paramref name="function"/> on the animator's object; the argument may be text, int or float.</summary>
    public ClipBuilder Event(float time, string function, object? argument = null)
    {
        if (argument is not (null or string or int or float))
            throw new ArgumentException("an animation event argument is text, a whole number or a number", nameof(argument));
        _clip.Events.Add(new AnimationEventDefinition { Time = time, Function = function, Argument = argument });
        return this;
    }
}
