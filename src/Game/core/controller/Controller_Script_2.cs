/*
 * Splits the character's motion between two callbacks that share fields. Update turns keys, stick
 * or taps into InputX and InputZ, and FixedUpdate turns those two values into one body velocity
 * per physics step. The vertical part comes from a small state machine made of JumpTimeCounter,
 * JumpFreezeTimeCounter and DoubleJumpTrigger, fed by rays cast forward and down from the body's
 * centre. OnEnable chooses between the stick and the tap scheme, and Start fetches the body and
 * box that the physics step works with. Camera turns run on their own counter in Update, and
 * steering is read after the camera has moved, because fingers are converted to world directions
 * through it.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Moves this phone's own character: reads the steering finger (stick or taps) or the keys, hops onto
/// obstacles in front, falls through holes by rays, and turns the camera a quarter around the character.
/// Enabled on the local character only, once the countdown ends.
/// </summary>
public sealed class Controller_Script_2 : Component
{
    public float speed = 6f;
    public float jump_speed = 20f;
    public float fall_speed = 20f;
    /// <summary>
    /// Insets the four downward corner rays from the box's edges. A box 1 unit wide is probed at
    /// 0.45 from its centre, so a wall or ledge that just brushes the side does not count as
    /// ground.
    /// </summary>
    public float drop_collider_offset = 0.05f;
    /// <summary>
    /// Rising time of both hops together, not of the first one. The first hop takes low_JumpTime
    /// and the second the remainder, 0.1 - 0.06 = 0.04 s, so this must stay above low_JumpTime for
    /// the second hop to add height.
    /// </summary>
    public float JumpTime = 0.1f;
    /// <summary>
    /// Seconds of level flight after a hop, in which the character moves forward onto the obstacle.
    /// It is stretched by diagonal_mnojitel when moving diagonally.
    /// </summary>
    public float JumpFreezeTime = 0.14f;
    public float low_JumpTime = 0.06f;
    /// <summary>
    /// How many times longer one world axis must be than the other before a tap counts as straight.
    /// With 2, an offset of (5, 2) moves along X alone since 5 &gt; 4, while (5, 3) moves
    /// diagonally.
    /// </summary>
    public float XZ_digonal = 2f;
    public float XZ_digonal_stick = 3f;
    /// <summary>
    /// Share of the speed given to each axis on a diagonal. 0.7071 on both axes has length 1, so a
    /// diagonal run is as fast as a straight one: at speed 6, about 4.24 per axis.
    /// </summary>
    public float diagonal_speed = 0.7071f;
    public float diagonal_mnojitel_for_ray_distance_initial = 1.42f;
    public float CameraRotationTime = 1f;
    public float TouchMoveDeadZone = 1f;
    public Camera? MainCamera;
    /// <summary>
    /// Layers seen by the forward rays and by the downward ones too, so whatever is left out of
    /// this mask can be neither hopped onto nor stood on here.
    /// </summary>
    public int ObjectSelectionMask_forJumping = GameLayers.ObstacleMask;
    /// <summary>
    /// World point under the steering finger. When a plane raycast misses, the last hit stays, so
    /// steering goes on from the previous point.
    /// </summary>
    public Vector3 MousePosition;
    public float JumpTimeCounter, JumpFreezeTimeCounter;
    /// <summary>
    /// While set, the body's velocity is left alone and AddSpeed is kept for later, but the hop
    /// timers still run and the small position corrections in FixedUpdate still happen.
    /// </summary>
    public bool disabeSpeedSetup;
    /// <summary>
    /// Extra velocity for a single physics step: added to the computed velocity, then cleared. A
    /// lasting push has to be added again each step.
    /// </summary>
    public Vector3 AddSpeed;
    public float PanelSpeed01, PanelSpeed02, PanelSpeed03, PanelSpeed04, PanelSpeed05, PanelSpeed06, PanelSpeed07, PanelSpeed08;
    /// <summary>
    /// Parity counters for camera turns. They move together and stay one apart, so one is odd and
    /// the other even, and each turn flips the sign of exactly one horizontal camera axis.
    /// </summary>
    public int x_rotate_stepen = 999;
    public int z_rotate_stepen = 1000;
    public float InputX, InputZ;
    public float InputX_prev, InputZ_prev;
    public Vector3 LookForward_vector;
    public Vector3 LookForward_foot_point, LookForward_foot_point2, LookForward_foot_point3;
    public float x_velocty_calculated, z_velocty_calculated, y_velocty_calculated;
    public Ray ray_from_central_forward, ray_from_central_forward2, ray_from_central_forward3;
    public float dist_to_foot;
    /// <summary>
    /// Distance from the steering anchor to the finger: world units in the tap scheme, screen
    /// pixels with the stick.
    /// </summary>
    public float x_dist, z_dist;
    public float diagonal_mnojitel;
    /// <summary>
    /// Steering candidates: finger id to the epoch millisecond at which it went down. An entry is
    /// added only when a touch begins, so a held finger that has been dropped from here must be
    /// lifted and set down again to count.
    /// </summary>
    public Dictionary<int, long> TapBeganByFingerId = new();
    public List<int> KeyListForRemove_TapBeganByFingerId = new();
    /// <summary>
    /// Index into the touch list of the current frame, or -1 for none. It is worked out anew by
    /// each TrackFingers call, since the same finger can sit at another index in the next frame.
    /// </summary>
    public int old_tap_index;
    public long old_tap_time;
    public int old_tap_fingerId;
    public Vector3 CharScreenPosHi, CharScreenPosLo;
    public float CameraRotateCounter;
    public bool CameraRotateDone = true;
    public Vector3 CameraFinalPosition, CameraFinalRotation;
    public Vector3 CameraSpeedPositionFast, CameraSpeedRotationFast;
    public bool check_4rays_toDrop_result05;
    public bool DoubleJumpTrigger;
    public SceneObject? SoundObj_CameraRotate;
    public SceneObject? CloudBG_CanvasPanel01, CloudBG_CanvasPanel02, CloudBG_CanvasPanel03, CloudBG_CanvasPanel04,
        CloudBG_CanvasPanel05, CloudBG_CanvasPanel06, CloudBG_CanvasPanel07, CloudBG_CanvasPanel08;
    /// <summary>
    /// The stick in use. Null selects the tap scheme, in which the finger's place in the world
    /// steers and a tap on the character places a bomb.
    /// </summary>
    public SceneObject? StickObjLnkAutoFill;
    public StickBombCallScript? StickBombCallScriptComp;
    public HorizontalPlane planeForGetWorldCoord;

    /// <summary>Keys and the gamepad push the stick this many pixels from its centre.</summary>
    public const float KeyPushPixels = 40f;

    private Rigidbody? _body;
    private BoxCollider? _box;

    protected override void Start()
    {
        _box = GetComponent<BoxCollider>();
        _body = GetComponent<Rigidbody>();
        // Half the box's height in world units, so a box 1 high gives 0.5. Every ray height is
        // built on it, which takes the box as centred on the transform, and it is measured once,
        // so a later change of scale is not followed.
        dist_to_foot = _box != null ? _box.Size.Y * Transform.LossyScale.Y / 2f : 0.5f;
        MainCamera ??= App.MainCamera;
        for (int i = 1; i <= 8; i++) SetPanel(i, App.Find($"CloudBG_CanvasPanel0{i}"));
        SoundObj_CameraRotate ??= App.Find("AudioObject_CameraRotate");
    }

    protected override void OnEnable()
    {
        planeForGetWorldCoord = new HorizontalPlane(Transform.Position.Y);
        // The player's own character shows through walls.
        GetComponent<ChangePlayerGFXMaterial>()?.ChangePlayerMaterial();
        var gm = App.Find("GameManagerObject")?.GetComponent<GameManager_script>();
        if (gm == null) return;
        // Both links are cleared first, so enabling the component again after the sticks were
        // hidden falls back to the tap scheme instead of keeping an old stick. The right stick
        // wins when both are active.
        StickObjLnkAutoFill = null;
        StickBombCallScriptComp = null;
        if (gm.StickRightObj != null && gm.StickRightObj.ActiveInHierarchy) StickObjLnkAutoFill = gm.StickRightObj;
        else if (gm.StickLeftObj != null && gm.StickLeftObj.ActiveInHierarchy) StickObjLnkAutoFill = gm.StickLeftObj;
        StickBombCallScriptComp = StickObjLnkAutoFill?.GetComponent<StickBombCallScript>();
    }

    // ---- every frame: input and the camera turn ------------------------------------------------

    protected override void Update()
    {
        speed = StatLimits.Of(App).Clamp(App, "speed", speed, 0f, StatLimits.MaxSpeed, StatLimits.DefaultSpeed);
        MainCamera ??= App.MainCamera;
        // The camera steps before keys are read, so a turn that ends in this frame already lets a
        // turn key start the next one.
        StepCameraTurn(App.Time.DeltaTime);
        HandleKeys();
        ReadSteering();
        // Runs on the frame the direction changes, starting and stopping included, and not while a
        // direction is held.
        if (InputX != InputX_prev || InputZ != InputZ_prev)
            GetComponent<CenterPositions_script>()?.CenterPosition();
        InputX_prev = InputX;
        InputZ_prev = InputZ;
    }

    private void StepCameraTurn(float dt)
    {
        var cam = MainCamera;
        if (cam == null) return;
        if (CameraRotateCounter > 0)
        {
            // Moves by speed times frame time, so the last step may overshoot. The snap to the
            // final pose below removes that error, which would otherwise build up from turn to
            // turn.
            cam.Transform.LocalPosition += CameraSpeedPositionFast * dt;
            cam.Transform.LocalEulerAngles += CameraSpeedRotationFast * dt;
            CameraRotateCounter -= dt;
        }
        // A counter that lands exactly on zero ends the turn too, so it can never hang half-way.
        if (CameraRotateCounter <= 0 && !CameraRotateDone)
        {
            cam.Transform.LocalPosition = CameraFinalPosition;
            cam.Transform.LocalEulerAngles = CameraFinalRotation;
            CameraRotateDone = true;
            ChangeBgSpeedStop();
        }
    }

    private void HandleKeys()
    {
        var keys = KeyBindings.Of(App);
        if (keys.Down(BindAction.Bomb)) GetComponent<playerSetup_script>()?.BombDeploy(0);
        if (keys.Down(BindAction.Skill)) GetComponent<playerSetup_script>()?.LinkToSkillObject?.GetComponent<SkillMainSetup>()?.MainStart();
        if (keys.Down(BindAction.TurnLeft)) RotateCamera("left");
        if (keys.Down(BindAction.TurnRight)) RotateCamera("right");
    }

    private void ReadSteering()
    {
        var push = KeyboardPush.Read(App);
        // Keys win over touch. The recorded fingers are dropped meanwhile, so a finger that stays
        // down does not take over the steering when the key is released.
        if (push != Vector2.Zero)
        {
            // Keys and the gamepad push the stick (or, in the tap scheme, a stick on the character itself).
            TapBeganByFingerId.Clear();
            var (stickScreen, stickWorld) = StickAnchor();
            var finger = stickScreen + push * KeyPushPixels;
            // The reach test is skipped, since a push is a made-up finger position and not a touch
            // that could lie too far from the stick.
            SteerByStick(finger, stickScreen, stickWorld, ignoreReach: true);
            return;
        }

        var touches = App.Input.Pointers;
        if (touches.Count == 0)
        {
            StopInput();
            TapBeganByFingerId.Clear();
            return;
        }

        long now = App.Clock.EpochMilliseconds;
        TrackFingers(touches, now);

        if (StickObjLnkAutoFill == null) TapsPlaceBombs(touches);

        // Covers a steering finger that was lifted or never recorded, such as one resting on a
        // button, and guards the indexing of the touch list below.
        if (!TapBeganByFingerId.ContainsKey(old_tap_fingerId) || old_tap_index < 0)
        {
            StopInput();
            return;
        }
        var steering = touches[old_tap_index].Position;
        if (StickObjLnkAutoFill == null) SteerByTap(steering);
        else
        {
            var (stickScreen, stickWorld) = StickAnchor();
            SteerByStick(steering, stickScreen, stickWorld, ignoreReach: false);
        }
    }

    /// <summary>Records new fingers, forgets lifted ones and picks the steering finger: the held one that went down first.
    /// A finger that goes down on an interface button (a bomb or camera-turn button, a menu) belongs to that button:
    /// it is not recorded, so it neither steers nor taps a bomb. The stick itself is the one widget fingers steer on.</summary>
    private void TrackFingers(IReadOnlyList<Touch> touches, long now)
    {
        foreach (var t in touches)
            if (t.Phase == TouchPhase.Began && !PressedOnOtherWidget(t.Position)) TapBeganByFingerId[t.FingerId] = now;

        // Lifted ids are gathered first and removed afterwards, so the dictionary is not changed
        // while its keys are being walked. A finger missing from the touch list counts as lifted.
        KeyListForRemove_TapBeganByFingerId.Clear();
        foreach (var id in TapBeganByFingerId.Keys)
        {
            bool held = false;
            foreach (var t in touches)
                if (t.FingerId == id && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) held = true;
            if (!held) KeyListForRemove_TapBeganByFingerId.Add(id);
        }
        foreach (var id in KeyListForRemove_TapBeganByFingerId) TapBeganByFingerId.Remove(id);

        old_tap_index = -1;
        old_tap_time = long.MaxValue;
        // Finds the smallest start time, with the lower id winning a tie. If finger 3 went down at
        // 1000 and finger 5 at 1200, finger 3 steers, and finger 5 takes over once 3 is lifted.
        foreach (var (id, began) in TapBeganByFingerId)
        {
            if (began > old_tap_time || (began == old_tap_time && id > old_tap_fingerId)) continue;
            old_tap_time = began;
            old_tap_fingerId = id;
        }
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == old_tap_fingerId && TapBeganByFingerId.ContainsKey(old_tap_fingerId)) old_tap_index = i;
    }

    private bool PressedOnOtherWidget(Vector2 position)
    {
        // Without a UI system or a widget under the finger the touch is free to steer. In the tap
        // scheme every widget blocks it; with a stick, the stick and its children do not.
        var widget = App.GetService<UiSystem>()?.WidgetAt(position);
        if (widget == null) return false;
        return StickObjLnkAutoFill == null || !widget.Transform.IsChildOf(StickObjLnkAutoFill.Transform);
    }

    private void TapsPlaceBombs(IReadOnlyList<Touch> touches)
    {
        var cam = MainCamera;
        if (cam == null) return;
        foreach (var t in touches)
        {
            // Fingers that went down on a button were not recorded and tap nothing here.
            if (t.Phase != TouchPhase.Began || !TapBeganByFingerId.ContainsKey(t.FingerId)) continue;
            var pos = Transform.Position;
            // The tap target spans from 2 units below the character to 6 above, projected to the
            // screen, and is as wide as it is high. If those points fall at heights 300 and 500,
            // half is 100 and a tap counts up to 100 pixels to either side of the middle.
            CharScreenPosLo = cam.WorldToScreenPoint(pos - new Vector3(0, 2, 0));
            CharScreenPosHi = cam.WorldToScreenPoint(pos + new Vector3(0, 6, 0));
            float half = (CharScreenPosHi.Y - CharScreenPosLo.Y) / 2f;
            float midX = (CharScreenPosLo.X + CharScreenPosHi.X) / 2f;
            if (t.Position.Y >= CharScreenPosLo.Y && t.Position.Y <= CharScreenPosHi.Y && MathF.Abs(t.Position.X - midX) <= MathF.Abs(half))
                GetComponent<playerSetup_script>()?.BombDeploy(0);
        }
    }

    private void SteerByTap(Vector2 finger)
    {
        var cam = MainCamera;
        if (cam == null) return;
        // The plane is rebuilt at the character's present height, because hops and falls change it
        // and an old height would shift the point under the finger.
        planeForGetWorldCoord = new HorizontalPlane(Transform.Position.Y);
        if (planeForGetWorldCoord.Raycast(cam.ScreenPointToRay(finger), out var hit)) MousePosition = hit;
        x_dist = MousePosition.X - Transform.Position.X;
        z_dist = MousePosition.Z - Transform.Position.Z;
        // Both axes must be inside the dead zone to stop, so a finger 0.5 away in X and 3 away in
        // Z still moves the character along Z.
        if (MathF.Abs(x_dist) < TouchMoveDeadZone && MathF.Abs(z_dist) < TouchMoveDeadZone)
        {
            InputX = InputZ = 0;
        }
        else if (MathF.Abs(x_dist) > MathF.Abs(z_dist * XZ_digonal))
        {
            InputX = x_dist > 0 ? 1 : -1;
            InputZ = 0;
        }
        else if (MathF.Abs(z_dist) > MathF.Abs(x_dist * XZ_digonal))
        {
            InputZ = z_dist > 0 ? 1 : -1;
            InputX = 0;
        }
        else if (x_dist != 0 && z_dist != 0)
        {
            InputX = x_dist > 0 ? diagonal_speed : -diagonal_speed;
            InputZ = z_dist > 0 ? diagonal_speed : -diagonal_speed;
        }
    }

    /// <summary>The stick's screen point and its world position (for the tap scheme, the character's own).</summary>
    private (Vector2 screen, Vector3 world) StickAnchor()
    {
        var cam = MainCamera;
        if (StickBombCallScriptComp != null && cam != null)
        {
            var screen = StickBombCallScriptComp.ScreenPoint();
            return (screen, cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, StickBombCallScript.WorldDepth)));
        }
        var pos = Transform.Position;
        var s = cam?.WorldToScreenPoint(pos) ?? Vector3.Zero;
        return (new Vector2(s.X, s.Y), pos);
    }

    private void SteerByStick(Vector2 finger, Vector2 stickScreen, Vector3 stickWorld, bool ignoreReach)
    {
        var cam = MainCamera;
        if (cam == null) return;
        x_dist = finger.X - stickScreen.X;
        z_dist = finger.Y - stickScreen.Y;
        // Fingers beyond about a third of the screen's width or a fifth of its height from the
        // stick stop the character instead of steering it.
        if (!ignoreReach && (MathF.Abs(x_dist) >= App.Screen.Width / 3 || MathF.Abs(z_dist) >= App.Screen.Height / 5))
        {
            StopInput();
            return;
        }
        // Finger and stick are compared on a plane through the stick that faces the camera. The
        // signs therefore come out in world axes and stay right after a camera turn, while the
        // arrow is chosen from screen pixels.
        var plane = new FacingPlane(stickWorld, cam.Transform.Forward);
        if (plane.Raycast(cam.ScreenPointToRay(finger), out var hit)) MousePosition = hit;
        if (MousePosition.X > stickWorld.X) InputX = 1;
        else if (MousePosition.X < stickWorld.X) InputX = -1;
        if (MousePosition.Z > stickWorld.Z) InputZ = 1;
        else if (MousePosition.Z < stickWorld.Z) InputZ = -1;

        string arrow;
        // A finger straight across or straight up the screen becomes a world diagonal, and a
        // slanting one a single world axis. With 3, an offset of (40, 10) is straight since 40 >
        // 30, while (40, 20) is slanting.
        if (MathF.Abs(x_dist) > MathF.Abs(z_dist * XZ_digonal_stick))
        {
            InputX *= diagonal_speed;
            InputZ *= diagonal_speed;
            arrow = x_dist <= 0 ? nameof(StickBombCallScript.ArorowLeft) : nameof(StickBombCallScript.ArorowRight);
        }
        else if (MathF.Abs(z_dist) > MathF.Abs(x_dist * XZ_digonal_stick))
        {
            InputX *= diagonal_speed;
            InputZ *= diagonal_speed;
            arrow = z_dist <= 0 ? nameof(StickBombCallScript.ArorowDown) : nameof(StickBombCallScript.ArorowUp);
        }
        else
        {
            // Keeps the world axis with the larger offset at full strength and drops the other, so
            // the length of the input is 1 here as well.
            if (MathF.Abs(MousePosition.X - stickWorld.X) > MathF.Abs(MousePosition.Z - stickWorld.Z)) InputZ = 0;
            else InputX = 0;
            arrow = x_dist > 0 && z_dist > 0 ? nameof(StickBombCallScript.ArorowUpRight)
                : x_dist < 0 && z_dist < 0 ? nameof(StickBombCallScript.ArorowDownLeft)
                : x_dist < 0 && z_dist > 0 ? nameof(StickBombCallScript.ArorowUpLeft)
                : nameof(StickBombCallScript.ArorowDownRight);
        }
        StickBombCallScriptComp?.Highlight(arrow);
    }

    private void StopInput()
    {
        InputX = InputZ = 0;
        StickBombCallScriptComp?.Highlight(null);
    }

    // ---- every physics step: hops, falls and velocity ----------------------------------------

    protected override void FixedUpdate()
    {
        float dt = App.Time.FixedDeltaTime;
        if (JumpTimeCounter > 0) JumpTimeCounter -= dt;
        // The glide time starts to run only when the rise is over, so the two phases follow each
        // other and do not overlap.
        if (JumpFreezeTimeCounter > 0 && JumpTimeCounter <= 0) JumpFreezeTimeCounter -= dt;

        LookForward_vector = new Vector3(InputX, 0, InputZ);
        x_velocty_calculated = InputX * speed;
        z_velocty_calculated = InputZ * speed;
        // A diagonal step to the neighbouring cell is about 1.42 times as long, so both the
        // forward rays and the glide time grow by that factor.
        diagonal_mnojitel = InputX == 0 || InputZ == 0 ? 1f : diagonal_mnojitel_for_ray_distance_initial;

        var c = Transform.Position;
        // Three probe heights: 0.4 above the feet, 0.4 below the top, and 0.6 above the top. The
        // first hop looks at the lower two; the third is added in mid-air to see whether the
        // obstacle goes on above the head.
        LookForward_foot_point = new Vector3(c.X, c.Y - dist_to_foot + 0.4f, c.Z);
        LookForward_foot_point2 = new Vector3(c.X, c.Y + dist_to_foot - 0.4f, c.Z);
        LookForward_foot_point3 = new Vector3(c.X, c.Y + dist_to_foot + 0.6f, c.Z);
        ray_from_central_forward = new Ray(LookForward_foot_point, LookForward_vector);
        ray_from_central_forward2 = new Ray(LookForward_foot_point2, LookForward_vector);
        ray_from_central_forward3 = new Ray(LookForward_foot_point3, LookForward_vector);
        float forwardLength = diagonal_mnojitel * 0.5f;

        // The order of these cases matters: a rise in progress comes first, then the second hop,
        // then the glide, and only with both timers spent are a new hop, standing or falling
        // considered.
        if (JumpTimeCounter > 0)
        {
            y_velocty_calculated = jump_speed;
            x_velocty_calculated = z_velocty_calculated = 0;
        }
        else if (JumpFreezeTimeCounter > 0 && !DoubleJumpTrigger && (ForwardHit(ray_from_central_forward, forwardLength)
                     || ForwardHit(ray_from_central_forward2, forwardLength) || ForwardHit(ray_from_central_forward3, forwardLength))
                 && !BeyondDoubleHop(c, forwardLength))
        {
            // The obstacle is taller than one hop: the second stage.
            x_velocty_calculated = z_velocty_calculated = 0;
            y_velocty_calculated = jump_speed;
            // The rest of the rise: 0.04 s at 20 units per second adds 0.8 to the first hop's 1.2,
            // about 2 units in all. DoubleJumpTrigger then blocks a third hop until a new one
            // starts from the ground.
            JumpTimeCounter = JumpTime - low_JumpTime;
            JumpFreezeTimeCounter = JumpFreezeTime * diagonal_mnojitel;
            DoubleJumpTrigger = true;
        }
        else if (JumpFreezeTimeCounter > 0)
        {
            // Only the vertical speed is zeroed, so the character glides level over the edge. At
            // speed 6 that is 6 × 0.14 = 0.84 units straight ahead, and on a diagonal 4.24 ×
            // 0.199, again about 0.84 per axis.
            y_velocty_calculated = 0;
        }
        // The central ray's hit distance answers the shorter central test below as well: a ray finds what lies
        // within its length, so a shorter one from the same point hits exactly when that distance is within it.
        else if (CentralGround(dist_to_foot + 0.4f, out float ground)
                 && (ForwardHit(ray_from_central_forward, forwardLength) || ForwardHit(ray_from_central_forward2, forwardLength))
                 && !BeyondDoubleHop(c, forwardLength))
        {
            DoubleJumpTrigger = false;
            y_velocty_calculated = jump_speed;
            x_velocty_calculated = z_velocty_calculated = 0;
            JumpTimeCounter = low_JumpTime;
            JumpFreezeTimeCounter = JumpFreezeTime * diagonal_mnojitel;
        }
        else
        {
            // Corner rays tell apart falling, standing and hanging on an edge. With dist_to_foot
            // at 0.5, no hit within 0.55 means free fall, a nearest gap between 0.51 and 0.55
            // means resting, and a hit within 0.51 means sunk in.
            int corner = DropRays(dist_to_foot + 0.05f, 0, out float drop);
            check_4rays_toDrop_result05 = corner >= 0;
            if (!check_4rays_toDrop_result05)
            {
                y_velocty_calculated = -fall_speed;
            }
            else if (ground <= dist_to_foot + 0.05f)
            {
                // The corners before the first that hit missed within 0.05, so they miss within 0.01 too.
                if (drop > dist_to_foot + 0.01f && DropRays(dist_to_foot + 0.01f, corner + 1, out _) < 0)
                {
                    y_velocty_calculated = 0;
                }
                else
                {
                    // Sunk into the ground: lift out a little at once.
                    y_velocty_calculated = 0.1f;
                    Transform.Position += new Vector3(0, 0.01f, 0);
                }
            }
            else
            {
                // Hanging over an edge: drop onto the cell centre.
                Transform.Position = VectorMath.SnapToCell(Transform.Position);
                y_velocty_calculated = -fall_speed;
            }
        }

        // The whole velocity is replaced each step, so a change made to the body's velocity
        // elsewhere is lost here; an outside push has to go through AddSpeed or set
        // disabeSpeedSetup.
        if (!disabeSpeedSetup && _body != null)
        {
            _body.Velocity = new Vector3(x_velocty_calculated, y_velocty_calculated, z_velocty_calculated) + AddSpeed;
            AddSpeed = Vector3.Zero;
        }
    }

    /// <summary>What stands in front reaches higher than both hops together lift the feet (its top more than two
    /// units up): an arena's barrier, a stack. Hopping at it would only bounce the character against it, up to
    /// where a corner of the barrier could let it over, so it stands instead.</summary>
    private bool BeyondDoubleHop(Vector3 centre, float length)
    {
        // Height gained by both hops, 20 × 0.1 = 2 units. The ray starts 0.4 above that, measured
        // from the feet's present height, so it passes over whatever the hops can clear.
        float lift = jump_speed * JumpTime;
        return ForwardHit(new Ray(new Vector3(centre.X, centre.Y - dist_to_foot + lift + 0.4f, centre.Z), LookForward_vector), length);
    }

    /// <summary>
    /// Without steering there is no direction to probe, so the answer is no and a standing
    /// character does not hop at a wall beside it.
    /// </summary>
    private bool ForwardHit(Ray ray, float length) =>
        LookForward_vector != Vector3.Zero && App.Physics.Raycast(ray, out _, length, ObjectSelectionMask_forJumping, QueryTriggers.Ignore);

    /// <summary>One ray straight down from the centre, <paramref name="dist_to_check"/> long.</summary>
    public bool check_CentralRay_toJump(float dist_to_check) => CentralGround(dist_to_check, out _);

    /// <summary>The central ray, with the distance to what it hit (infinity when nothing).</summary>
    private bool CentralGround(float dist_to_check, out float distance)
    {
        bool hit = App.Physics.Raycast(new Ray(Transform.Position, VectorMath.Down), out var h, dist_to_check, ObjectSelectionMask_forJumping, QueryTriggers.Ignore);
        distance = hit ? h.Distance : float.PositiveInfinity;
        return hit;
    }

    /// <summary>Four rays straight down from just inside the collider's corners; true when any hits.</summary>
    public bool check_4rays_toDrop(float dist_to_check) => DropRays(dist_to_check, 0, out _) >= 0;

    /// <summary>The corner rays from corner <paramref name="first"/> on: the first corner whose ray hits, with the
    /// distance of the hit, or -1.</summary>
    private int DropRays(float dist_to_check, int first, out float distance)
    {
        distance = float.PositiveInfinity;
        var size = (_box?.Size ?? Vector3.One) * Transform.LossyScale;
        float hx = size.X / 2f - drop_collider_offset, hz = size.Z / 2f - drop_collider_offset;
        var c = Transform.Position;
        // Stops at the first corner that hits, so the distance belongs to that corner and need not
        // be the shortest of the four. The caller passes the next index to test the remaining
        // corners against a tighter limit.
        for (int i = first; i < Corners.Length; i++)
        {
            var (sx, sz) = Corners[i];
            var origin = new Vector3(c.X + sx * hx, c.Y, c.Z + sz * hz);
            if (!App.Physics.Raycast(new Ray(origin, VectorMath.Down), out var h, dist_to_check, ObjectSelectionMask_forJumping, QueryTriggers.Ignore))
                continue;
            distance = h.Distance;
            return i;
        }
        return -1;
    }

    private static readonly (int, int)[] Corners = { (1, 1), (1, -1), (-1, 1), (-1, -1) };

    // ---- camera turns and background clouds --------------------------------------------------

    /// <summary>Starts a quarter turn of the camera around the character: "right" or "left".</summary>
    public void RotateCamera(string direction)
    {
        // A turn is refused while another runs, because the final pose is derived from the
        // camera's present one and a half-way position would give a wrong corner.
        if (!CameraRotateDone || (direction != "right" && direction != "left")) return;
        var cam = MainCamera;
        if (cam == null) return;
        ChangeBgSpeedStart(direction);
        SoundObj_CameraRotate?.GetComponent<SoundScript>()?.SoundPlayRandom();
        var pos = cam.Transform.LocalPosition;
        var euler = cam.Transform.LocalEulerAngles;
        if (direction == "right")
        {
            // Flipping the sign of one axis equals a quarter turn when the camera's offset is as
            // long in X as in Z. From (-5, -5), the first right turn leads to (5, -5), the next to
            // (5, 5), and the fourth returns to the start.
            CameraFinalPosition = new Vector3(pos.X * Sign(x_rotate_stepen), pos.Y, pos.Z * Sign(z_rotate_stepen));
            CameraFinalRotation = euler with { Y = euler.Y - 90 };
            x_rotate_stepen++;
            z_rotate_stepen++;
        }
        else
        {
            // Steps the counters back before using them, the mirror of the right turn, so a left
            // turn flips the same axis that the last right turn flipped and undoes it.
            x_rotate_stepen--;
            z_rotate_stepen--;
            CameraFinalPosition = new Vector3(pos.X * Sign(x_rotate_stepen), pos.Y, pos.Z * Sign(z_rotate_stepen));
            CameraFinalRotation = euler with { Y = euler.Y + 90 };
        }
        CameraSpeedPositionFast = (CameraFinalPosition - pos) / CameraRotationTime;
        // The yaw difference is 90 degrees either way, even when the target lies below 0 or above
        // 360, so the camera does not take the long way round.
        CameraSpeedRotationFast = (CameraFinalRotation - euler) / CameraRotationTime;
        CameraRotateCounter = CameraRotationTime;
        CameraRotateDone = false;
    }

    /// <summary>(-1) to the power <paramref name="exponent"/>.</summary>
    private static float Sign(int exponent) => (exponent & 1) == 0 ? 1f : -1f;

    /// <summary>
    /// Shifts each cloud panel's speed by its own amount for the length of a turn. The change adds
    /// to the present speed, so it relies on ChangeBgSpeedStop running between two turns.
    /// </summary>
    public void ChangeBgSpeedStart(string direction)
    {
        for (int i = 1; i <= 8; i++)
        {
            var bg = Panel(i)?.GetComponent<MenuBgMove>();
            if (bg == null) continue;
            float change = PanelSpeed(i);
            if (direction == "right") bg.speed -= change;
            else if (direction == "left") bg.speed += change;
        }
    }

    /// <summary>
    /// Returns to the saved normal speed rather than subtracting the change, so no rounding is left
    /// behind and a call without a turn does no harm to that speed.
    /// </summary>
    public void ChangeBgSpeedStop()
    {
        for (int i = 1; i <= 8; i++)
        {
            var bg = Panel(i)?.GetComponent<MenuBgMove>();
            if (bg != null) bg.speed = bg.speed_normal_saved;
        }
    }

    private float PanelSpeed(int i) => i switch
    {
        1 => PanelSpeed01, 2 => PanelSpeed02, 3 => PanelSpeed03, 4 => PanelSpeed04,
        5 => PanelSpeed05, 6 => PanelSpeed06, 7 => PanelSpeed07, _ => PanelSpeed08,
    };

    private SceneObject? Panel(int i) => i switch
    {
        1 => CloudBG_CanvasPanel01, 2 => CloudBG_CanvasPanel02, 3 => CloudBG_CanvasPanel03, 4 => CloudBG_CanvasPanel04,
        5 => CloudBG_CanvasPanel05, 6 => CloudBG_CanvasPanel06, 7 => CloudBG_CanvasPanel07, _ => CloudBG_CanvasPanel08,
    };

    /// <summary>
    /// Fills empty slots only, so a panel that is already assigned is kept over the one found by
    /// name.
    /// </summary>
    private void SetPanel(int i, SceneObject? o)
    {
        switch (i)
        {
            case 1: CloudBG_CanvasPanel01 ??= o; break;
            case 2: CloudBG_CanvasPanel02 ??= o; break;
            case 3: CloudBG_CanvasPanel03 ??= o; break;
            case 4: CloudBG_CanvasPanel04 ??= o; break;
            case 5: CloudBG_CanvasPanel05 ??= o; break;
            case 6: CloudBG_CanvasPanel06 ??= o; break;
            case 7: CloudBG_CanvasPanel07 ??= o; break;
            default: CloudBG_CanvasPanel08 ??= o; break;
        }
    }
}
