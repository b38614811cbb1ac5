/*
 * Feeds broken arena texts to the loader and compares the whole error message. The cases fall into
 * two tables, matching the two stages of loading. The first holds texts the parser must refuse by
 * itself, without an app. The second holds texts that parse but ask for a component, field,
 * template, object or parent link that the builder cannot provide. Build failures must also leave
 * the app's world as it was.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>Malformed arena files, each with the message it must give: file, line, what is wrong.</summary>
public class ArenaFormatErrorTests
{
    private const string Legend = "arena Bad\nlegend\n  _ = Floor\n  B = Crate\nend\n";

    public static TheoryData<string, string> ParseErrors => new()
    {
        { Legend + "layer y=0\n  ___\n  _x_\nend\n", "Bad.arena:8: unknown legend character 'x' in layer y=0, row 1, column 1" },
        { Legend + "layer y=0\n  ___\n  __\nend\n", "Bad.arena:8: row 1 of layer y=0 is 2 cells wide, row 0 is 3" },
        { Legend + "layer y=0\n  ___\n  _ _\nend\n", "Bad.arena:8: row 1 of layer y=0 has a space: use '.' for an empty cell" },
        { Legend + "layer y=0\n  ___\nend\nlayer y=1\n  ..\nend\n", "Bad.arena:9: layer y=1 is 2 by 1 cells, layer y=0 is 3 by 1" },
        { Legend + "layer y=0\n  ___\nend\nlayer y=0\n  ___\nend\n", "Bad.arena:9: layer y=0 is drawn twice (first on line 6)" },
        { Legend + "layer 1\n  ___\nend\n", "Bad.arena:6: expected 'layer y=N' with a whole number N, found 'layer 1'" },
        { Legend + "layer y=0\n  ___\n", "Bad.arena:6: layer y=0 is not closed by 'end'" },
        { "arena Bad\nlegend\n  _ = Floor\n", "Bad.arena:2: the legend block is not closed by 'end'" },
        { "arena Bad\nlegend\n  . = Floor\nend\n", "Bad.arena:3: '.' always means an empty cell and cannot be redefined" },
        { "arena Bad\nlegend\n  3 = Floor\nend\n", "Bad.arena:3: '3' is a start point and cannot be redefined" },
        { "arena Bad\nlegend\n  _ = Floor\n  _ = Crate\nend\n", "Bad.arena:4: legend character '_' is defined twice (first on line 3)" },
        { "arena Bad\nlegend\n  # = OuterWall *0\nend\n", "Bad.arena:3: '*0' is not a stack height: write '*2' for two cells high" },
        { "arena Bad\nlegend\n  # = OuterWall *2,\nend\n", "Bad.arena:3: legend character '#' names no template" },
        { "arena Bad\nlegend\n  # = OuterWall tall\nend\n", "Bad.arena:3: unexpected 'tall' after template 'OuterWall' (only a stack height such as '*2' may follow)" },
        { "arena Bad\nlegend\n  Camera.FieldOfView = 3\nend\n", "Bad.arena:3: 'Camera.FieldOfView' has no legend entry above it to belong to" },
        { "arena Bad\nlegend\n  # = OuterWall *2\n  B = Crate\nend\nlayer y=0\n  #\nend\nlayer y=1\n  B\nend\n", "Bad.arena:10: cell (0, 1, 0) gets 'B' but '#' from line 7 already fills it" },
        { Legend + "layer y=1\n  1..\nend\n", "Bad.arena:7: start points must be numbered from 0 without gaps, but start point 0 is missing" },
        { Legend + "layer y=1\n  0..\nend\nstart 0 at (2, 1, 0)\n", "Bad.arena:9: start point 0 is placed twice (first on line 7)" },
        { "arena Bad\nstart 0 at (1, 1)\n", "Bad.arena:2: expected (x, y, z), found '(1, 1)'" },
        { "legend\nend\n", "Bad.arena: the 'arena NAME' line is missing" },
        { "arena Bad\narena Other\n", "Bad.arena:2: 'arena' is given twice (first on line 1)" },
        { "arena Bad\nbuild 0\n", "Bad.arena:2: build index 0 is not an arena's: index 0 is the menu, arenas start at 1" },
        { "arena Bad\nbuild one\n", "Bad.arena:2: build index 'one' is not a whole number" },
        { "arena Bad\nambient blue\n", "Bad.arena:2: 'blue' is not a colour (use #rrggbb)" },
        { "arena Bad\nsky #ffffff\nsky #000000\n", "Bad.arena:3: 'sky' is given twice (first on line 2)" },
        { "arena Bad\nground earth\n", "Bad.arena:2: 'earth' is not a colour (use #rrggbb)" },
        { "arena Bad\nroad -5\n", "Bad.arena:2: road threshold -5 is negative: it is the GO points from which the arena can be chosen" },
        { "arena Bad\nroad 10\nroad 20\n", "Bad.arena:3: 'road' is given twice (first on line 2)" },
        { "arena Bad\ncolumns 13\n", "Bad.arena:2: unknown line 'columns 13': expected arena, build, music, road, ambient, sky, ground, legend, layer, object, start, marker or animator" },
        { "arena Bad\nend\n", "Bad.arena:2: 'end' without a block to close" },
        { "arena Bad\nanimator Press\n  clip Down\nend\n", "Bad.arena:3: animator 'Press': clip 'Down' needs length=" },
        { "arena Bad\nanimator Press\n  // the press goes down\n  clip Down length=1 once\n    . spin: 0=0,0,0\nend\n", "Bad.arena:5: animator 'Press': unknown property 'spin' (pos, rot, scale or active)" },
        { "arena Bad\nanimator Press\n  clip Down length=1\n", "Bad.arena:2: animator 'Press' is not closed by 'end'" },
        { "arena Bad\nanimator Press\n  clip Down length=1\nend\nanimator Press\n  clip Up length=1\nend\n", "Bad.arena:5: animator 'Press' is defined twice (first on line 2)" },
        { "arena Bad\nobject A\n  FieldOfView = 3\nend\n", "Bad.arena:3: field line 'FieldOfView = 3' needs a 'component' line above it" },
        { "arena Bad\nobject A\n  component Camera\n    FieldOfView = (1, 2\nend\n", "Bad.arena:4: FieldOfView: '(1, 2' is missing its closing ')'" },
        { "arena Bad\nobject A\n  component Camera\n    Background = #12345\nend\n", "Bad.arena:4: Background: '#12345' is not a colour (use #rrggbb or #rrggbbaa)" },
        { "arena Bad\nobject A\n  component Camera\n  component Camera\nend\n", "Bad.arena:4: component Camera is listed twice for 'A'" },
        { "arena Bad\nobject A\n  position (1, 2, 3)\n  position (1, 2, 3)\nend\n", "Bad.arena:4: 'position' is given twice for 'A' (first on line 3)" },
        { "arena Bad\nobject A\n  layer 40\nend\n", "Bad.arena:3: layer 40 is outside 0 to 31" },
        { "arena Bad\nobject A\n  colour red\nend\n", "Bad.arena:3: unknown line 'colour red' in object 'A': expected parent, position, rotation, scale, layer, tag, active, component or 'Field = value'" },
        { "arena Bad\nobject A\n", "Bad.arena:2: object 'A' is not closed by 'end'" },
        { "arena Bad\nobject A B\nend\n", "Bad.arena:2: 'A B' is not a name for an object (letters, digits, '_', '-' and '.' only)" },
        { "arena Bad\nobject A\nend\nmarker A at (0, 0, 0)\n", "Bad.arena:2: the name 'A' is already used on line 4" },
        { "arena Bad\nobject Arena\nend\n", "Bad.arena:2: the name 'Arena' is kept for the arena's root object" },
        { Legend + "layer y=0\n  _\nend\nobject Floor_0_0_0\nend\n", "Bad.arena:9: the name 'Floor_0_0_0' is already used on line 7" },
        { "arena Bad\nobject A\n  parent Nowhere\nend\n", "Bad.arena:3: parent 'Nowhere' of 'A' is not an object of this arena" },
    };

    /// <summary>
    /// Each row is a separate test case, so one wrong message does not hide the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParseErrors))]
    public void A_malformed_file_names_the_line_and_the_mistake(string text, string expected)
    {
        // The text is parsed from memory and "Bad.arena" only labels the messages. No app takes
        // part, so these mistakes must be found without knowing which templates or components
        // exist.
        var e = Assert.Throws<ArenaFormatException>(() => ArenaParser.Parse(text, "Bad.arena"));
        // The match is exact, including line numbers and the lists of allowed words. Adding a new
        // keyword to the format therefore means updating the "expected ..." messages in the table
        // too.
        Assert.Equal(expected, e.Message);
        // The file name is also available by itself, even for the missing 'arena NAME' line, whose
        // message has no line number.
        Assert.Equal("Bad.arena", e.File);
    }

    public static TheoryData<string, string> BuildErrors => new()
    {
        { "arena Bad\nobject A\n  component NoSuchThing\nend\n", "Bad.arena:3: unknown component NoSuchThing" },
        { "arena Bad\nobject A\n  component camera\nend\n", "Bad.arena:3: unknown component camera (did you mean Camera?)" },
        { "arena Bad\nobject A\n  component Camera\n    Fov = 3\nend\n", "Bad.arena:4: Camera.Fov: Camera has no field 'Fov'" },
        { "arena Bad\nobject A\n  component Camera\n    fieldOfView = 3\nend\n", "Bad.arena:4: Camera.fieldOfView: Camera has no field 'fieldOfView' (did you mean 'FieldOfView'?)" },
        { "arena Bad\nobject A\n  component Camera\n    FieldOfView = \"wide\"\nend\n", "Bad.arena:4: Camera.FieldOfView: expected a number, found \"wide\"" },
        { "arena Bad\nobject A\n  component Camera\n    Background = (1, 0)\nend\n", "Bad.arena:4: Camera.Background: expected a colour (#rrggbb, a colour name or (r, g, b) in 0..1), found a tuple of 2" },
        { "arena Bad\nobject A\n  component MeshRenderer\n    Shape = Cubes\nend\n", "Bad.arena:4: MeshRenderer.Shape: 'Cubes' is not a MeshShape value (Cube, Sphere, Cylinder, Capsule, Cone, Plane, Custom)" },
        { "arena Bad\nobject A\n  component MeshRenderer\n    Static = yes\nend\n", "Bad.arena:4: MeshRenderer.Static: expected true or false, found yes" },
        { "arena Bad\nobject A\n  component Rigidbody\n    Constraints = FreezeRotation | Wobble\nend\n", "Bad.arena:4: Rigidbody.Constraints: 'Wobble' is not a RigidbodyConstraints value (None, FreezePositionX, FreezePositionY, FreezePositionZ, FreezePosition, FreezeRotationX, FreezeRotationY, FreezeRotationZ, FreezeRotation, FreezeAll)" },
        { "arena Bad\nobject A\n  component CreatePowerUpAndDestroy_script\n    ObjectToEnableDownTerrain = Nowhere\nend\n", "Bad.arena:4: CreatePowerUpAndDestroy_script.ObjectToEnableDownTerrain: no object named 'Nowhere' in this arena" },
        { "arena Bad\nobject A\n  component Animator\n    Controller = Press\nend\n", "Bad.arena:4: Animator.Controller: no animator named 'Press' in this arena" },
        { "arena Bad\nobject A : NoTemplate\nend\n", "Bad.arena:2: no object template named 'NoTemplate' is registered" },
        { "arena Bad\nlegend\n  x = Barrel\nend\n", "Bad.arena:3: no object template named 'Barrel' is registered" },
        { "arena Bad\nlegend\n  B = Crate\n  Camera.FieldOfView = 3\nend\nlayer y=0\n  B\nend\n", "Bad.arena:4: legend 'B' (Crate) has no Camera for 'Camera.FieldOfView'" },
        { "arena Bad\nobject A\n  parent B\nend\nobject B\n  parent A\nend\n", "Bad.arena:6: 'B' cannot be a child of 'A': that would make a loop of parents" },
    };

    /// <summary>
    /// Takes both steps of a real load, but expects only the second to fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuildErrors))]
    public void A_file_that_does_not_fit_the_game_fails_at_load_and_leaves_nothing_behind(string text, string expected)
    {
        // The scenery templates must be registered, or the cases that use Crate would stop at an
        // unknown template instead of the mistake they are about.
        var app = ArenaTestApps.WithTemplates();
        // Taken before the build, because the app may already hold objects of its own. The check
        // is that the number does not change, not that it is zero.
        var before = app.World.Objects.Count;
        // Parsing stays outside Assert.Throws. If the parser refused the text, the test would fail
        // here instead of taking a parse error for the expected build error.
        var file = ArenaParser.Parse(text, "Bad.arena");
        // No component index is passed, so the builder uses its default one, unlike the field
        // setting tests, which add their own assembly.
        var e = Assert.Throws<ArenaFormatException>(() => ArenaBuilder.Build(app, file));
        Assert.Equal(expected, e.Message);
        // One step runs before counting, so objects whose removal is completed only during a frame
        // are gone by then.
        app.Step(1f / 60f);
        Assert.Equal(before, app.World.Objects.Count);
        // The count alone could hide one object lost and another gained, so the arena's root is
        // looked up as well.
        Assert.Null(app.Find(ArenaFile.RootName));
    }
}
