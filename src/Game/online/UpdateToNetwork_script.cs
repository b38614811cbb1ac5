using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The sync component of a shared moving object. Exactly one phone, the object's master, reports its state
/// (object moves); a phone that finds an idle object changed by its own physics claims it (a master change
/// with a lock of ten intervals). On the other phones the event receiver applies the reports to these fields,
/// and a braking copy is stopped at the last reported place.
/// </summary>
public sealed partial class UpdateToNetwork_script : Component
{
    /// <summary>Player ID of the phone that reports this object.</summary>
    public string MasterPlayerID = "";
    /// <summary>Master lock: while set, master changes naming another player are ignored, and the master
    /// reports even without changes (a place-directly report every ten intervals).</summary>
    public bool FixMasterPlayerID;
    /// <summary>Rename the object to its position name when it awakes, so a scene's objects match on every phone.</summary>
    public bool CreateIdAtSturtup;
    /// <summary>This object takes part in reporting.</summary>
    public bool SendMoveUpdate;
    /// <summary>On non-master phones, steer the rigid body towards reports and stop it at the last one.</summary>
    public bool BrakeAtLastUpdate;
    /// <summary>The stop at the last report has been done; each applied move clears it.</summary>
    public bool BrakeAtLastUpdateDone = true;
    /// <summary>Report interval T in seconds.</summary>
    public float MoveUpdateTimer = 0.1f;
    /// <summary>Epoch milliseconds of the last report sent or applied, or of the last master change.</summary>
    public long UpdateFromNetworkTime;
    /// <summary>Running average of the intervals between applied reports, in milliseconds.</summary>
    public long AvgUpdateTimeCalulated;

    /// <summary>Hit and going: further hits are ignored.</summary>
    public bool isBlowned;
    /// <summary>Ignores all hits.</summary>
    public bool undestructable;
    /// <summary>Goal value of the object: blowing it up scores this many thousand points.</summary>
    public int goalsForDestroy;
    /// <summary>The player who may not score this object's goal.</summary>
    public SceneObject? goalsOwner;
    /// <summary>Template of the coin shown where a goal is scored; none when empty.</summary>
    public string CreateCoinObj = "";
    /// <summary>Height above the object at which the coin appears.</summary>
    public float CreateCoinStartHeight;
    /// <summary>Sound player of the hit sound.</summary>
    public SoundScript? SoundScriptHit;

    /// <summary>Rigid-body velocity measured at the last check.</summary>
    public Vector3 NewVelocity;
    /// <summary>Position, rotation and velocity of the last report sent or applied.</summary>
    public Vector3 postionOld;
    public Quaternion rotationOld = Quaternion.Identity;
    public Vector3 velocityOld;
    /// <summary>Position and velocity of the last applied report.</summary>
    public Vector3 positionNew;
    public Vector3 velocityNew;
    /// <summary>Log "StopObject" when the stop at the last report happens.</summary>
    public bool DebugLog;
    /// <summary>This phone's player ID, taken when the object awakes.</summary>
    public string LocalPlayerId = "";
    /// <summary>Checks per report interval: 1 for an object that starts locked, else 2.</summary>
    public int CheckDivider;
    /// <summary>Guards the check against being re-entered from inside its own sends.</summary>
    public bool UpdateLock;
    /// <summary>Epoch milliseconds of the current check (the time it was due, which the frame that runs it may
    /// have passed by a little), or of the current braking step.</summary>
    public long CurrentTime;

    private const float Unchanged = 0.01f;

    /// <summary>How far past its due time, in milliseconds, the frame running the current check is.</summary>
    private long _checkLateMs;

    private Rigidbody? _body;

    /// <summary>The arena's match manager, whose results panel shows once this phone's round is over.</summary>
    private GameManager_script? _match;

    /// <summary>This phone's round is over: it has left the room (or stopped its offline world) and reports no more.</summary>
    private bool RoundOver => _match?.FinalScoreObj is { ActiveSelf: true };

