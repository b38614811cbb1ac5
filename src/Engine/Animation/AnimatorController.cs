namespace Cellblast.Engine;

/// <summary>A state of an animator: it plays one clip (or holds still without one) at a speed factor.</summary>
public sealed class AnimatorStateDefinition
{
    public string Name { get; set; } = "";
    public string? Clip { get; set; }
    public float Speed { get; set; } = 1f;
}

public enum ConditionMode
{
    Equals,
    NotEquals,
    Greater,
    Less,
}

/// <summary>A test of an integer parameter that a transition needs.</summary>
public sealed record IntCondition(string Parameter, ConditionMode Mode, int Value)
{
    public bool Holds(int v) => Mode switch
    {
        ConditionMode.Equals => v == Value,
        ConditionMode.NotEquals => v != Value,
        ConditionMode.Greater => v > Value,
        _ => v < Value,
    };
}

/// <summary>
/// A move from <see cref="From"/> (null: from any other state) to <see cref="To"/>. It is taken when all its
/// conditions hold: the trigger is set (it is then used up), the state's normalized time has reached
/// <see cref="ExitTime"/>, and every integer condition is true. Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; set; }
    public string To { get; set; } = "";
    public string? Trigger { get; set; }
    public float? ExitTime { get; set; }
    public List<IntCondition> Conditions { get; set; } = new();
}

/// <summary>
/// The plain description of an animator: clips, states, transitions, integer parameters and the starting state
/// (the first state when none is named). One description serves any number of animators. Build it in code with
/// <see cref="AnimatorBuilder"/> or from text with <see cref="AnimatorText"/>.
/// </summary>
public sealed class AnimatorController
{
    public List<AnimationClipDefinition> Clips { get; set; } = new();
    public List<AnimatorStateDefinition> States { get; set; } = new();
    public List<AnimatorTransition> Transitions { get; set; } = new();

    /// <summary>Integer parameters with their starting values.</summary>
    public Dictionary<string, int> Integers { get; set; } = new();

    public string? DefaultState { get; set; }

    // Asked every frame by each animator: plain loops, no closure per call.
    public AnimationClipDefinition? Clip(string? name)
    {
        if (name == null) return null;
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return null;
    }

    public AnimatorStateDefinition? State(string? name)
    {
        if (name == null) return null;
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimatorStateDefinition? StartState => State(DefaultState) ?? (States.Count > 0 ? States[0] : null);

    /// <summary>What is wrong with the description (repeated or unknown names, negative lengths), empty when sound.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        foreach (var g in Clips.GroupBy(c => c.Name).Where(g => g.Count() > 1)) problems.Add($"two clips named '{g.Key}'");
        foreach (var g in States.GroupBy(s => s.Name).Where(g => g.Count() > 1)) problems.Add($"two states named '{g.Key}'");
        foreach (var c in Clips)
            if (c.Length < 0) problems.Add($"clip '{c.Name}' has a negative length");
        foreach (var s in States)
            if (s.Clip != null && Clip(s.Clip) == null) problems.Add($"state '{s.Name}' plays unknown clip '{s.Clip}'");
        if (DefaultState != null && State(DefaultState) == null) problems.Add($"default state '{DefaultState}' does not exist");
        foreach (var t in Transitions)
        {
            if (t.From != null && State(t.From) == null) problems.Add($"transition from unknown state '{t.From}'");
            if (State(t.To) == null) problems.Add($"transition to unknown state '{t.To}'");
            foreach (var c in t.Conditions)
                if (!Integers.ContainsKey(c.Parameter)) problems.Add($"transition to '{t.To}' tests unknown integer '{c.Parameter}'");
        }
        return problems;
    }
}
