using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bot brain on a character's "BotObj". It never presses the controls: on the phone that drives the bots it
/// picks a target every 0.1 to 0.5 seconds, asks the route finder for a way there and walks it leg by leg by
/// setting the character's velocity, borrowing the controller's speeds. A bot that ends a route where it ended
/// the previous one drops a bomb. Stuns, pushes and the ground vanishing under the route abandon the walk.
/// </summary>
public sealed class BotScript : Component
{
    /// <summary>Length of one physics step as the brain counts it.</summary>
    public const float Step = 0.02f;
    /// <summary>Lifts of 0.2 tried before a decision: enough for two storeys.</summary>
    private const int MaxLifts = 15;
    /// <summary>How far below its next route point a body must be for the leg to start with a rise.</summary>
    public const float RiseFrom = 0.1f;
    /// <summary>How far from a whole height a body may be and still drop a bomb: one part way up or down a
    /// leg would drop it into the air, and the bomb would land in a cell the escape check did not judge.</summary>
    public const float DropHeightTolerance = 0.2f;
    /// <summary>How far off its lane a body may be and still walk along it: its shoulder then clears the
    /// pillars beside the lane.</summary>
    public const float LaneSlack = 0.1f;
    /// <summary>Seconds a level leg may run beyond its walking time before the walk goes on to the next one: a
    /// body held by something in its lane stands no longer than the old walk did.</summary>
    public const float LegSlack = 0.1f;
    /// <summary>Characters nearer than this are not chosen as targets.</summary>
    private const float TooNearToFollow = 2f;

    public Rigidbody? RigBodyComp;
    public RouteFindScript? RouteFindScriptComp;
    public BombCheckScript? BombCheckScriptComp;
    public PlayersDetectScript? PlayersDetectScriptComp;
    /// <summary>The points still ahead on the current route, the next one first.</summary>
    public List<Vector3> RouteList = new();
    public float StunTime;
    /// <summary>A push for the next physics step (a whirlwind's pull), on top of the walk's horizontal part. It takes
    /// the bot as falling: its lift counts against the fall, so a push that only cancels the fall holds the bot.</summary>
    public Vector3 AddSpeed;
    /// <summary>Offset added to every route point while walking.</summary>
    public Vector3 AdjastRoutePosition;
    public bool FallDisable;
    public List<SceneObject> botMovingTargetFromGM = new();
    public List<SceneObject> NearPlayerList = new();
    public SceneObject? GameObjectToFollow;
    public Vector3 LastMovePoint;
    public float moveSpeed, fallSpeed, jumpSpeed;
    public TimedTask? FollowTheRouteCoroutineLink;
    public float speed;
    public float waitCounter;
    public SceneObject? GameManagerObj;
    public string localPlayerId = "";
    public bool selfRestartFollowTheRouteFlag;

    /// <summary>The character this brain drives: the parent of its object.</summary>
    public SceneObject? PlayerObject => Transform.Parent?.SceneObject;
    public Controller_Script_2? PlayerController => PlayerObject?.GetComponent<Controller_Script_2>();

    /// <summary>Where the character stands: its centre, the height route points are given at. (The brain itself
    /// rides a little higher, for its rays.)</summary>
    private Vector3 Here => PlayerObject?.Transform.Position ?? Transform.Position;

    private GameManager_script? Manager => GameManagerObj?.GetComponent<GameManager_script>();
    private UpdateToNetwork_script? Sync => PlayerObject?.GetComponent<UpdateToNetwork_script>();
    private int Mask => RouteFindScriptComp?.CollidersMaskForObstacles ?? GameLayers.ObstacleMask;

