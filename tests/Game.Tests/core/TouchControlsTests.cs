/*
 * Drives the on-screen controls with simulated fingers and mouse in an offline arena and checks
 * what reaches the controller, the camera and the scene. Match stores the control scheme, loads
 * the arena with a camera and press-counting probes, and its Start runs the countdown, after which
 * the controls show. Simulated input passes through Frame, which opens an input frame, applies the
 * input and steps the app once. A press taken by a widget must leave the probes' total at zero.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>The on-screen controls of an arena, pressed the way a finger or the mouse presses them: which show per
/// control scheme, the stick steering the local character, the bomb and turn buttons, and presses kept off the arena.</summary>
public class TouchControlsTests
{
    /// <summary>Counts the presses that reach a scene object.</summary>
    private sealed class PressProbe : Component
    {
        /// <summary>
        /// Goes up once per press, however many frames the finger stays down.
        /// </summary>
        public int Presses;
        public override void OnPointerDown(PointerEvent e) => Presses++;
    }

    private sealed class Match
    {
        public readonly Phone Phone;
        public readonly GameManager_script Gm;
        public readonly PressProbe Backdrop;
        public App App => Phone.App;
        public Controller_Script_2 Controller => Gm.LocalPlayerObject!.GetComponent<Controller_Script_2>()!;

        public Match(string control)
        {
            // Filled by the arena setup callback while the arena loads, so Backdrop can be
            // assigned only after LoadArena.
            PressProbe? probe = null;
            Phone = new Phones(1, p =>
            {
                // Stored before the world is installed and the arena loaded, so the chosen scheme
                // is in place when the match sets up its controls.
                p.App.Settings.SetString("Control", control);
                MatchWorld.Install(p, arenaSetup: _ => probe = AddCameraAndBackdrop(p.App));
            })[0];
            Phone.LoadArena(offline: true);
            Phone.App.Run(2);
            Gm = Phone.Match()!;
            Backdrop = probe!;
        }

        /// <summary>A main camera looking down at the start point, and a wide board far below that every press
        /// missing the interface lands on.</summary>
        private static PressProbe AddCameraAndBackdrop(App app)
        {
            var rig = app.CreateObject("CameraRig");
            var cam = app.CreateObject("MainCamera", rig.Transform);
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.Transform.LocalPosition = new Vector3(-8, 12, -8);
            cam.Transform.LookAt(Vector3.Zero);
            var board = app.CreateObject("Backdrop");
            board.Transform.Position = new Vector3(0, -40, 0);
            board.Add(new BoxCollider { Size = new Vector3(2000, 1, 2000) });
            // The ground lies between the camera and the board and would catch presses meant for
            // it, so it gets a probe too and ArenaPresses adds up both.
            app.Find("Ground")!.AddComponent<PressProbe>();
            return board.AddComponent<PressProbe>();
        }

        public int ArenaPresses => Backdrop.Presses + App.Find("Ground")!.GetComponent<PressProbe>()!.Presses;

        /// <summary>
        /// Waits for the controller as well as the match, because steering checks need it enabled.
        /// Call this before pressing anything; without it the sticks and bomb buttons are still
        /// hidden.
        /// </summary>
        public void Start() => Assert.True(App.RunUntil(() => Gm.GameStarted && Controller.Enabled, 7));

        /// <summary>Frames with one finger down at <paramref name="at"/>, then one frame with it lifted.</summary>
        public void Finger(Vector2 at, int frames)
        {
            for (int i = 0; i < frames; i++) Frame(() => App.Input.SetFinger(1, at));
            Frame(() => App.Input.ReleaseFinger(1));
        }

        public void Mouse(Vector2 at, int frames)
        {
            for (int i = 0; i < frames; i++) Frame(() => App.Input.SetMouse(at, true));
            Frame(() => App.Input.SetMouse(at, false));
        }

        /// <summary>
        /// The order matters: input is set after BeginFrame and before Step, so the step works on
        /// the input of its own frame.
        /// </summary>
        public void Frame(Action? input = null)
        {
            App.Input.BeginFrame();
            input?.Invoke();
            App.Step(Phones.Frame);
        }

        public static Vector2 Center(SceneObject o) => o.GetComponent<RectLayout>()!.ScreenCenter;
    }

    /// <summary>
    /// The bomb button sits on the side opposite the stick, one control for each thumb. "Taps"
    /// shows neither, hence the nulls.
    /// </summary>
    [Theory]
    [InlineData("StickRight", TouchControls.StickRightName, TouchControls.BombButtonLeftName)]
    [InlineData("StickLeft", TouchControls.StickLeftName, TouchControls.BombButtonRightName)]
    [InlineData("Taps", null, null)]
    public void The_countdown_end_shows_the_stick_and_bomb_button_of_the_control_setting(string control, string? stick, string? button)
    {
        var m = new Match(control);
        var all = new[] { m.Gm.StickRightObj!, m.Gm.StickLeftObj!, m.Gm.BombButtonRightObj!, m.Gm.BombButtonLeftObj! };
        Assert.All(all, o => Assert.False(o.ActiveSelf));
        m.Start();
        // Nulls are dropped and both lists sorted, so this compares exactly which of the four
        // show, whatever their order; for "Taps" both lists are empty.
        Assert.Equal(new[] { stick, button }.Where(n => n != null).Order(), all.Where(o => o.ActiveSelf).Select(o => o.Name).Order());
        Assert.Equal(stick, m.Controller.StickObjLnkAutoFill?.Name);
        Assert.True(m.App.Find(TouchControls.TurnLeftName)!.ActiveInHierarchy);
        Assert.True(m.App.Find(TouchControls.TurnRightName)!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("StickRight")]
    [InlineData("StickLeft")]
    public void A_finger_on_the_stick_steers_lights_its_arrow_and_does_not_reach_the_arena(string control)
    {
        var m = new Match(control);
        m.Start();
        var stick = (control == "StickRight" ? m.Gm.StickRightObj : m.Gm.StickLeftObj)!.GetComponent<StickBombCallScript>()!;
        var centre = Match.Center(stick.SceneObject);
        Assert.Equal(centre, stick.ScreenPoint());
        // The stick's centre lies inside the window, in the bottom corner of its hand.
        Assert.InRange(centre.Y, 0, m.App.Screen.Height / 2f);
        // True for both schemes only if the right stick lies in the right half and the left stick
        // in the left half.
        Assert.Equal(control == "StickRight", centre.X > m.App.Screen.Width / 2f);

        // The steering is only checked to be non-zero; the direction is checked through the arrow
        // that lights up.
        m.Frame(() => m.App.Input.SetFinger(1, centre + new Vector2(70, 0)));
        Assert.NotEqual((0f, 0f), (m.Controller.InputX, m.Controller.InputZ));
        Assert.Same(stick.ArorowRight, stick.ArorowEnabled);
        Assert.True(stick.ArorowRight!.ActiveSelf);
        // The finger slides from right to up without lifting, so the old arrow must go out as the
        // new one lights.
        m.Frame(() => m.App.Input.SetFinger(1, centre + new Vector2(0, 70)));
        Assert.Same(stick.ArorowUp, stick.ArorowEnabled);
        Assert.False(stick.ArorowRight.ActiveSelf);
        m.Frame(() => m.App.Input.ReleaseFinger(1));
        m.Frame();
        Assert.Equal((0f, 0f), (m.Controller.InputX, m.Controller.InputZ));
        Assert.Null(stick.ArorowEnabled);
        Assert.False(stick.ArorowUp!.ActiveSelf);
        Assert.Equal(0, m.ArenaPresses);

        // The same press away from every widget does reach the arena.
        m.Finger(new Vector2(m.App.Screen.Width / 2f, m.App.Screen.Height * 0.7f), 2);
        // Shows that the probes do work, so the zero above means the stick kept the presses. Two
        // frames with the finger down count as one press.
        Assert.Equal(1, m.ArenaPresses);
    }

    [Fact]
    public void A_short_bomb_button_press_places_a_bomb_a_long_one_does_not_and_neither_steers_or_reaches_the_arena()
    {
        var m = new Match("StickRight");
        m.Start();
        var setup = m.Gm.LocalPlayerObject!.GetComponent<playerSetup_script>()!;
        setup.BombCount = setup.TotalBombCount = 2; // the second press must find a bomb left
        var at = Match.Center(m.Gm.BombButtonLeftObj!);
        // Zero means no bomb placed yet; a placement changes the value, which makes it the sign of
        // a placed bomb in the checks below.
        Assert.Equal(0, setup.LastBombDeployTimer);

        m.Finger(at, 6); // 0.1 s
        long placed = setup.LastBombDeployTimer;
        Assert.NotEqual(0, placed);

        // Held for 30 frames the press counts as long and places nothing on release, while the
        // 6-frame press did. Steering is checked in each frame, since a slip could last just one.
        for (int i = 0; i < 30; i++) // 0.5 s with the mouse
        {
            m.Frame(() => m.App.Input.SetMouse(at, true));
            Assert.Equal((0f, 0f), (m.Controller.InputX, m.Controller.InputZ));
        }
        m.Frame(() => m.App.Input.SetMouse(at, false));
        Assert.Equal(placed, setup.LastBombDeployTimer);

        // A short press again, now with the mouse: it shows that the long one did not block the
        // button, and it uses the second bomb.
        m.Mouse(at, 3);
        Assert.True(setup.LastBombDeployTimer > placed);
        Assert.Equal(0, m.ArenaPresses);
    }

    [Fact]
    public void A_thumb_resting_on_the_bomb_button_leaves_the_steering_to_the_stick_thumb()
    {
        var m = new Match("StickRight");
        m.Start();
        var bomb = Match.Center(m.Gm.BombButtonLeftObj!);
        var stick = Match.Center(m.Gm.StickRightObj!);
        m.Frame(() => m.App.Input.SetFinger(1, bomb));
        // Finger 1 is not lifted, so both are down. The bomb thumb came first, yet the steering
        // must follow the second finger.
        m.Frame(() => m.App.Input.SetFinger(2, stick + new Vector2(-70, 0)));
        Assert.NotEqual((0f, 0f), (m.Controller.InputX, m.Controller.InputZ));
        // Read through the controller's own link, which also shows that it is tied to the
        // right-hand stick.
        Assert.Same(m.Gm.StickRightObj!.GetComponent<StickBombCallScript>()!.ArorowLeft, m.Controller.StickBombCallScriptComp!.ArorowEnabled);
    }

    [Fact]
    public void The_bomb_icon_on_the_stick_shows_while_the_character_has_a_bomb()
    {
        var m = new Match("StickRight");
        m.Start();
        var stick = m.Gm.StickRightObj!.GetComponent<StickBombCallScript>()!;
        var setup = m.Gm.LocalPlayerObject!.GetComponent<playerSetup_script>()!;
        // The icon follows the bomb count with some delay allowed, up to half a second each way.
        Assert.True(m.App.RunUntil(() => stick.BombStickGfx!.ActiveSelf, 0.5f));
        setup.BombCount = 0;
        Assert.True(m.App.RunUntil(() => !stick.BombStickGfx!.ActiveSelf, 0.5f));
    }

    [Theory]
    [InlineData(TouchControls.TurnRightName, 1)]
    [InlineData(TouchControls.TurnLeftName, -1)]
    public void A_turn_button_click_turns_the_camera_a_quarter_once(string buttonName, int step)
    {
        var m = new Match("Taps");
        m.Start();
        var camera = m.App.MainCamera!.Transform;
        // The start angle is kept because only the difference is checked.
        float yaw = camera.LocalEulerAngles.Y;
        int before = m.Controller.x_rotate_stepen;
        var at = Match.Center(m.App.Find(buttonName)!);
        m.Frame(() => m.App.Input.SetFinger(1, at));
        Assert.Equal((0f, 0f), (m.Controller.InputX, m.Controller.InputZ));
        m.Frame(() => m.App.Input.ReleaseFinger(1));
        // Right after the click the turn is still running, but the step counter has already moved
        // by exactly one.
        Assert.False(m.Controller.CameraRotateDone);
        Assert.Equal(before + step, m.Controller.x_rotate_stepen);
        Assert.True(m.App.RunUntil(() => m.Controller.CameraRotateDone, 2));
        // A step of +1 lowers the yaw by 90 degrees. DeltaAngle gives the signed short way round,
        // so going from 45 to 315 counts as -90 and not as 270.
        Assert.Equal(-90f * step, Mathf.DeltaAngle(yaw, camera.LocalEulerAngles.Y), 1);
        // In the tap scheme the press neither steered the character nor reached the arena.
        Assert.Equal(0, m.ArenaPresses);
    }
}
