/*
 * Each case is a row of the Cases table and runs through a Rig, which owns a headless app, the
 * objects and one trace shared by their recorders. Build creates the objects, a first frame gets
 * the start-up calls out of the way, Arm installs a hook or changes a flag, and two more frames
 * are compared as strings. Because the trace is a single list, its order is the true order of
 * calls across all objects.
 */
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.Core;

/// <summary>
/// Which components get their physics-step, frame and late-frame calls, and in what order, when something changes
/// during the frame: each case builds a few objects, runs one frame in which one call makes the change, and
/// compares the calls of that frame and the next with the expected trace.
/// </summary>
public class FrameCallTests
{
    /// <summary>Writes every call it gets into a shared trace; a hook may act during any of them.</summary>
    public sealed class Recorder : Component
    {
        /// <summary>
        /// Must be set in the object initializer, since Awake already writes to it while the
        /// component is being added.
        /// </summary>
        public List<string> Trace = null!;
        public string Id = "";
        /// <summary>
        /// Run after the call itself is logged, so whatever a hook causes appears in the trace
        /// right behind the call that caused it, as in "a.Update c.OnEnable".
        /// </summary>
        public Action<Recorder>? OnUpdate, OnFixed, OnLate;
        private void Log(string call) => Trace.Add(Id + "." + call);
        protected internal override void Awake() => Log("Awake");
        protected internal override void OnEnable() => Log("OnEnable");
        protected internal override void Start() => Log("Start");
        protected internal override void FixedUpdate() { Log("Fixed"); OnFixed?.Invoke(this); }
        protected internal override void Update() { Log("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() { Log("Late"); OnLate?.Invoke(this); }
        protected internal override void OnDisable() => Log("OnDisable");
        protected internal override void OnDestroy() => Log("OnDestroy");
    }

    /// <summary>Only a frame call: it must be called as often as the others, and never in the other phases.</summary>
    private sealed class UpdateOnly : Component
    {
        public List<string> Trace = null!;
        protected internal override void Update() => Trace.Add("u.Update");
    }

    /// <summary>
    /// The stage for one case. R finds a recorder by its id and O an object by its name, so that
    /// hooks can reach objects other than their own.
    /// </summary>
    public sealed class Rig
    {
        public readonly App App = TestApps.Headless();
        public readonly List<string> Trace = new();
        public readonly Dictionary<string, Recorder> R = new();
        public readonly Dictionary<string, SceneObject> O = new();

        /// <summary>
        /// Adds a recorder to the named object and creates the object on first use. The parent
        /// counts only at that moment and must have been added before, otherwise the lookup in O
        /// throws; for an object that exists it is ignored.
        /// </summary>
        public Recorder Add(string id, string obj, string? parent = null)
        {
            if (!O.TryGetValue(obj, out var o))
            {
                o = App.CreateObject(obj, parent == null ? null : O[parent].Transform);
                O[obj] = o;
            }
            var r = o.Add(new Recorder { Trace = Trace, Id = id });
            R[id] = r;
            return r;
        }

        /// <summary>Runs one frame of one physics step and returns its calls, then clears the trace.</summary>
        public string Frame()
        {
            // One frame of 0.02 s holds exactly one physics step, so each live recorder logs
            // "Fixed" once; another length could change that count and break the traces.
            App.Step(0.02f);
            var s = string.Join(" ", Trace);
            Trace.Clear();
            return s;
        }
    }

    /// <summary>A hook that acts on its first call only.</summary>
    private static Action<Recorder> Once(Action act)
    {
        // Captured by the returned hook, so each call to Once gets a flag of its own. Without it
        // the change would be made again in the second frame.
        bool done = false;
        return _ =>
        {
            if (done) return;
            done = true;
            act();
        };
    }

    /// <summary>One case: the objects, what is set up after their first frame (its calls are not part of the
    /// trace), and the calls of the frame in which a hook makes the change and of the frame after.</summary>
    public sealed record Case(string Name, Action<Rig> Build, Action<Rig> Arm, string ThisFrame, string NextFrame)
    {
        /// <summary>
        /// Gives the test runner a readable name in place of the record's full list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each pass goes through all components before the next pass begins. In the first case c sits
    /// on the same object as a but was created after b, and it is still called third: creation
    /// order counts, not grouping by object.
    /// </summary>
    private const string AbcFull = "a.Fixed b.Fixed c.Fixed a.Update b.Update c.Update a.Late b.Late c.Late";

    /// <summary>
    /// A pass moves forward through creation order and looks at the live state as it goes. So c,
    /// enabled from a.Update, still gets its Update in that pass, while a, enabled from b.Update,
    /// has been passed already and first appears in the late pass. New recorders differ: they wake
    /// at once but wait for Start in the next frame before any frame call.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new Case("plain order is creation order",
            r => { r.Add("a", "A"); r.Add("b", "B"); r.Add("c", "A"); }, _ => { }, AbcFull, AbcFull),
        new Case("a later component enabled during a frame call is called in that pass",
            r => { r.Add("a", "A"); r.Add("b", "B"); r.Add("c", "C"); },
            r => { r.R["c"].Enabled = false; r.R["a"].OnUpdate = Once(() => r.R["c"].Enabled = true); },
            "a.Fixed b.Fixed a.Update c.OnEnable b.Update c.Update a.Late b.Late c.Late", AbcFull),
        new Case("an earlier component enabled during a frame call waits for the late pass",
            r => { r.Add("a", "A"); r.Add("b", "B"); },
            r => { r.R["a"].Enabled = false; r.R["b"].OnUpdate = Once(() => r.R["a"].Enabled = true); },
            "b.Fixed b.Update a.OnEnable a.Late b.Late", "a.Fixed b.Fixed a.Update b.Update a.Late b.Late"),
        new Case("a component disabled during the physics step is skipped from then on",
            r => { r.Add("a", "A"); r.Add("b", "B"); },
            r => r.R["a"].OnFixed = Once(() => r.R["b"].Enabled = false),
            "a.Fixed b.OnDisable a.Update a.Late", "a.Fixed a.Update a.Late"),
        new Case("a component that disables itself finishes its call and gets no more",
            r => { r.Add("a", "A"); r.Add("b", "B"); },
            r => r.R["a"].OnUpdate = self => self.Enabled = false,
            "a.Fixed b.Fixed a.Update a.OnDisable b.Update b.Late", "b.Fixed b.Update b.Late"),
        new Case("an object deactivated with its children drops all their calls",
            r => { r.Add("a", "A"); r.Add("p", "P"); r.Add("k", "K", parent: "P"); r.Add("z", "Z"); },
            r => r.R["a"].OnUpdate = Once(() => r.O["P"].SetActive(false)),
            "a.Fixed p.Fixed k.Fixed z.Fixed a.Update p.OnDisable k.OnDisable z.Update a.Late z.Late",
            "a.Fixed z.Fixed a.Update z.Update a.Late z.Late"),
        new Case("a child reactivated under a live parent is called again at once",
            r => { r.Add("p", "P"); r.Add("k", "K", parent: "P"); r.Add("z", "Z"); },
            r => { r.O["K"].SetActive(false); r.R["z"].OnFixed = Once(() => r.O["K"].SetActive(true)); },
            "p.Fixed z.Fixed k.OnEnable p.Update k.Update z.Update p.Late k.Late z.Late",
            "p.Fixed k.Fixed z.Fixed p.Update k.Update z.Update p.Late k.Late z.Late"),
        new Case("a component added to an inactive object wakes when the object is activated in a frame call",
            r => { r.Add("a", "A"); r.Add("h", "H"); },
            r =>
            {
                r.O["H"].SetActive(false);
                // Added while H is inactive, so Awake is held back. On activation n wakes first,
                // then h and n are enabled in order; h has started before and joins the running
                // pass, while n waits for its Start.
                r.R["n"] = r.O["H"].Add(new Recorder { Trace = r.Trace, Id = "n" });
                r.R["a"].OnUpdate = Once(() => r.O["H"].SetActive(true));
            },
            "a.Fixed a.Update n.Awake h.OnEnable n.OnEnable h.Update a.Late h.Late",
            "n.Start a.Fixed h.Fixed n.Fixed a.Update h.Update n.Update a.Late h.Late n.Late"),
        new Case("a component added in its own frame call starts next frame",
            r => { r.Add("a", "A"); r.Add("b", "B"); },
            r => r.R["a"].OnUpdate = Once(() => r.O["A"].Add(new Recorder { Trace = r.Trace, Id = "n" })),
            "a.Fixed b.Fixed a.Update n.Awake n.OnEnable b.Update a.Late b.Late",
            "n.Start a.Fixed b.Fixed n.Fixed a.Update b.Update n.Update a.Late b.Late n.Late"),
        new Case("a destroyed object keeps its calls to the end of the frame, then goes",
            r => { r.Add("a", "A"); r.Add("b", "B"); r.Add("c", "C"); },
            r => r.R["a"].OnUpdate = Once(() => r.App.Destroy(r.O["B"])),
            AbcFull + " b.OnDisable b.OnDestroy", "a.Fixed c.Fixed a.Update c.Update a.Late c.Late"),
        new Case("an object destroyed at once misses the rest of the frame",
            r => { r.Add("a", "A"); r.Add("b", "B"); r.Add("c", "C"); },
            r => r.R["a"].OnUpdate = Once(() => r.App.World.DestroyNow(r.O["B"])),
            "a.Fixed b.Fixed c.Fixed a.Update b.OnDisable b.OnDestroy c.Update a.Late c.Late",
            "a.Fixed c.Fixed a.Update c.Update a.Late c.Late"),
        new Case("a removed component goes at the end of the frame, its siblings stay",
            r => { r.Add("a", "A"); r.Add("b", "A"); },
            r => r.R["a"].OnLate = Once(() => r.App.Destroy(r.R["b"])),
            "a.Fixed b.Fixed a.Update b.Update a.Late b.Late b.OnDisable b.OnDestroy", "a.Fixed a.Update a.Late"),
        new Case("a component moved under an inactive parent stops being called",
            r => { r.Add("h", "H"); r.Add("a", "A"); r.Add("b", "B"); },
            r =>
            {
                r.O["H"].SetActive(false);
                // Moving B below the inactive H makes it inactive in the hierarchy although its
                // own flag is untouched, so b gets OnDisable at once and misses its Update.
                r.R["a"].OnUpdate = Once(() => r.O["B"].Transform.SetParent(r.O["H"].Transform, false));
            },
            "a.Fixed b.Fixed a.Update b.OnDisable a.Late", "a.Fixed a.Update a.Late"),
        new Case("a component with only a frame call is called in the frame pass alone",
            r => { r.Add("a", "A"); r.O["A"].Add(new UpdateOnly { Trace = r.Trace }); r.Add("b", "A"); }, _ => { },
            "a.Fixed b.Fixed a.Update u.Update b.Update a.Late b.Late",
            "a.Fixed b.Fixed a.Update u.Update b.Update a.Late b.Late"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frame_calls_reach_the_live_components_in_creation_order(Case c)
    {
        var rig = new Rig();
        c.Build(rig);
        rig.Frame(); // awake, enable and start calls
        c.Arm(rig);
        // Arm can cause calls itself, such as OnDisable when it switches something off; they are
        // setup and must not count towards the frame.
        rig.Trace.Clear();
        Assert.Equal(c.ThisFrame, rig.Frame());
        // The second frame shows that the change lasts and that nothing is called twice or left
        // over.
        Assert.Equal(c.NextFrame, rig.Frame());
    }
}
