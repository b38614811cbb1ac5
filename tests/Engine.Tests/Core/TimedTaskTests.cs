/*
 * Checks when timed tasks start, resume and end. A test starts an iterator on a component,
 * advances the app frame by frame, and compares a shared list of text entries or a counter with
 * the expected order. StartTask runs the iterator up to its first wait before it returns, so start
 * entries appear without any frame having run. The waits covered are frames, scaled and unscaled
 * seconds, physics steps, end of frame, nested iterators and other tasks.
 */
using System.Collections;
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Core;

public class TimedTaskTests
{
    /// <summary>
    /// Nothing here runs until the task first advances the iterator. After the last wait, "resumed"
    /// and "end" are logged in the same resumption, so those two entries stay next to each other.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name, params object?[] waits)
    {
        log.Add(name + ":start");
        foreach (var w in waits)
        {
            yield return w;
            log.Add(name + ":resumed");
        }
        log.Add(name + ":end");
    }

    [Fact]
    public void Task_runs_to_its_first_wait_at_once_and_resumes_a_frame_later()
    {
        var app = Headless();
        var probe = app.CreateObject("o").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartTask(Record(log, "a", Wait.Frame));
        Assert.Equal(new[] { "a:start" }, log);
        app.Step(1 / 60f);
        Assert.Equal(new[] { "a:start", "a:resumed", "a:end" }, log);
    }

