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

    internal TimedTask(Component owner, IEnumerator routine, long sequence, string name)
    {
        Owner = owner;
        Frames.Push(routine);
        Sequence = sequence;
        Name = name;
    }

    public Component Owner { get; }

    /// <summary>The name of the method whose body the task runs.</summary>
    public string Name { get; }

    public long Sequence { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Frames.Clear();
    }

    internal void Finish() => IsRunning = false;

    /// <summary>The method name behind a compiler-made iterator ("&lt;Name&gt;d__3" gives "Name").</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var n = routine.GetType().Name;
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