    protected override void OnEnable()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        StartTask(WaitForGameStart());
        localPlayerId = Find(PlayerDataManager_script.ObjectName)?.GetComponent<PlayerDataManager_script>()?.PlayerID ?? "";
        var sync = Sync;
        if (sync != null) sync.MoveUpdateTimer = 0.1f;
        botMovingTargetFromGM = new List<SceneObject>(Manager?.botMovingTarget ?? new List<SceneObject>());
        StartTask(SelfRestartFollowTheRouteCoroutine());
        StartTask(ForcedDropWatchCoroutine());
    }

    protected override void OnDisable()
    {
        StopAllTasks();
        FollowTheRouteCoroutineLink = null;
        StunTime = 0;
    }

    private IEnumerator WaitForGameStart()
    {
        StopBody();
        if (RigBodyComp != null) RigBodyComp.IsKinematic = true;
        while (Manager is not { GameStarted: true }) yield return Wait.Seconds(0.1f);
        if (RigBodyComp != null) RigBodyComp.IsKinematic = false;
        StartTask(FollowObjectCoroutine());
        StartTask(KeepOnGroundCoroutine());
    }

    private IEnumerator FollowObjectCoroutine()
    {
        while (true)
        {
            if (botMovingTargetFromGM.Count > 0)
            {
                var first = botMovingTargetFromGM[0];
                if (first == null || Vector3.Distance(first.Transform.Position, Here) < 3f) botMovingTargetFromGM.RemoveAt(0);
            }
            var sync = Sync;
            if (MatchAuthority.IsMasterClient(App))
            {
                if (sync != null) sync.MasterPlayerID = localPlayerId;
                if (FollowTheRouteCoroutineLink is not { IsRunning: true } && StunTime <= 0f && RouteFindScriptComp is not { RouteInProgress: true })
                {
                    SnapBody();
                    if (!FallDisable) yield return FallWhileNoGround();
                    // Out of what it sank into; a body wedged under something solid (thrown into a block) cannot
                    // be lifted, and the brain goes on rather than trying for ever.
                    for (int tries = 0; tries < MaxLifts && Cast(Transform.Position + Vector3.UnitY, 1.5f); tries++)
                    {
                        Lift(0.2f);
                        yield return Wait.PhysicsStep;
                    }
                    StopBody();
                    ChooseTarget();
                    if (GameObjectToFollow != null) FollowTheRoute();
                    else if (StandsInReach()) Flee();
                    else if (CrowdedBy()) ActOnCrowd();
                    else _crowdedSince = -1;
                }
            }
            else if (sync != null) sync.MasterPlayerID = BotControl.OtherMaster;
            yield return Wait.Seconds(0.1f + (float)App.Random.NextDouble() * 0.4f);
        }
    }

    private IEnumerator FallWhileNoGround()
    {
        while (!Cast(Transform.Position, 1.5f))
        {
            fallSpeed = PlayerController?.fall_speed ?? 20f;
            if (fallSpeed <= 0f) yield break;
            SetVelocity(new Vector3(0, -fallSpeed, 0));
            for (float left = 1f / fallSpeed; left >= Step; left -= Step) yield return Wait.PhysicsStep;
        }
    }

    /// <summary>Picks <see cref="GameObjectToFollow"/>: the nearest human when far off, else a random character
    /// near the bot, at even odds the next waypoint instead, and at even odds again the arena's nearest goal.</summary>
    public void ChooseTarget()
    {
        GameObjectToFollow = null;
        NearPlayerList.Clear();
        var me = PlayerObject;
        var here = Here;
        SceneObject? nearestHuman = null;
        float nearestHumanDistance = float.MaxValue;
        var players = Manager?.PlayersObjectList ?? new List<SceneObject>();
        for (int i = players.Count - 1; i >= 0; i--)
        {
            var other = players[i];
            if (other == null || other == me) continue;
            float d = Vector3.Distance(other.Transform.Position, here);
            if (d < 20f && d > TooNearToFollow) NearPlayerList.Add(other);
            bool human = other.GetComponent<playerSetup_script>()?.BotObj is not { ActiveSelf: true };
            if (human && (nearestHuman == null || d < nearestHumanDistance))
            {
                nearestHuman = other;
                nearestHumanDistance = d;
            }
        }
        if (nearestHuman != null && nearestHumanDistance > 25f) GameObjectToFollow = nearestHuman;
        else if (NearPlayerList.Count > 0) GameObjectToFollow = NearPlayerList[App.Random.Next(NearPlayerList.Count)];
        if (botMovingTargetFromGM.Count > 0 && botMovingTargetFromGM[0] != null && App.Random.Next(2) == 0)
            GameObjectToFollow = botMovingTargetFromGM[0];
        // The arena's own goals (a house, a module's lock, a chest): always with nothing else to do, otherwise at
        // even odds.
        var goal = me == null ? null : BotGoals.Of(App).NearestFor(me);
        if (goal != null && (GameObjectToFollow == null || App.Random.Next(2) == 0)) GameObjectToFollow = goal;
    }

    /// <summary>Seconds a crowded bot that finds no escape from its own bomb waits before it drops one anyway.</summary>
    public const float CrowdedPatience = 8f;
    private double _crowdedSince = -1;

    /// <summary>A crowded bot bombs its neighbour when it can get away; otherwise it steps aside (the two then
    /// stand far enough apart to go after each other). Two characters that find no escape anywhere would stand
    /// together for ever, so after <see cref="CrowdedPatience"/> seconds the bot drops its bomb anyway and runs.</summary>
    private void ActOnCrowd()
    {
        double now = App.Time.Time;
        if (_crowdedSince < 0) _crowdedSince = now;
        if (DropBomb(0, evenIfTrapped: now - _crowdedSince > CrowdedPatience))
        {
            _crowdedSince = -1;
            FollowTheRoute();
            return;
        }
        GameObjectToFollow = null;
        var aside = Directions[App.Random.Next(Directions.Length)] * 4f;
        if (RouteFindScriptComp != null) RouteFindScriptComp.targetPoint = BotControl.RoundAll(Here) + aside;
        FollowTheRoute();
    }

    private static readonly Vector3[] Directions = { new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1) };

    /// <summary>True when another character stands within 2 units: too near to be chosen as a target. Someone
    /// that close who did not walk into the detector (set down beside or on the bot by a whirlwind or a throw, or a
    /// diagonal neighbour just outside the detector) would otherwise be left alone for ever: with nothing else to
    /// do, the bot bombs it and gets away.</summary>
    private bool CrowdedBy()
    {
        var me = PlayerObject;
        var here = Here;
        foreach (var other in Manager?.PlayersObjectList ?? [])
            if (other != null && other != me && other.GetComponent<UpdateToNetwork_script>() is not { isBlowned: true }
                && Vector3.Distance(other.Transform.Position, here) <= TooNearToFollow) return true;
        return false;
    }

    /// <summary>True when a hazard of the danger map reaches the bot's cell.</summary>
    public bool StandsInReach()
    {
        var cell = BotControl.RoundAll(Here);
        _hazards.Clear();
        DangerMap.Of(App).Collect(cell, RouteFindScript.HazardMargin + 1, _hazards);
        foreach (var hazard in _hazards)
            if (hazard.Exposes(App.Physics, Mask, cell, 1f)) return true;
        return false;
    }

    /// <summary>With nobody to follow, a bot in reach of a blast still gets out of it: it searches towards a point
    /// no route reaches, so the search is a flight that ends only on a safe cell.</summary>
    private void Flee()
    {
        GameObjectToFollow = null;
        if (RouteFindScriptComp != null) RouteFindScriptComp.targetPoint = Here + new Vector3(0, 1000, 0);
        FollowTheRoute();
    }

    private readonly List<ICellHazard> _hazards = new();

    /// <summary>Plans a new route to <see cref="GameObjectToFollow"/> and walks it. A search already running is
    /// started again: every caller asks because something has just changed (a bomb dropped, a hazard found on
    /// the way), which that search may not have seen.</summary>
    public void FollowTheRoute()
    {
        var finder = RouteFindScriptComp;
        if (finder == null) return;
        if (GameObjectToFollow != null) finder.targetPoint = GameObjectToFollow.Transform.Position;
        var controller = PlayerController;
        if (controller != null)
        {
            moveSpeed = controller.speed;
            fallSpeed = controller.fall_speed;
            jumpSpeed = controller.jump_speed;
        }
        _deployAtPlan = PlayerObject?.GetComponent<playerSetup_script>()?.LastBombDeployTimer ?? 0;
        finder.SecondsPerCell = moveSpeed > 0f ? 1f / moveSpeed : 0f;
        finder.SecondsPerRise = jumpSpeed > 0f ? 1f / jumpSpeed : 0f;
        finder.RestartRouteFind();
        StopTask(FollowTheRouteCoroutineLink);
        StopBody();
        SetLayer(GameLayers.BotIdle);
        BombCheckScriptComp?.BombObjList.Clear();
        FollowTheRouteCoroutineLink = StartTask(FollowTheRouteCoroutine());
    }

    private IEnumerator FollowTheRouteCoroutine()
    {
        var finder = RouteFindScriptComp!;
        while (finder.RouteInProgress) yield return Wait.PhysicsStep;
        RouteList.Clear();
        RouteList.AddRange(finder.finalRouteList);
        BombCheckScriptComp?.PlannedWith(finder.BombObjList);
        finder.finalRouteList.Clear();
        SetLayer(GameLayers.BotWalking);
        Vector3? from = null;
        while (RouteList.Count > 0)
        {
            var next = RouteList[0] + AdjastRoutePosition;
            RouteList.RemoveAt(0);
            if (AdjastRoutePosition == Vector3.Zero)
            {
                if (Vector3.Distance(next, Here) > 4f) selfRestartFollowTheRouteFlag = true;
                if (RouteList.Count > 0 && !Cast(next, 1.5f) && !(next.Y > RouteList[0].Y) && !Cast(RouteList[0], 1.5f))
                    selfRestartFollowTheRouteFlag = true;
            }
            // Route points lie whole units apart in height, and a standing character rides a hair above its
            // floor, so a level leg never starts below its point: a body lower than the next point by more than
            // RiseFrom rises first (a full climb, or the rest of one cut short, or a body left hanging part way
            // down when a new route began), since walking on would run it into the face of the block it should
            // stand on. A drop is a whole unit (the hair only adds to it); a body sitting on something low, such
            // as a bomb, walks off it at walking speed.
            float y = Here.Y;
            bool drop = y - next.Y >= 1f;
            if (drop) speed = fallSpeed;
            else if (next.Y - y >= RiseFrom)
            {
                // Rise from the middle of the cell: a body pressed against the face of the block it climbs would
                // rub along it and never get up. A rise that cannot get up (something above) gives the route up.
                var player = PlayerObject;
                if (player != null) player.Transform.Position = VectorMath.SnapToCell(player.Transform.Position);
                float riseLeft = jumpSpeed > 0f ? 3f * (next.Y - y) / jumpSpeed + 0.1f : 0f;
                while (Here.Y < next.Y && riseLeft > 0f)
                {
                    SetVelocity(new Vector3(0, jumpSpeed, 0));
                    yield return Wait.PhysicsStep;
                    riseLeft -= Step;
                }
                if (Here.Y < next.Y)
                {
                    selfRestartFollowTheRouteFlag = true;
                    break;
                }
                speed = moveSpeed;
            }
            else speed = moveSpeed;
            if (speed <= 0f) break;
            if (drop)
            {
                SetVelocity(VectorMath.NormalizedOrZero(next - Here) * speed);
                waitCounter = Vector3.Distance(next, Here) / speed;
                while (waitCounter >= Step)
                {
                    yield return Wait.PhysicsStep;
                    waitCounter -= Step;
                }
            }
            else
            {
                Vector3? after = RouteList.Count > 0 ? RouteList[0] + AdjastRoutePosition : null;
                yield return WalkLevelLeg(from ?? Here, next, after);
            }
            from = next;
        }
        StopBody();
        SnapBody();
        var here = Here;
        // A walk begun on the phone that drives the bots can end after that phone has left the room.
        bool dropped = MatchAuthority.IsMasterClient(App) && (Vector3.Distance(here, LastMovePoint) < 0.00001f || BesideGoalBlock(here)) && DropBomb(0);
        LastMovePoint = here;
        SetLayer(GameLayers.BotIdle);
        FollowTheRouteCoroutineLink = null;
        if (dropped) FollowTheRoute();
    }

    /// <summary>Walks a level leg from <paramref name="from"/> (the route's point before, or the body for the first
    /// leg) to <paramref name="next"/>, steering every physics step. Route points are cell middles and a level leg
    /// runs along one axis of the grid, with pillars on either side of its lane: a body off the lane (bumped by
    /// another character, or pushed past its point) first moves sideways into it, since heading straight for the
    /// point its shoulder would meet the corner of a pillar beside the lane, where sliding friction stops it dead.
    /// The leg ends on its point; the rest of that last step's way goes on along the level leg
    /// <paramref name="after"/> it, so the walk keeps the walking speed the route finder times flights with.
    /// A leg still short of its point <see cref="LegSlack"/> after its walking time ends there.</summary>
    private IEnumerator WalkLevelLeg(Vector3 from, Vector3 next, Vector3? after)
    {
        var lane = LaneOf(from, next);
        var aside = new Vector3(lane.Z, 0, -lane.X);
        float reach = speed * Step;
        float walkTime = (next - Here).Length() / speed;
        for (; ; walkTime -= Step)
        {
            var d = next - Here;
            float along = Vector3.Dot(d, lane), off = Vector3.Dot(d, aside);
            float left = MathF.Abs(along) + MathF.Abs(off);
            // Under a push (a whirlwind's pull) the leg is not steered against it and ends when its walking time is
            // up: the push decides where the body goes.
            if (_pushed)
            {
                if (walkTime < Step) yield break;
                yield return Wait.PhysicsStep;
                continue;
            }
            if (left <= reach)
            {
                var v = new Vector3(d.X, 0, d.Z) / Step;
                if (after is { } a && MathF.Abs(a.Y - next.Y) < RiseFrom)
                    v += VectorMath.NormalizedOrZero(new Vector3(a.X - next.X, 0, a.Z - next.Z)) * ((reach - left) / Step);
                SetVelocity(v + new Vector3(0, Math.Clamp(d.Y / Step, -speed, speed), 0));
                yield return Wait.PhysicsStep;
                yield break;
            }
            if (walkTime < -LegSlack) yield break;
            // A body above its point (on something low, such as a bomb, or lifted) comes down on the way, the
            // height taking its share of the speed.
            float level = MathF.Sqrt(d.X * d.X + d.Z * d.Z), dist = d.Length();
            float flat = speed * level / dist;
            float side = Math.Clamp(off / Step, -flat, flat);
            float ahead = MathF.Abs(off) > LaneSlack ? 0f : Math.Clamp(along / Step, -1f, 1f) * MathF.Sqrt(flat * flat - side * side);
            SetVelocity(lane * ahead + aside * side + new Vector3(0, speed * d.Y / dist, 0));
            yield return Wait.PhysicsStep;
        }
    }

    /// <summary>The axis of the grid a leg runs along, towards <paramref name="next"/>.</summary>
    private Vector3 LaneOf(Vector3 from, Vector3 next)
    {
        var d = next - from;
        if (MathF.Abs(d.X) + MathF.Abs(d.Z) < 0.5f) d = next - Here;
        if (MathF.Abs(d.X) >= MathF.Abs(d.Z)) return d.X >= 0f ? Vector3.UnitX : -Vector3.UnitX;
        return d.Z >= 0f ? Vector3.UnitZ : -Vector3.UnitZ;
    }

    /// <summary>True when the target is an arena goal that fire breaks (a lock, a chest, a house's block) and the
    /// route ended in a cell beside it, where a bomb reaches it. The bot bombs it at once rather than waiting to
    /// stand there a second time.</summary>
    private bool BesideGoalBlock(Vector3 here)
    {
        var goal = GameObjectToFollow;
        if (goal == null || goal.IsDestroyed || goal.GetComponent<CreatePowerUpAndDestroy_script>() == null) return false;
        var d = goal.Transform.Position - here;
        return MathF.Abs(d.Y) < 0.5f && MathF.Abs(MathF.Abs(d.X) + MathF.Abs(d.Z) - 1f) < 0.25f;
    }

    /// <summary>Drops a bomb (<paramref name="blastLength"/> 0: the character's own length); true when one was
    /// placed. A bot drops only a bomb it can escape (<see cref="CanEscapeBomb"/>) unless told
    /// <paramref name="evenIfTrapped"/>, never off the ground, and never where a sumo's stamp is about to throw it
    /// (<see cref="StampThreat"/>). A bot that placed a bomb plans
    /// its way out at once (the search sees the bomb and flees), so it is off the bomb before the bomb turns solid
    /// for its owner.</summary>
    public bool DropBomb(int blastLength, bool evenIfTrapped = false)
    {
        var setup = PlayerObject?.GetComponent<playerSetup_script>();
        if (setup == null || !StandsOnGround() || !evenIfTrapped && !CanEscapeBomb(blastLength)) return false;
        if (StampThreat.Near(App, setup.SceneObject, Here)) return false;
        long before = setup.LastBombDeployTimer;
        setup.BombDeploy(blastLength);
        return setup.LastBombDeployTimer != before;
    }

    /// <summary>Whether a bomb of <paramref name="blastLength"/> (0: the character's own length) dropped where the
    /// bot stands leaves it a safe cell it can reach before the fuse ends; never while the body is between two
    /// heights or off the ground.</summary>
    public bool CanEscapeBomb(int blastLength)
    {
        var setup = PlayerObject?.GetComponent<playerSetup_script>();
        if (setup == null) return false;
        if (MathF.Abs(Here.Y - MathF.Round(Here.Y)) > DropHeightTolerance || !StandsOnGround()) return false;
        var controller = PlayerController;
        int length = blastLength != 0 ? blastLength : setup.BlowDistance;
        return BombEscape.CanEscape(App, Mask, Here, length, setup.BombTimer, controller?.speed ?? moveSpeed,
            controller?.jump_speed ?? jumpSpeed, controller?.fall_speed ?? fallSpeed, RouteFindScriptComp?.MaxHops ?? 50);
    }

    /// <summary>True when something solid lies just under the character. A bot held up by a whirlwind or thrown
    /// through the air can be at a whole height there, but it cannot walk away from a bomb it drops: it hangs beside
    /// the bomb until the fire comes.</summary>
    private bool StandsOnGround() => Cast(Here, 0.5f + DropHeightTolerance);

    /// <summary>The owner's last placing time when the bot last planned a route.</summary>
    private long _deployAtPlan;

    /// <summary>A bomb the bot did not choose to drop (the bomb-drop disease lays one every second or so) lies at its
    /// feet as surely as one it did: the bot plans its way out at once, as it does after its own drops, rather than
    /// when it next looks round.</summary>
    private IEnumerator ForcedDropWatchCoroutine()
    {
        // The brain's character never changes: its setup is looked up once found, not every physics step.
        playerSetup_script? setup = null;
        while (true)
        {
            yield return Wait.PhysicsStep;
            setup ??= PlayerObject?.GetComponent<playerSetup_script>();
            if (setup == null || setup.LastBombDeployTimer == _deployAtPlan || StunTime > 0f) continue;
            if (Manager is not { GameStarted: true } || !MatchAuthority.IsMasterClient(App)) continue;
            FollowTheRoute();
        }
    }

    private IEnumerator SelfRestartFollowTheRouteCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            if (!selfRestartFollowTheRouteFlag) continue;
            selfRestartFollowTheRouteFlag = false;
            StopTask(FollowTheRouteCoroutineLink);
            FollowTheRouteCoroutineLink = null;
            SetLayer(GameLayers.BotIdle);
            StopBody();
            SnapBody();
        }
    }

    private IEnumerator KeepOnGroundCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            // The brain rides a little above the character's centre, so a character standing on the floor
            // is not taken for one stuck in it.
            if (Cast(Transform.Position + Vector3.UnitY, 1.5f)) Lift(0.5f);
        }
    }

    /// <summary>Stuns the bot for <paramref name="StunTimeInput"/> seconds; a second stun can only lengthen it.</summary>
    public void StunBot(float StunTimeInput)
    {
        if (StunTime > 0f)
        {
            if (StunTimeInput > StunTime) StunTime = StunTimeInput;
            return;
        }
        StunTime = StunTimeInput;
        if (RigBodyComp != null) RigBodyComp.UseGravity = true;
        StopTask(FollowTheRouteCoroutineLink);
        FollowTheRouteCoroutineLink = null;
        SetLayer(GameLayers.BotIdle);
        StartTask(StunCoroutine());
    }

    private IEnumerator StunCoroutine()
    {
        while (StunTime > 0f)
        {
            yield return Wait.PhysicsStep;
            StunTime -= Step;
        }
        if (RigBodyComp != null) RigBodyComp.UseGravity = false;
        SetLayer(GameLayers.BotWalking);
    }

    private bool Cast(Vector3 from, float length) =>
        App.Physics.Raycast(from, new Vector3(0, -1, 0), out _, length, Mask, QueryTriggers.Ignore);

    /// <summary>The velocity the brain last gave the walk, which a push goes on top of and gives way to.</summary>
    private Vector3 _walkVelocity;
    private bool _pushed;

    protected override void FixedUpdate()
    {
        if (RigBodyComp == null) return;
        if (AddSpeed != Vector3.Zero)
        {
            float fall = PlayerController?.fall_speed ?? 20f;
            RigBodyComp.Velocity = new Vector3(_walkVelocity.X, 0, _walkVelocity.Z) + AddSpeed - new Vector3(0, fall, 0);
            AddSpeed = Vector3.Zero;
            _pushed = true;
        }
        else if (_pushed)
        {
            _pushed = false;
            RigBodyComp.Velocity = _walkVelocity;
        }
    }

    private void SetVelocity(Vector3 v)
    {
        if (RigBodyComp == null) return;
        _walkVelocity = v;
        RigBodyComp.Velocity = v;
    }

    private void StopBody()
    {
        if (RigBodyComp == null) return;
        _walkVelocity = Vector3.Zero;
        RigBodyComp.Velocity = Vector3.Zero;
        RigBodyComp.AngularVelocity = Vector3.Zero;
    }

    private void SnapBody()
    {
        var player = PlayerObject;
        if (player != null) player.Transform.Position = BotControl.SnapToCell(App.Physics, Mask, player.Transform.Position);
    }

    /// <summary>Lifts the character out of what it sank into, unless the place above is solid too: a body
    /// pushed into a wall would otherwise be lifted up through it and over it.</summary>
    private void Lift(float by)
    {
        var player = PlayerObject;
        if (player == null) return;
        var above = player.Transform.Position + new Vector3(0, by, 0);
        if (App.Physics.CheckBox(above, new Vector3(0.35f, 0.45f, 0.35f), Quaternion.Identity, Mask, QueryTriggers.Ignore)) return;
        player.Transform.Position = above;
    }

    private void SetLayer(int layer)
    {
        var player = PlayerObject;
        if (player != null) player.Layer = layer;
    }
}
