/*
 * Checks how the text of an arena file ends up as component fields, properties and object settings
 * in a running app. Each test parses a text, builds it into a fresh app and then looks objects up
 * by name to compare values. A probe component supplies fields of many types and records what it
 * saw when it woke, which shows that values are set before Awake. The later tests cover legend
 * values, templates, shared animator controllers and the messages for values that do not fit.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>A component with a field of every kind an arena file can set.</summary>
public sealed class ArenaFieldProbe : Component
{
    public int Count;
    public long Stamp;
    public float Speed;
    public double Ratio;
    public bool Enabledish;
    public string Label = "";
    public string? TemplateName;
    public MeshShape Shape;
    public RigidbodyConstraints Freeze;
    public Vector2 Offset2;
    public Vector3 Offset;
    public Vector4 Offset4;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public SceneObject? Target;
    public Transform? TargetTransform;
    public Camera? View;
    public List<SceneObject> Points = new();
    public string[] Templates = Array.Empty<string>();
    public List<int> Numbers = new();
    public List<Vector3> Corners = new();
    /// <summary>
    /// Starts at 7 so that a null afterwards can only come from the file's "none", not from a field
    /// that was left alone.
    /// </summary>
    public int? Maybe = 7;
    public int Mask;
    public float Property { get; set; }
    /// <summary>
    /// Read-only on purpose: the mismatch table expects an assignment to it to be refused.
    /// </summary>
    public readonly int Fixed = 1;
    /// <summary>
    /// A dictionary is a type the arena format does not support, and the mismatch table relies on
    /// that.
    /// </summary>
    public Dictionary<string, int> Table = new();

    /// <summary>
    /// The -1 separates "Awake never ran" from "Awake ran before Count was set", which would leave
    /// 0.
    /// </summary>
    public int CountSeenAtAwake = -1;

    protected override void Awake() => CountSeenAtAwake = Count;
}

public class ArenaFieldSettingTests
{
    /// <summary>
    /// The index covers the engine, the game and this test assembly. Without the last one,
    /// "component ArenaFieldProbe" would be an unknown component.
    /// </summary>
    private static readonly ComponentTypeIndex Types =
        new(typeof(Component).Assembly, typeof(ArenaCatalog).Assembly, typeof(ArenaFieldProbe).Assembly);

    /// <summary>
    /// Runs both stages, parsing and then building, so a test sees an ArenaFormatException from
    /// either one. The name "Probe.arena" is only a label for messages, as the text comes from
    /// memory.
    /// </summary>
    private static (App app, SceneObject root) Build(string text)
    {
        var app = ArenaTestApps.WithTemplates();
        var root = ArenaBuilder.Build(app, ArenaParser.Parse(text, "Probe.arena"), Types);
        return (app, root);
    }

    /// <summary>
    /// Objects that are not named in the text get names the values can refer to: "start 0" becomes
    /// StartPosition0, and a drawn cell becomes its template name followed by x, y and z. In the
    /// row "_R" the R is at x=1 in layer 0, row 0, hence RaisedBlock_1_0_0. Cam and M1 are given to
    /// several fields to show that one name can resolve to an object, its transform or its camera,
    /// depending on the field's type.
    /// </summary>
    private const string Scene = """
        arena Probe
        legend
          _ = Floor
          R = RaisedBlock
          MeshRenderer.Color = #102030
        end
        layer y=0
          _R
        end
        start 0 at (0, 1, 0)
        marker M1 at (1, 2, 3)
        object Cam
          component Camera
        end
        object Probe
          component ArenaFieldProbe
            Count = 42
            Stamp = 1700000000000
            Speed = 6.5
            Ratio = -0.25
            Enabledish = true
            Label = "two words // not a comment"
            TemplateName = 2x_Bomb
            Shape = Cylinder
            Freeze = FreezeRotation | FreezePositionY
            Offset2 = (1, 2)
            Offset = (1.5, -2, 3)
            Offset4 = (1, 2, 3, 4)
            Turn = (0, 90, 0)
            Tint = (1, 0.5, 0)
            Target = Cam
            TargetTransform = M1
            View = Cam
            Points = [StartPosition0, M1, Floor_0_0_0]
            Templates = [Bomb_Prefab, "Grave_prefab_golub"]
            Numbers = [1, -2, 3]
            Corners = [(0, 0, 0), (12, 3, 10)]
            Maybe = none
            Mask = mask(10, 15)
            Property = 2.5
        end
        """;

    [Fact]
    public void Every_kind_of_value_reaches_its_field_before_the_component_wakes()
    {
        var (app, _) = Build(Scene);
        var p = app.FindFirst<ArenaFieldProbe>()!;
        var cam = app.Find("Cam")!;

        Assert.Equal((42, 1700000000000L, 6.5f, -0.25, true), (p.Count, p.Stamp, p.Speed, p.Ratio, p.Enabledish));
        // The value 42 at Awake proves the order: build the component, set its fields, then wake
        // it.
        Assert.Equal(42, p.CountSeenAtAwake);
        Assert.Equal("two words // not a comment", p.Label);
        Assert.Equal("2x_Bomb", p.TemplateName);
        Assert.Equal(MeshShape.Cylinder, p.Shape);
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, p.Freeze);
        Assert.Equal(new Vector2(1, 2), p.Offset2);
        Assert.Equal(new Vector3(1.5f, -2, 3), p.Offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.Offset4);
        // Turn is written as Euler degrees but stored as a quaternion, so the angle is converted
        // back and compared to three decimals.
        Assert.Equal(90f, VectorMath.ToEuler(p.Turn).Y, 3);
        Assert.Equal(new Color(1, 0.5f, 0), p.Tint);
        Assert.Same(cam, p.Target);
        Assert.Same(app.Find("M1")!.Transform, p.TargetTransform);
        Assert.Same(cam.GetComponent<Camera>(), p.View);
        Assert.Equal(new[] { "StartPosition0", "M1", "Floor_0_0_0" }, p.Points.Select(o => o.Name));
        Assert.Equal(new[] { "Bomb_Prefab", "Grave_prefab_golub" }, p.Templates);
        Assert.Equal(new[] { 1, -2, 3 }, p.Numbers);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(12, 3, 10) }, p.Corners);
        Assert.Null(p.Maybe);
        // The numbers in mask(...) are layer indexes, not bits: 10 and 15 give 1024 + 32768 =
        // 33792.
        Assert.Equal((1 << 10) | (1 << 15), p.Mask);
        Assert.Equal(2.5f, p.Property);
        Assert.Equal(new Vector3(1, 2, 3), app.Find("M1")!.Transform.Position);
    }

    [Fact]
    public void Legend_values_reach_the_first_matching_component_of_every_cell_of_that_character()
    {
        var (app, _) = Build(Scene);
        var raised = app.Find("RaisedBlock_1_0_0")!;
        var renderers = raised.GetComponentsInChildren<MeshRenderer>();
        // The block has more than one renderer. The legend colour goes to the first, and the
        // second must keep the colour its template gave it.
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), renderers[0].Color);
        Assert.Equal(SceneryTemplates.GrassTop, renderers[1].Color);
        // Floor cells of the other character keep their template's look.
        Assert.Contains(app.Find("Floor_0_0_0")!.GetComponent<MeshRenderer>()!.Color, new[] { SceneryTemplates.GrassLight, SceneryTemplates.GrassDark });
    }

    [Fact]
    public void An_object_made_from_a_template_has_its_own_components_set_rather_than_doubled()
    {
        var (app, _) = Build("""
            arena Probe
            object BigCrate : Crate
              position (3, 1, 4)
              scale (2, 2, 2)
              layer 15
              tag Breakable
              component BoxCollider
                Size = (1, 0.5, 1)
              component ArenaFieldProbe
                Count = 3
              component MeshRenderer
                Enabled = false
            end
            object Hidden
              parent BigCrate
              position (0, 1, 0)
              active false
            end
            """);
        var crate = app.Find("BigCrate")!;
        // The Crate template already has a BoxCollider, so the component line must change that
        // one. A second collider would leave the template's size in force beside the new one.
        Assert.Single(crate.GetComponents<BoxCollider>());
        Assert.Equal(new Vector3(1, 0.5f, 1), crate.GetComponent<BoxCollider>()!.Size);
        // Components of the template that the file does not mention must survive.
        Assert.NotNull(crate.GetComponent<CreatePowerUpAndDestroy_script>());
        Assert.False(crate.GetComponent<MeshRenderer>()!.Enabled); // a property, set on the template's own renderer
        Assert.Equal((new Vector3(3, 1, 4), new Vector3(2, 2, 2), 15, "Breakable"),
            (crate.Transform.Position, crate.Transform.LocalScale, crate.Layer, crate.Tag));
        var hidden = crate.Transform.Find("Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        // The parent's scale doubles the local height: 1 + 1 * 2 = 3 in y, while x and z stay at
        // the parent's 3 and 4.
        Assert.Equal(new Vector3(3, 3, 4), hidden.Transform.Position); // local position under the scaled parent
    }

    [Fact]
    public void An_animator_block_drives_the_machinery_that_names_it()
    {
        var (app, _) = Build("""
            arena Probe
            // A press that goes down one unit when its trigger fires, and comes back.
            animator PressCycle
              clip Down length=1 once
                . pos: 0=0,3,0; 0.5=0,2,0; 1=0,3,0
              state Idle default
              state Down clip=Down
              transition Idle -> Down trigger=Anim1
              transition Down -> Idle exit=1
            end
            object Press1
              position (0, 3, 0)
              component Animator
                Controller = PressCycle
            end
            object Press2
              position (0, 3, 0)
              component Animator
                Controller = PressCycle
            end
            """);
        var press1 = app.Find("Press1")!;
        var animator = press1.GetComponent<Animator>()!;
        // Both presses share one controller object, so the current state and the triggers have to
        // live in the Animator. The last assertion depends on this.
        Assert.Same(app.Find("Press2")!.GetComponent<Animator>()!.Controller, animator.Controller);
        app.Run(5);
        Assert.Equal("Idle", animator.CurrentState);
        animator.SetTrigger("Anim1");
        // 30 steps of 1/60 second make half a second, the moment when the clip's keys put the
        // press at y=2. The range below leaves room for a transition that starts a frame late.
        app.Run(30, 1f / 60f);
        Assert.Equal("Down", animator.CurrentState);
        Assert.InRange(press1.Transform.Position.Y, 1.9f, 2.3f);
        // Press2 was never triggered, so it stays at its height of 3 although its twin has moved.
        Assert.Equal(3f, app.Find("Press2")!.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Pairs one assignment with the message that follows the line number. 3000000000 is whole but
    /// above the Int32 maximum of 2147483647, so it gets a different message from 1.5. List items
    /// count from 0, which makes x in [1, x] item 1. "Points = Cam" is refused for not being a list
    /// before the name matters, since the text built around it has no object Cam.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "Count = 1.5", "ArenaFieldProbe.Count: 1.5 is not a whole number" },
        { "Count = 3000000000", "ArenaFieldProbe.Count: 3000000000 does not fit a Int32" },
        { "Count = (1, 2)", "ArenaFieldProbe.Count: expected a number, found a tuple of 2" },
        { "Offset = (1, 2)", "ArenaFieldProbe.Offset: expected a Vector3 (3 numbers in parentheses), found a tuple of 2" },
        { "Numbers = [1, x]", "ArenaFieldProbe.Numbers: item 1: expected a number, found x" },
        { "Points = Cam", "ArenaFieldProbe.Points: expected a list [a, b, ...], found Cam" },
        { "View = Plain", "ArenaFieldProbe.View: 'Plain' has no Camera" },
        { "Fixed = 2", "ArenaFieldProbe.Fixed: ArenaFieldProbe.Fixed is read-only" },
        { "Table = [1]", "ArenaFieldProbe.Table: fields of type Dictionary`2 cannot be set from an arena file" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_that_does_not_fit_its_field_names_the_field_and_the_line(string assignment, string expected)
    {
        var text = $"arena Probe\nobject Plain\nend\nobject P\n  component ArenaFieldProbe\n    {assignment}\nend\n";
        var e = Assert.Throws<ArenaFormatException>(() => Build(text));
        Assert.Equal($"Probe.arena:6: {expected}", e.Message);
    }
}
