/*
 * Drives Controller_Script_2 on a headless App by setting fingers or keys, stepping one frame, and
 * reading back the input axes, the camera or the bomb timer. Each test builds its own Rig: without
 * a stick a finger steers toward the ground point under it, with a stick the offset from the
 * stick's screen centre counts. Touch points come mostly from the rig's camera through ScreenOf,
 * or from the stick's ScreenPoint, so they follow the camera placement. Frame and Keys state the
 * whole input of one frame, and whatever they don't name is up.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Game.Tests.core;

/// <summary>The controller's input side: fingers, the tap scheme, the stick sectors, keys, camera turns.</summary>
public class ControllerInputTests
{
    private sealed class Rig
    {
        public readonly App App = new(new AppOptions { Headless = true, Seed = 5, Log = new MemoryLog() });
        public readonly Controller_Script_2 Controller;
        public readonly SceneObject Character;
        public readonly Camera Camera;
        /// <summary>
        /// Null unless the rig was built with withStick, so only the stick tests may use it.
        /// </summary>
        public StickBombCallScript? Stick;

        public Rig(bool withStick = false)
        {
            var rig = App.CreateObject("CameraRig");
            var camObj = App.CreateObject("MainCamera", rig.Transform);
            camObj.Tag = "MainCamera";
            Camera = camObj.AddComponent<Camera>();
            // Equal x and z offsets put the camera on a world diagonal, looking at the origin.
            // That is why a straight screen push walks diagonally in the world and a diagonal push
            // walks along one axis. The camera-turn test also starts from this local position.
            camObj.Transform.LocalPosition = new Vector3(-8, 12, -8);
            camObj.Transform.LookAt(Vector3.Zero);
            var gm = App.CreateObject("GameManagerObject").AddComponent<GameManager_script>();
            if (withStick)
            {
                var stickObj = App.CreateObject("StickRight");
                Stick = stickObj.AddComponent<StickBombCallScript>();
                // Each name serves as the child's name and as the StickBombCallScript field that
                // receives it. The spelling has to match a public field, since GetField returns
                // null for any other name and the test would stop with an exception.
                foreach (var name in new[] { "ArorowUp", "ArorowDown", "ArorowLeft", "ArorowRight", "ArorowUpLeft", "ArorowDownLeft", "ArorowUpRight", "ArorowDownRight" })
                {
                    var a = App.CreateObject(name, stickObj.Transform);
                    // Hidden at the start, so an arrow found active later was switched on by the
                    // stick.
                    a.SetActive(false);
                    typeof(StickBombCallScript).GetField(name)!.SetValue(Stick, a);
                }
                // The stick stands in the world where the screen point (1000, 200) is, in front of the camera.
                stickObj.Transform.Position = Camera.ScreenToWorldPoint(new Vector3(1000, 200, StickBombCallScript.WorldDepth));
                gm.StickRightObj = stickObj;
            }
            Character = App.CreateObject("PlayerID_test");
            Character.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
            Character.Add(new Rigidbody { UseGravity = false, IsKinematic = true }); // no floor here: input only
            Character.AddComponent<CenterPositions_script>();
            Character.AddComponent<playerSetup_script>();
            Character.Transform.Position = new Vector3(0, 0.5f, 0);
            gm.LocalPlayerObject = Character;
            // Added last, once the camera, the game manager and the character's other parts are in
            // place. The empty frame that follows lets the controller run once with no finger down
            // before a test gives it input.
            Controller = Character.AddComponent<Controller_Script_2>();
            Frame();
        }

        /// <summary>One frame with the given fingers down (id, screen point); fingers not named are lifted.</summary>
        public void Frame(params (int id, Vector2 at)[] fingers)
        {
            App.Input.BeginFrame();
            // The ids are copied to an array first, so releasing a finger can't disturb the loop
            // over the dictionary. Example: after a frame with fingers 1 and 2, Frame((2, p))
            // releases 1 and leaves 2 down.
            foreach (var id in App.Input.Fingers.Keys.ToArray())
                if (fingers.All(f => f.id != id)) App.Input.ReleaseFinger(id);
            foreach (var (id, at) in fingers) App.Input.SetFinger(id, at);
            App.Step(1 / 60f);
        }

        /// <summary>
        /// Writes the state of every key code, so keys held in the frame before are released unless
        /// passed again; Keys() with no argument lifts them all.
        /// </summary>
        public void Keys(params KeyCode[] keys)
        {
            App.Input.BeginFrame();
            foreach (KeyCode k in Enum.GetValues<KeyCode>()) App.Input.SetKey(k, keys.Contains(k));
            App.Step(1 / 60f);
        }

        /// <summary>
        /// Projects a world point with the rig's camera and drops the depth, giving the pixel a
        /// finger must touch to hit that point.
        /// </summary>
        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
    }

    [Fact]
    public void First_finger_down_steers_and_the_second_takes_over_when_it_lifts()
    {
        var r = new Rig();
        var east = r.ScreenOf(new Vector3(5, 0.5f, 0));
        var north = r.ScreenOf(new Vector3(0, 0.5f, 5));
        r.Frame((1, east));
        // Finger 2 touches north while finger 1 still holds east. The result stays (1, 0), so the
        // finger that came first keeps control until it lifts.
        r.Frame((1, east), (2, north));
        Assert.Equal((1f, 0f), (r.Controller.InputX, r.Controller.InputZ));
        r.Frame((2, north)); // finger 1 lifts this frame: finger 2 steers at once
        Assert.Equal((0f, 1f), (r.Controller.InputX, r.Controller.InputZ));
        Assert.False(r.Controller.TapBeganByFingerId.ContainsKey(1));
        r.Frame();
        Assert.Equal((0f, 0f), (r.Controller.InputX, r.Controller.InputZ));
        Assert.Empty(r.Controller.TapBeganByFingerId);
    }

    /// <summary>
    /// dx and dz are the tapped ground point relative to the character at the origin. The direction
    /// is snapped, not proportional: (-5, 1) leans little enough to become pure -x, while (-3, 2)
    /// falls in the diagonal band and gives 0.7071 on both axes, a vector of length 1.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 1f, 0f)]          // far along x: straight
    [InlineData(-5f, 1f, -1f, 0f)]
    [InlineData(1f, -5f, 0f, -1f)]
    [InlineData(3f, 3f, 0.7071f, 0.7071f)] // inside the diagonal band
    [InlineData(-3f, 2f, -0.7071f, 0.7071f)]
    [InlineData(0.5f, -0.5f, 0f, 0f)]     // the dead zone stops the character
    public void Tap_scheme_steers_toward_the_tapped_ground(float dx, float dz, float expectX, float expectZ)
    {
        var r = new Rig();
        r.Frame((3, r.ScreenOf(new Vector3(2, 0.5f, 0)))); // some earlier input
        // Finger 3 stays down and moves, so this is a drag and not a new press. For the dead-zone
        // row that means the controller has to stop a steering finger.
        r.Frame((3, r.ScreenOf(new Vector3(dx, 0.5f, dz))));
        Assert.Equal(expectX, r.Controller.InputX, 3);
        Assert.Equal(expectZ, r.Controller.InputZ, 3);
    }

    [Fact]
    public void Tap_on_the_character_places_a_bomb_and_a_tap_far_away_does_not()
    {
        var r = new Rig();
        var setup = r.Character.GetComponent<playerSetup_script>()!;
        r.Frame((1, r.ScreenOf(r.Character.Position)));
        // The timer is the trace a placed bomb leaves: it is zero until the first one and keeps
        // its value when a later tap places nothing.
        long placed = setup.LastBombDeployTimer;
        Assert.NotEqual(0, placed);
        // Lifts finger 1, so the corner touch that follows is a fresh tap by another finger and
        // not a drag.
        r.Frame();
        r.Frame((2, new Vector2(5, 5)));
        Assert.Equal(placed, setup.LastBombDeployTimer);
    }

    /// <summary>
    /// px and py are pixels from the stick's centre, with y pointing up. A small drift such as 5
    /// beside 60 stays in the straight sector, while equal parts such as 40 and 40 land in a
    /// diagonal one.
    /// </summary>
    [Theory]
    [InlineData(60f, 0f, "ArorowRight")]
    [InlineData(-60f, 5f, "ArorowLeft")]
    [InlineData(5f, 60f, "ArorowUp")]
    [InlineData(0f, -60f, "ArorowDown")]
    [InlineData(40f, 40f, "ArorowUpRight")]
    [InlineData(-40f, -40f, "ArorowDownLeft")]
    [InlineData(-40f, 40f, "ArorowUpLeft")]
    [InlineData(40f, -40f, "ArorowDownRight")]
    public void Stick_sorts_the_push_into_eight_screen_sectors(float px, float py, string arrow)
    {
        var r = new Rig(withStick: true);
        var stick = r.Stick!;
        var centre = stick.ScreenPoint();
        r.Frame((1, centre + new Vector2(px, py)));
        Assert.Equal(arrow, stick.ArorowEnabled?.Name);
        Assert.True(stick.ArorowEnabled!.ActiveSelf);
        bool straight = arrow is "ArorowRight" or "ArorowLeft" or "ArorowUp" or "ArorowDown";
        // Only magnitudes are compared below, so this test settles whether a sector walks on a
        // diagonal or an axis, not toward which end.
        var (x, z) = (r.Controller.InputX, r.Controller.InputZ);
        if (straight)
        {
            // A straight screen push walks the diagonal of the world.
            Assert.Equal(0.7071f, MathF.Abs(x), 3);
            Assert.Equal(0.7071f, MathF.Abs(z), 3);
        }
        else
        {
            // A screen diagonal walks along one world axis.
            Assert.True((MathF.Abs(x) == 1 && z == 0) || (x == 0 && MathF.Abs(z) == 1), $"got ({x}, {z})");
        }
    }

    [Fact]
    public void Finger_too_far_from_the_stick_stops_and_hides_the_highlight()
    {
        var r = new Rig(withStick: true);
        var centre = r.Stick!.ScreenPoint();
        r.Frame((1, centre + new Vector2(60, 0)));
        Assert.NotNull(r.Stick.ArorowEnabled);
        // The finger is moved and not lifted, so distance alone has to stop the character and
        // clear the highlight.
        r.Frame((1, centre + new Vector2(r.App.Screen.Width / 3, 0)));
        Assert.Equal((0f, 0f), (r.Controller.InputX, r.Controller.InputZ));
        Assert.Null(r.Stick.ArorowEnabled);
        // The reach is checked upward too, one pixel past a fifth of the screen height. The input
        // is already zero here, so the point must not start new steering.
        r.Frame((1, centre + new Vector2(0, r.App.Screen.Height / 5 + 1)));
        Assert.Equal((0f, 0f), (r.Controller.InputX, r.Controller.InputZ));
    }

    /// <summary>
    /// Expected values come from a second rig driven by touch, not from literals. If the sectors
    /// change, both sides move together, and the test fails only when keys and fingers disagree.
    /// </summary>
    [Fact]
    public void Keys_push_the_stick_through_the_same_sectors()
    {
        var touch = new Rig(withStick: true);
        var keys = new Rig(withStick: true);
        var centre = touch.Stick!.ScreenPoint();
        var cases = new (KeyCode[] keys, Vector2 push)[]
        {
            (new[] { KeyCode.Up }, new Vector2(0, 1)),
            (new[] { KeyCode.D }, new Vector2(1, 0)),
            (new[] { KeyCode.Up, KeyCode.Right }, new Vector2(1, 1)),
            (new[] { KeyCode.S, KeyCode.A }, new Vector2(-1, -1)),
        };
        foreach (var (k, push) in cases)
        {
            // Scales the unit push to the pixel offset the keys stand for. Up with Right, (1, 1),
            // becomes KeyPushPixels on both axes, the same point a finger would touch.
            touch.Frame((1, centre + push * Controller_Script_2.KeyPushPixels));
            keys.Keys(k);
            Assert.Equal(touch.Controller.InputX, keys.Controller.InputX, 4);
            Assert.Equal(touch.Controller.InputZ, keys.Controller.InputZ, 4);
            Assert.Equal(touch.Stick.ArorowEnabled?.Name, keys.Stick!.ArorowEnabled?.Name);
            // Both rigs let go between cases, so each case starts from no input and no leftover
            // direction can make a comparison pass.
            touch.Frame();
            keys.Keys();
        }
    }

    [Fact]
    public void Input_changes_recentre_the_character()
    {
        var r = new Rig();
        r.Character.GetComponent<CenterPositions_script>()!.Enabled = false; // only the controller's calls snap
        r.Character.Transform.Position = new Vector3(0.3f, 0.5f, 0.2f);
        // A frame without any change of input must leave the character at 0.3, off the cell
        // centre. This shows that the snap below is caused by the new input.
        r.Frame();
        Assert.Equal(0.3f, r.Character.Position.X, 4);
        r.Frame((1, r.ScreenOf(new Vector3(5, 0.5f, 0))));
        // Going from no input to steering moves (0.3, 0.2) to the cell centre (0, 0) and keeps the
        // height of 0.5. X is rounded to four decimals before the comparison; Y and Z have to
        // match exactly.
        Assert.Equal(Vector3.Zero with { Y = 0.5f }, r.Character.Position with { X = MathF.Round(r.Character.Position.X, 4) });
    }

    [Fact]
    public void Four_quarter_turns_circle_the_character_and_come_back_exactly()
    {
        var r = new Rig();
        var cam = r.Camera.Transform;
        var start = cam.LocalPosition;
        // Each right turn flips the sign of one horizontal axis, so four of them visit the corners
        // of a square and end where they began. The comparison is exact: a turn has to finish on
        // the corner itself, or small errors would add up from turn to turn.
        var expected = new[]
        {
            new Vector3(8, 12, -8), new Vector3(8, 12, 8), new Vector3(-8, 12, 8), new Vector3(-8, 12, -8),
        };
        foreach (var target in expected)
        {
            r.Controller.RotateCamera("right");
            r.Controller.RotateCamera("right"); // dropped: a turn is running
            Assert.False(r.Controller.CameraRotateDone);
            Assert.True(r.App.RunUntil(() => r.Controller.CameraRotateDone, 2f));
            Assert.Equal(target, cam.LocalPosition);
            // The camera still looks at the character's spot.
            var toCentre = Vector3.Normalize(-cam.Position);
            // A dot product above 0.999 allows the view to miss the centre by about 2.6 degrees.
            Assert.True(Vector3.Dot(toCentre, cam.Forward) > 0.999f);
        }
        Assert.Equal(start, cam.LocalPosition);
        Assert.Equal((1003, 1004), (r.Controller.x_rotate_stepen, r.Controller.z_rotate_stepen));

        // A left turn undoes a right one: from (-8, -8) it goes back to (-8, 8), the corner
        // visited just before the last right turn.
        r.Controller.RotateCamera("left");
        Assert.True(r.App.RunUntil(() => r.Controller.CameraRotateDone, 2f));
        Assert.Equal(new Vector3(-8, 12, 8), cam.LocalPosition);
        // A word that names no turn starts nothing, so the done flag stays true and later turns
        // aren't blocked.
        r.Controller.RotateCamera("up");
        Assert.True(r.Controller.CameraRotateDone);
    }

    [Fact]
    public void Camera_turn_changes_the_cloud_panels_speed_and_restores_it()
    {
        var r = new Rig();
        var panel = r.App.CreateObject("CloudBG_CanvasPanel03").AddComponent<MenuBgMove>();
        // The current speed and the saved normal speed start equal, because the saved one is what
        // the end of a turn should bring back.
        panel.speed = panel.speed_normal_saved = 10;
        r.Controller.CloudBG_CanvasPanel03 = panel.SceneObject;
        r.Controller.PanelSpeed03 = 4;
        r.Frame();
        r.Controller.RotateCamera("right");
        // The change is visible as soon as RotateCamera returns: a right turn subtracts
        // PanelSpeed03, 10 - 4 = 6, and a left turn adds it, 10 + 4 = 14. The first turn has to
        // finish before the second call, since a call made during a turn is dropped.
        Assert.Equal(6, panel.speed);
        Assert.True(r.App.RunUntil(() => r.Controller.CameraRotateDone, 2f));
        Assert.Equal(10, panel.speed);
        r.Controller.RotateCamera("left");
        Assert.Equal(14, panel.speed);
    }

    [Fact]
    public void Short_bomb_button_press_places_a_bomb_and_a_long_one_does_not()
    {
        var r = new Rig(withStick: true);
        var button = r.App.CreateObject("BombButtonRight").AddComponent<ButtonPressDownScript>();
        button.StickBombCallScriptComp = r.Stick;
        var setup = r.Character.GetComponent<playerSetup_script>()!;
        button.OnPointerDown(new PointerEvent());
        r.App.Run(12); // 0.2 s
        button.OnPointerUp(new PointerEvent());
        long placed = setup.LastBombDeployTimer;
        Assert.NotEqual(0, placed);
        button.OnPointerDown(new PointerEvent());
        r.App.Run(24); // 0.4 s
        button.OnPointerUp(new PointerEvent());
        // An unchanged timer means the long press placed nothing. The test puts the limit
        // somewhere between 0.2 and 0.4 seconds and leaves its exact value open.
        Assert.Equal(placed, setup.LastBombDeployTimer);
    }

    [Fact]
    public void A_manipulated_speed_is_held_at_the_most_power_ups_give()
    {
        var r = new Rig();
        r.Controller.speed = 8;
        r.Frame();
        Assert.Equal(8, r.Controller.speed);
        // The field itself accepts any number; the cut to StatLimits.MaxSpeed happens while the
        // next frame runs. A speed within the limit, like the 8 above, passes through unchanged.
        r.Controller.speed = 500;
        r.Frame();
        Assert.Equal(StatLimits.MaxSpeed, r.Controller.speed);
    }
}