    private bool IsMine => MasterPlayerID == LocalPlayerId;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (SendMoveUpdate)
        {
            var data = PlayerDataManager_script.Of(App);
            if (data != null) LocalPlayerId = data.PlayerID;
        }
        if (CreateIdAtSturtup) SceneObject.Name = PhotonSendStatic_scripts.Of(App).CreateId(Transform.Position, false);
    }

    protected override void Start()
    {
        if (!SendMoveUpdate) return;
        // Whole seconds of the interval: 0 for the usual 0.1 s. The receiver's average starts from here.
        AvgUpdateTimeCalulated = (long)MoveUpdateTimer * 1000;
        postionOld = Transform.Position;
        rotationOld = Transform.Rotation;
        if (_body != null) velocityOld = _body.Velocity;
        CheckDivider = FixMasterPlayerID ? 1 : 2;
        _match = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        StartTask(CouroutineToSendNetworkUpdate());
    }

    /// <summary>Runs the check every T / <see cref="CheckDivider"/> seconds of real time while the object reports.
    /// The checks keep to a fixed schedule: each is due one period after the previous one was due, not after the
    /// frame that ran it, so frames that do not divide the period evenly neither stretch the interval nor lose
    /// reports (at 50 frames a second a plain wait from frame to frame gave about eight reports a second).
    /// The checks end with this phone's round.</summary>
    private IEnumerator CouroutineToSendNetworkUpdate()
    {
        double due = App.Time.UnscaledTime;
        while (SendMoveUpdate && !RoundOver)
        {
            double now = App.Time.UnscaledTime;
            _checkLateMs = (long)Math.Round((now - due) * 1000.0);
            UpdateToNetwork();
            _checkLateMs = 0;
            double period = MoveUpdateTimer / CheckDivider;
            due += period;
            if (due <= now) due = now + period; // a long stall: start the schedule afresh rather than catch up
            yield return Wait.UnscaledSeconds((float)(due - now));
        }
    }

    /// <summary>One check: the master reports a changed object at most once per interval (and a locked master
    /// keeps an idle one alive every ten intervals); a phone that finds an object quiet for more than five
    /// intervals and changed by its own physics claims it.</summary>
    public void UpdateToNetwork()
    {
        if (UpdateLock) return;
        UpdateLock = true;
        try
        {
            Check();
        }
        finally
        {
            UpdateLock = false;
        }
    }

    private void Check()
    {
        if (!SendMoveUpdate) return;
        CurrentTime = App.Clock.EpochMilliseconds - _checkLateMs;
        bool mine = IsMine;
        float E = CurrentTime - UpdateFromNetworkTime;
        float interval = MoveUpdateTimer * 1000f;
        // Checks fall on a schedule, so E between two of them is a whole number of check periods give or take
        // the clock's rounding; a quarter of a period absorbs that rounding without letting an earlier check pass.
        float slack = interval / CheckDivider * 0.25f;
        if (!mine && FixMasterPlayerID) return; // another phone holds it
        var sender = PhotonSendStatic_scripts.Of(App);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (mine && FixMasterPlayerID && E > interval * 10)
        {
            sender.PhotonMoveObject(Name, position, rotation, NewVelocity, true);
            Remember(position, rotation, NewVelocity);
            return;
        }
        if (!(E >= interval - slack && (E > interval * 5 || mine))) return;
        NewVelocity = _body != null ? _body.Velocity : Vector3.Zero;
        if (Vector3.Distance(position, postionOld) <= Unchanged && rotation == rotationOld
            && Vector3.Distance(NewVelocity, velocityOld) <= Unchanged)
            return;
        if (mine && (E < interval * 5 || FixMasterPlayerID))
        {
            sender.PhotonMoveObject(Name, position, rotation, NewVelocity, false);
            Remember(position, rotation, NewVelocity);
            return;
        }
        // Quiet for five intervals or more: claim it (or, as its master, claim it afresh) with a lock of ten
        // intervals. The claim comes back through the receiver; reports follow from the next check on.
        sender.UpdateToNetworkScriptSetup(Name, LocalPlayerId, true, MoveUpdateTimer * 10);
        UpdateFromNetworkTime = CurrentTime;
    }

    private void Remember(Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        UpdateFromNetworkTime = CurrentTime;
        postionOld = position;
        rotationOld = rotation;
        velocityOld = velocity;
    }

    /// <summary>On a phone that does not report the object, stops a braking copy exactly at the last reported
    /// place once it is within one physics step of it, while the master holds the lock or has gone quiet.</summary>
    protected override void FixedUpdate()
    {
        if (!BrakeAtLastUpdate || BrakeAtLastUpdateDone || IsMine || _body == null) return;
        var velocity = _body.Velocity;
        if (velocity == Vector3.Zero)
        {
            BrakeAtLastUpdateDone = true;
            return;
        }
        CurrentTime = App.Clock.EpochMilliseconds;
        float quiet = CurrentTime - UpdateFromNetworkTime;
        if (!(FixMasterPlayerID || quiet > MoveUpdateTimer * 1000f * 5) || positionNew == Vector3.Zero) return;
        if (Vector3.Distance(Transform.Position, positionNew) > velocity.Length() * App.Time.FixedDeltaTime) return;
        Transform.Position = positionNew;
        _body.Velocity = Vector3.Zero;
        BrakeAtLastUpdateDone = true;
        if (DebugLog) App.Log.Info("StopObject");
    }

    /// <summary>Keeps the master lock for <paramref name="TimeCount"/> seconds of game time; every call runs its
    /// own timer and the first to end clears the lock.</summary>
    public void FixMasterPlayerIDResetTimer(float TimeCount) => StartTask(FixMasterPlayerIDReset(TimeCount));

    private IEnumerator FixMasterPlayerIDReset(float TimeCount)
    {
        yield return Wait.Seconds(TimeCount);
        FixMasterPlayerID = false;
    }
}