    [Fact]
    public void Tasks_resume_in_the_order_they_were_started()
    {
        var app = Headless();
        var p1 = app.CreateObject("one").AddComponent<Probe>();
        var p2 = app.CreateObject("two").AddComponent<Probe>();
        var log = new List<string>();
        // Started in order c, a, b across two components; all wait the same time.
        p2.StartTask(Record(log, "c", Wait.Seconds(0.1f)));
        p1.StartTask(Record(log, "a", Wait.Seconds(0.1f)));
        p2.StartTask(Record(log, "b", Wait.Seconds(0.1f)));
        // Drops the three start entries, leaving only the order of resumption to compare.
        log.Clear();
        app.Run(10);
        Assert.Equal(new[] { "c:resumed", "c:end", "a:resumed", "a:end", "b:resumed", "b:end" }, log);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_while_unscaled_waits_go_on()
    {
        var app = Headless();
        var probe = app.CreateObject("o").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartTask(Record(log, "game", Wait.Seconds(0.5f)));
        probe.StartTask(Record(log, "real", Wait.UnscaledSeconds(0.5f)));
        probe.StartTask(Record(log, "physics", Wait.PhysicsStep));
        // Set after the tasks have started, so all three are already waiting when game time stops.
        app.Time.TimeScale = 0;
        app.Run(60);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("game:end", log);
        Assert.DoesNotContain("physics:end", log);
        // The physics wait hangs because no physics step is taken while game time stands still.
        Assert.Equal(0, app.Time.PhysicsStepCount);

        app.Time.TimeScale = 1;
        app.Run(40);
        Assert.Contains("game:end", log);
        Assert.Contains("physics:end", log);
    }

    /// <summary>
    /// The expected count is seconds / scale * 60: for example 0.5 / 0.5 * 60 = 60 frames, and 1 /
    /// 2 * 60 = 30.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]   // half a second at full speed: 30 frames of 1/60
    [InlineData(0.5f, 0.5f, 60)] // at half speed it takes twice the frames
    [InlineData(1f, 2f, 30)]
    public void Seconds_wait_resumes_on_the_first_frame_past_its_time(float seconds, float scale, int expectedFrames)
    {
        var app = Headless();
        app.Time.TimeScale = scale;
        var probe = app.CreateObject("o").AddComponent<Probe>();
        var log = new List<string>();
        probe.StartTask(Record(log, "w", Wait.Seconds(seconds)));
        int frames = 0;
        // The cap of 1000 frames turns a task that never ends into a failed assertion instead of
        // an endless loop.
        while (!log.Contains("w:end") && frames < 1000)
        {
            app.Step(1 / 60f);
            frames++;
        }
        // 1/60 has no exact float value, so the summed time may fall just short on the expected
        // frame; one more frame is allowed for that.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_calls_of_the_same_frame()
    {
        var app = Headless();
        var o = app.CreateObject("o");
        var order = new List<string>();
        var late = o.AddComponent<LateRecorder>();
        late.Log = order;
        // Gets the component's first frame over with, and the Clear below drops the "late" entry
        // it leaves.
        app.Step(1 / 60f);
        order.Clear();
        late.StartTask(Record(order, "eof", Wait.EndOfFrame));
        app.Step(1 / 60f);
        Assert.Equal(new[] { "eof:start", "late", "eof:resumed", "eof:end" }, order);
    }

    /// <summary>
    /// The test points Log at the list its task writes to, so late calls and task entries land in
    /// one sequence.
    /// </summary>
    private sealed class LateRecorder : Component
    {
        public List<string> Log = new();
        protected internal override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void Stopping_by_name_and_destroying_the_owner_end_tasks()
    {
        var app = Headless();
        var a = app.CreateObject("a").AddComponent<Named>();
        var b = app.CreateObject("b").AddComponent<Named>();
        a.StartTask(a.CountForever());
        b.StartTask(b.CountForever());
        app.Run(3);
        // Tasks are stopped by the name of the iterator method, and nameof keeps that name right
        // after a rename.
        a.StopTask(nameof(Named.CountForever));
        app.Destroy(b.SceneObject);
        // a's count is read at once because StopTask takes effect immediately. b's is read only
        // after further frames, since its destruction waits for the end of a frame and b may count
        // once more before that.
        int aCount = a.Count;
        app.Run(5);
        int bCount = b.Count;
        app.Run(5);
        Assert.Equal(aCount, a.Count);
        Assert.Equal(bCount, b.Count);
        Assert.True(b == null);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_tasks_but_disabling_the_component_does_not()
    {
        var app = Headless();
        var a = app.CreateObject("a").AddComponent<Named>();
        var b = app.CreateObject("b").AddComponent<Named>();
        a.StartTask(a.CountForever());
        b.StartTask(b.CountForever());
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        int before = b.Count;
        app.Run(5);
        // One count at the start and one for each of the 5 frames would give 6, so 5 leaves a
        // frame to spare.
        Assert.True(a.Count >= 5);
        // Activating the object again must not revive the stopped task, so the count has to stay
        // where it was.
        b.SceneObject.SetActive(true);
        app.Run(5);
        Assert.Equal(before, b.Count);
    }

    [Fact]
    public void Waiting_for_a_nested_routine_and_another_task()
    {
        var app = Headless();
        var p = app.CreateObject("o").AddComponent<Probe>();
        var log = new List<string>();
        var inner = p.StartTask(Record(log, "inner", Wait.Seconds(0.2f)));
        p.StartTask(Outer(log, inner));
        app.Run(30);
        // The nested routine needs one frame and inner needs 0.2 s, so nested ends first. Outer
        // goes on only after inner has logged its end.
        Assert.Equal(new[] { "inner:start", "outer:start", "nested:start", "nested:resumed", "nested:end", "inner:resumed", "inner:end", "outer:after-task" },
            log);
    }

    private static IEnumerator Outer(List<string> log, TimedTask other)
    {
        log.Add("outer:start");
        // Yielding an iterator runs it to its end before this routine continues; yielding a
        // TimedTask waits for one that is already running by itself.
        yield return Record(log, "nested", Wait.Frame);
        yield return other;
        log.Add("outer:after-task");
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_frame_goes_on()
    {
        var log = new MemoryLog();
        var app = Headless(log: log);
        var p = app.CreateObject("o").AddComponent<Probe>();
        p.StartTask(Failing());
        app.Run(3);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Failing"));
        // The recorded Update shows that the exception did not stop the component's frame calls.
        Assert.Contains("Update", p.Calls);
    }

    /// <summary>
    /// The first yield moves the throw out of StartTask and into a later frame, where the task
    /// runner has to catch it. The log entry must contain this method's name.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private sealed class Named : Component
    {
        public int Count;

        /// <summary>
        /// Counts once when started and once on each resumption. It never ends by itself, so a
        /// count that stands still means the task was ended from outside.
        /// </summary>
        public IEnumerator CountForever()
        {
            while (true)
            {
                Count++;
                yield return null;
            }
        }
    }
}
