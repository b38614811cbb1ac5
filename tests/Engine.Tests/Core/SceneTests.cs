/*
 * Drives scene loading, object persistence, lifecycle calls, destruction and templates on a
 * headless app that the tests advance by hand. Scenes and templates are registered as builder
 * delegates, which the app runs when a load or an instantiation asks for them. LoadNow acts before
 * it returns, while Load and Destroy wait for the end of a frame, so a Step or Run has to come
 * between such a request and the check of its result. The tests then look objects up by name or
 * read a list that the builders or components filled. Each test makes its own app, so no state
 * passes between them.
 */
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Keeps the first copy of itself alive across loads; a newer copy removes itself.</summary>
    private sealed class Keeper : Component
    {
        /// <summary>
        /// Duplicates are matched by object name, so Keepers on differently named objects live side
        /// by side. The return after Destroy matters: without it the copy being removed would also
        /// be marked to survive loads.
        /// </summary>
        protected internal override void Awake()
        {
            foreach (var other in App.FindAll<Keeper>())
            {
                if (other != this && other.SceneObject.Name == SceneObject.Name)
                {
                    App.Destroy(SceneObject);
                    return;
                }
            }
            App.KeepAcrossLoads(SceneObject);
        }
    }

    /// <summary>
    /// The order of the Add calls fixes the build indices, Menu 0 and Arena 1, which the tests use
    /// as numbers. Each builder logs its run, so a test can tell a real rebuild from a skipped one.
    /// </summary>
    private static App WithBuildList(List<string> sceneLog)
    {
        var app = Headless();
        app.Scenes.Add("Menu", a =>
        {
            sceneLog.Add("menu built");
            a.CreateObject("PlayerManager").AddComponent<Keeper>();
            a.CreateObject("MenuThing");
        });
        app.Scenes.Add("Arena", a =>
        {
            sceneLog.Add("arena built");
            a.CreateObject("GameManagerObject");
        });
        return app;
    }

    [Fact]
    public void Loads_by_index_and_name_take_effect_at_the_end_of_the_frame()
    {
        var log = new List<string>();
        var app = WithBuildList(log);
        app.Scenes.LoadNow(0);
        Assert.Equal("Menu", app.Scenes.Active.Name);
        // Only a request: Menu stays active until the Step below ends its frame.
        app.Scenes.Load("Arena");
        Assert.Equal("Menu", app.Scenes.Active.Name);
        app.Step(1 / 60f);
        Assert.Equal(1, app.Scenes.Active.BuildIndex);
        Assert.NotNull(app.Find("GameManagerObject"));
        Assert.Null(app.Find("MenuThing"));
    }

    [Fact]
    public void Persistent_object_survives_loads_and_a_newer_copy_removes_itself()
    {
        var log = new List<string>();
        var app = WithBuildList(log);
        app.Scenes.LoadNow(0);
        var first = app.Find("PlayerManager");
        Assert.NotNull(first);
        app.Scenes.Load(1);
        app.Step(1 / 60f);
        Assert.True(app.Find("PlayerManager") == first);
        app.Scenes.Load(0);
        app.Step(1 / 60f);
        // The newer copy asks for its own removal while the scene loads at the end of the previous
        // step, so one more frame is run to let that removal finish.
        app.Step(1 / 60f);
        var all = app.World.Objects.Where(o => o.Name == "PlayerManager" && !o.IsDestroyed).ToList();
        Assert.Single(all);
        Assert.Same(first, all[0]);
        // The second "menu built" proves that the builder did make another PlayerManager, so the
        // single survivor comes from the duplicate removing itself.
        Assert.Equal(new[] { "menu built", "arena built", "menu built" }, log);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_changes()
    {
        var log = new MemoryLog();
        var app = Headless(log: log);
        app.Scenes.Add("Menu", _ => { });
        app.Scenes.LoadNow(0);
        app.Scenes.Load("Nowhere");
        // An index past the end of the list is treated like an unknown name: it is logged, and the
        // active scene stays.
        app.Scenes.Load(7);
        app.Step(1 / 60f);
        Assert.Equal("Menu", app.Scenes.Active.Name);
        Assert.True(log.Contains("'Nowhere' is not in the build list"));
        Assert.True(log.Contains("scene 7 is not in the build list"));
    }

    [Fact]
    public void Scene_objects_awake_after_the_whole_scene_exists()
    {
        var app = Headless();
        string? seen = null;
        app.Scenes.Add("S", a =>
        {
            var finder = a.CreateObject("finder").AddComponent<Finder>();
            // The delegate is attached after AddComponent has returned. If Awake ran inside
            // AddComponent, OnAwake would still be null and seen would stay null, so the test
            // covers both the timing and the lookup of the later object.
            finder.OnAwake = () => seen = a.Find("made-later")?.Name;
            a.CreateObject("made-later");
        });
        app.Scenes.LoadNow(0);
        Assert.Equal("made-later", seen);
    }

    private sealed class Finder : Component
    {
        public Action? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void Lifecycle_calls_come_in_order_and_destroy_waits_for_the_end_of_the_frame()
    {
        var app = Headless();
        var probe = app.CreateObject("o").AddComponent<Probe>();
        app.Step(1 / 60f);
        app.Destroy(probe.SceneObject);
        Assert.False(probe == null); // still there during the frame it was asked
        app.Step(1 / 60f);
        // Equality with null turns true once the component is destroyed, though the reference
        // still points to an instance whose Calls can be read on the next line.
        Assert.True(probe == null);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, probe!.Calls);
    }

    [Fact]
    public void Delayed_destroy_and_inactive_objects_are_not_found()
    {
        var app = Headless();
        var a = app.CreateObject("a");
        var b = app.CreateObject("b");
        b.SetActive(false);
        // The half second must run out between frame 20 and frame 40. With frames of 1/60 s those
        // are 0.33 s and 0.67 s.
        app.Destroy(a, 0.5f);
        Assert.Null(app.Find("b"));
        app.Run(20);
        Assert.NotNull(app.Find("a"));
        app.Run(20);
        Assert.Null(app.Find("a"));
    }

    [Fact]
    public void Templates_are_made_by_name_at_a_pose()
    {
        var app = Headless();
        app.Templates.Register("Thing", a =>
        {
            var root = a.CreateObject("Thing");
            a.CreateObject("Child", root.Transform).Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            return root;
        });
        // The child's offset (0, 1, 0) lies along the axis of the 90 degree turn, so it stays as
        // it is and the child ends at (3, 0 + 1, 4).
        var made = app.Instantiate("Thing", new System.Numerics.Vector3(3, 0, 4), VectorMath.Euler(0, 90, 0));
        var child = made.FindChild("Child")!;
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(3, 1, 4), child.Transform.Position) < 1e-4f);
        Assert.Throws<KeyNotFoundException>(() => app.Instantiate("Nope"));
    }

    [Fact]
    public void A_template_name_registered_twice_is_refused_naming_both_registrants()
    {
        var app = Headless();
        RegisterRealThing(app);
        // The error text quotes the registering methods, so both registrations live in named
        // methods; renaming either one changes the expected message.
        var e = Assert.Throws<InvalidOperationException>(() => RegisterStandIn(app));
        Assert.Equal("template 'Thing' is registered twice: first by SceneTests.RegisterRealThing, then by SceneTests.RegisterStandIn", e.Message);
        // The first registration still builds.
        Assert.NotNull(app.Instantiate("Thing").FindChild("Real"));
    }

    /// <summary>
    /// The extra "Real" child is the mark by which the test tells which registration built the
    /// object.
    /// </summary>
    private static void RegisterRealThing(App app) => app.Templates.Register("Thing", a =>
    {
        var root = a.CreateObject("Thing");
        a.CreateObject("Real", root.Transform);
        return root;
    });

    private static void RegisterStandIn(App app) => app.Templates.Register("Thing", a => a.CreateObject("Thing"));
}
