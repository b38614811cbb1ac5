/*
 * Drives iterators as cooperative tasks. Start runs a task at once through Advance, which steps
 * the iterator until it yields something to wait for and records that in the task's wake fields.
 * Run, called with a phase, compares those fields with the clock, a condition or another task and
 * advances the ones that are ready. Nested iterators form a stack in Frames, with the innermost on
 * top. Ended tasks stay in the list until the end of a Run, so indices hold while tasks start and
 * stop one another.
 */
using System.Collections;

namespace Cellblast.Engine;

/// <summary>
/// Runs the timed tasks of one app. Tasks resume in the order they were started; a task started
/// during a pass runs at once up to its first wait and joins the order at the end.
/// </summary>
public sealed class TaskScheduler
{
    private readonly App _app;
    private readonly List<TimedTask> _tasks = new();
    private long _sequence;

    internal TaskScheduler(App app) => _app = app;

    /// <summary>
    /// Filtered because ended tasks linger in the list until the next pass.
    /// </summary>
    public int Count => _tasks.Count(t => t.IsRunning);

    internal TimedTask Start(Component owner, IEnumerator routine)
    {
        var task = new TimedTask(owner, routine, ++_sequence);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _app.Log.Warn($"task {task.Name} not started: '{owner.SceneObject.Name}' is inactive");
            task.Stop();
            return task;
        }
        // Listed before its first step, so tasks started inside that step come after it and
        // StopAll can already reach it.
        _tasks.Add(task);
        Advance(task);
        return task;
    }

    internal void StopAll(Component owner)
    {
        // Only marks tasks and removes none, since a task may call this while Run is walking the
        // list.
        foreach (var t in _tasks)
            if (t.Owner == (object)owner) t.Stop();
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var t in _tasks)
            if (ReferenceEquals(t.Owner, owner) && t.Name == name) t.Stop();
    }

    internal IEnumerable<TimedTask> RunningOf(Component owner) => _tasks.Where(t => t.IsRunning && ReferenceEquals(t.Owner, owner));

    /// <summary>Resumes the tasks waiting in <paramref name="phase"/>.</summary>
    internal void Run(TaskPhase phase)
    {
        var time = _app.Time;
        // Taken before the loop: tasks started during the pass land beyond it, and have already
        // run to their first wait in Start.
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning) continue;
            // An awaited task that ends earlier in this pass releases its waiter in the same pass;
            // one placed later in the list releases it in the next Frame pass.
            bool ready = t.Wake switch
            {
                TaskWake.PhysicsStep => phase == TaskPhase.PhysicsStep,
                TaskWake.EndOfFrame => phase == TaskPhase.EndOfFrame,
                TaskWake.Frame => phase == TaskPhase.Frame && time.FrameCount >= t.WakeFrame,
                TaskWake.Seconds => phase == TaskPhase.Frame && time.Time >= t.WakeAt,
                TaskWake.UnscaledSeconds => phase == TaskPhase.Frame && time.UnscaledTime >= t.WakeAt,
                TaskWake.Condition => phase == TaskPhase.Frame && t.Condition!.Done,
                TaskWake.Task => phase == TaskPhase.Frame && !t.Awaited!.IsRunning,
                _ => false,
            };
            if (ready) Advance(t);
        }
        _tasks.RemoveAll(t => !t.IsRunning);
    }

    private void Advance(TimedTask t)
    {
        var time = _app.Time;
        while (t.IsRunning && t.Frames.Count > 0)
        {
            var top = t.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _app.Log.Error($"task {t.Name} of {t.Owner.GetType().Name} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                t.Stop();
                return;
            }
            // The step may have stopped its own task, in which case whatever it yielded is
            // ignored.
            if (!t.IsRunning) return;
            if (!moved)
            {
                // The iterator beneath goes on in the same call, so finishing a nested one costs
                // no frame.
                t.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    t.Wake = TaskWake.Frame;
                    // A task that yields in frame 10 wakes in frame 11, even if the Frame pass of
                    // frame 10 is still to come.
                    t.WakeFrame = time.FrameCount + 1;
                    return;
                case WaitSeconds s:
                    t.Wake = s.Unscaled ? TaskWake.UnscaledSeconds : TaskWake.Seconds;
                    // With the clock at 4.0 and a wait of 1.5, it resumes in the first Frame pass
                    // at 5.5 or later; a wait of 0 still suspends until a Frame pass.
                    t.WakeAt = (s.Unscaled ? time.UnscaledTime : time.Time) + s.Seconds;
                    return;
                case WaitEndOfFrame:
                    t.Wake = TaskWake.EndOfFrame;
                    return;
                case WaitPhysicsStep:
                    t.Wake = TaskWake.PhysicsStep;
                    return;
                case WaitCondition c:
                    // A condition already met does not suspend the task, and neither does an
                    // awaited task that has ended.
                    if (c.Done) continue;
                    t.Wake = TaskWake.Condition;
                    t.Condition = c;
                    return;
                case TimedTask other:
                    if (!other.IsRunning) continue;
                    t.Wake = TaskWake.Task;
                    t.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts now and must run out before the outer one moves
                    // again.
                    t.Frames.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame.
                    t.Wake = TaskWake.Frame;
                    t.WakeFrame = time.FrameCount + 1;
                    return;
            }
        }
        t.Finish();
    }
}

internal enum TaskPhase
{
    /// <summary>
    /// Wakes only tasks waiting for a physics step; time, condition and task waits are checked in
    /// the Frame phase alone.
    /// </summary>
    PhysicsStep,
    Frame,
    EndOfFrame,
}
