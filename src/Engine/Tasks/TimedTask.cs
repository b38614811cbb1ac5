using System.Collections;

namespace Cellblast.Engine;

/// <summary>A running timed task, owned by a component. Yield another task to wait for it to finish.</summary>
public sealed class TimedTask
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal TaskWake Wake;
    internal double WakeAt;
    internal long WakeFrame;
    internal WaitCondition? Condition;
    internal TimedTask? Awaited;

    private readonly Type _routineType;
    private string? _name;

    internal TimedTask(Component owner, IEnumerator routine, long sequence)
    {
        Owner = owner;
        Frames.Push(routine);
        Sequence = sequence;
        _routineType = routine.GetType();
    }

    public Component Owner { get; }

    /// <summary>The name of the method whose body the task runs.</summary>
    public string Name => _name ??= NameOf(_routineType);

    public long Sequence { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Frames.Clear();
    }

    internal void Finish() => IsRunning = false;

    /// <summary>The method name behind a compiler-made iterator ("&lt;Name&gt;d__3" gives "Name"), worked out when
    /// first asked for: most tasks never are, and some components start one per examined cell.</summary>
    internal static string NameOf(Type routineType)
    {
        var n = routineType.Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a ? n.Substring(a + 1, b - a - 1) : n;
    }
}

internal enum TaskWake
{
    Frame,
    Seconds,
    UnscaledSeconds,
    EndOfFrame,
    PhysicsStep,
    Condition,
    Task,
}
