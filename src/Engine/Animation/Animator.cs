namespace Cellblast.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it. Every frame
/// (game time, or unscaled time with <see cref="UnscaledTime"/>; no time passing means no change) it takes at most
/// one transition, advances the state's clip by the frame time times <see cref="Speed"/> and the state's speed,
/// poses the animated objects, and calls the clip's events passed on the way (once per pass of a looping clip).
/// Triggers stay set until a transition uses them or they are reset. Enabling the animator again starts it over
/// from the starting state with its triggers cleared, unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, int> _integers = new();
    private readonly Dictionary<string, Transform?> _targets = new();
    private AnimatorController? _boundTo;
    private AnimatorStateDefinition? _state;
    private double _time;
    private bool _fresh;

    public AnimatorController? Controller;

    /// <summary>Playback speed factor; below 0 counts as 0.</summary>
    public float Speed = 1f;

    public bool UnscaledTime;
    public bool KeepStateOnDisable;

    public string? CurrentState => Bound() ? _state?.Name : null;

    /// <summary>Clip seconds played in the current state.</summary>
    public float StateTime => (float)_time;

    /// <summary>Clip seconds played divided by the clip's length; a looping clip goes past 1 on each pass. 1 without a clip.</summary>
    public float NormalizedTime
    {
        get
        {
            var clip = Controller?.Clip(_state?.Clip);
            return clip == null || clip.Length <= 0 ? 1f : (float)(_time / clip.Length);
        }
    }

    public bool IsInState(string name) => CurrentState == name;

    public void SetTrigger(string name)
    {
        Bound();
        _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetInteger(string name, int value)
    {
        Bound();
        _integers[name] = value;
    }

    public int GetInteger(string name)
    {
        Bound();
        return _integers.TryGetValue(name, out var v) ? v : 0;
    }

    /// <summary>Jumps to a state at once, at a normalized time of its clip, and poses it.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!Bound()) return;
        var state = Controller!.State(stateName);
        if (state == null)
        {
            App.Log.Warn($"Animator on '{SceneObject.Name}' has no state '{stateName}'");
            return;
        }
        Enter(state);
        var clip = Controller.Clip(state.Clip);
        if (clip != null && normalizedTime > 0) _time = normalizedTime * clip.Length;
        Pose();
    }

    protected internal override void OnEnable()
    {
        if (!KeepStateOnDisable || _boundTo == null) Restart();
    }

    protected internal override void Update()
    {
        if (!Bound() || _state == null) return;
        float delta = UnscaledTime ? App.Time.UnscaledDeltaTime : App.Time.FrameDeltaTime;
        if (delta <= 0f) return;
        TakeTransition();
        if (_state == null) return;
        double before = _time;
        _time += delta * MathF.Max(0f, Speed) * MathF.Max(0f, _state.Speed);
        bool fresh = _fresh;
        _fresh = false;
        Pose();
        FireEvents(before, _time, fresh);
    }

    /// <summary>Makes sure the runtime state belongs to the current controller (it may be swapped at run time).</summary>
    private bool Bound()
    {
        if (Controller == null) return false;
        if (!ReferenceEquals(Controller, _boundTo)) Restart();
        return true;
    }

    private void Restart()
    {
        _boundTo = Controller;
        _triggers.Clear();
        _targets.Clear();
        _state = null;
        if (Controller == null) return;
        foreach (var (name, value) in Controller.Integers)
            _integers.TryAdd(name, value);
        var start = Controller.StartState;
        if (start != null) Enter(start);
    }

    private void Enter(AnimatorStateDefinition state)
    {
        _state = state;
        _time = 0;
        _fresh = true;
    }

    private void TakeTransition()
    {
        var c = Controller!;
        AnimatorTransition? chosen = null;
        foreach (var t in c.Transitions)
            if (t.From == null && t.To != _state!.Name && Ready(t)) { chosen = t; break; }
        if (chosen == null)
            foreach (var t in c.Transitions)
                if (t.From == _state!.Name && Ready(t)) { chosen = t; break; }
        if (chosen == null) return;
        var to = c.State(chosen.To);
        if (to == null) return;
        if (chosen.Trigger != null) _triggers.Remove(chosen.Trigger);
        Enter(to);
    }

    private bool Ready(AnimatorTransition t)
    {
        if (t.Trigger != null && !_triggers.Contains(t.Trigger)) return false;
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        foreach (var cond in t.Conditions)
            if (!cond.Holds(_integers.TryGetValue(cond.Parameter, out var v) ? v : 0)) return false;
        return true;
    }

    private void Pose()
    {
        var clip = Controller?.Clip(_state?.Clip);
        if (clip == null) return;
        float t = clip.Length <= 0 ? 0f : clip.Loop ? (float)(_time % clip.Length) : (float)Math.Min(_time, clip.Length);
        foreach (var track in clip.Tracks)
        {
            var target = Target(track.Path);
            if (target == null) continue;
            var v = track.Sample(t);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Rotation: target.LocalRotation = VectorMath.Euler(v); break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
                case AnimatedProperty.Active: target.SceneObject.SetActive(v.X >= 0.5f); break;
            }
        }
    }

    private Transform? Target(string path)
    {
        if (_targets.TryGetValue(path, out var t) && t != null && !t.SceneObject.IsDestroyed) return t;
        t = path.Length == 0 ? Transform : Transform.Find(path);
        _targets[path] = t;
        return t;
    }

    private void FireEvents(double from, double to, bool includeStart)
    {
        var clip = Controller?.Clip(_state?.Clip);
        if (clip == null || clip.Events.Count == 0) return;
        var due = new List<(double at, AnimationEventDefinition e)>();
        foreach (var e in clip.Events)
        {
            if (!clip.Loop || clip.Length <= 0)
            {
                double end = Math.Min(to, Math.Max(clip.Length, 0));
                if ((e.Time > from || (includeStart && e.Time >= from)) && e.Time <= end) due.Add((e.Time, e));
                continue;
            }
            double k = Math.Ceiling((from - e.Time) / clip.Length);
            if (k < 0) k = 0;
            for (double at = e.Time + k * clip.Length; at <= to; at += clip.Length)
                if (at > from || (includeStart && at >= from)) due.Add((at, e));
        }
        var state = _state;
        foreach (var (_, e) in due.OrderBy(d => d.at))
        {
            if (_state != state || !IsActiveAndEnabled) break; // an event changed the state or stopped the animator
            Call(e);
        }
    }

    private void Call(AnimationEventDefinition e)
    {
        var args = e.Argument == null ? Array.Empty<object?>() : new[] { e.Argument };
        bool heard = false;
        foreach (var c in SceneObject.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            heard |= MethodCalls.TryInvoke(c, e.Function, args, App.Log)
                     || (args.Length > 0 && MethodCalls.TryInvoke(c, e.Function, Array.Empty<object?>(), App.Log));
        }
        if (!heard) App.Log.Warn($"animation event '{e.Function}' on '{SceneObject.Name}' has no receiver");
    }
}
