using System.Numerics;
using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// Mirrors an object's position, rigid-body velocity and local orientation through the room service's
/// observed-object stream, keyed by the object's name. The owning phone writes ten floats (position, velocity,
/// local Euler angles in degrees, a time stamp) whenever one of them changed; the other phones set all three
/// at once, without smoothing. The owner is the sync component's master, or, for an object without one, the
/// player whose ID names it; states from any other sender are ignored.
/// </summary>
public sealed class PlayerPosition_script : Component, IObservedStream
{
    public const int StateLength = 10;

    /// <summary>Differences up to this much count as no change.</summary>
    private const float Tolerance = 0.001f;

    public Rigidbody? ObjRigbody;
    /// <summary>The last state sent or received.</summary>
    public float[]? position_speed_arr;
    /// <summary>Position, velocity and local Euler angles last sent.</summary>
    public Vector3 position_old;
    public Vector3 velocity_old;
    public Vector3 rotation_old;

    private RoomClient? _observedBy;
    private string? _key;
    private bool _started;

    protected override void Awake() => ObjRigbody = GetComponent<Rigidbody>();

    // Registered from the start on: objects made from an event take their shared name after they awake.
    protected override void Start()
    {
        _started = true;
        StartObserving();
    }

    protected override void OnEnable()
    {
        if (_started) StartObserving();
    }

    protected override void OnDisable() => StopObserving();

    protected override void OnDestroy() => StopObserving();

    private void StartObserving()
    {
        var client = RoomConnection.Of(App)?.Client;
        if (client == null) return;
        _observedBy = client;
        _key = Name;
        client.Observe(_key, this);
    }

    private void StopObserving()
    {
        if (_observedBy == null || _key == null) return;
        _observedBy.StopObserving(_key);
        _observedBy = null;
        _key = null;
    }

    private string OwnerId => GetComponent<UpdateToNetwork_script>()?.MasterPlayerID ?? Name;

    /// <summary>Whether this phone owns the object and writes its state.</summary>
    public bool IsMine
    {
        get
        {
            var local = PlayerDataManager_script.Of(App)?.PlayerID;
            return !string.IsNullOrEmpty(local) && OwnerId == local;
        }
    }

    /// <summary>The state to send: null when position, velocity and angles are as last sent.</summary>
    public float[]? WriteState()
    {
        var position = Transform.Position;
        var velocity = ObjRigbody != null ? ObjRigbody.Velocity : Vector3.Zero;
        var angles = Transform.LocalEulerAngles;
        if (Same(position, position_old) && Same(velocity, velocity_old) && Same(angles, rotation_old)) return null;
        var room = RoomConnection.Of(App)?.Client;
        position_speed_arr =
        [
            position.X, position.Y, position.Z,
            velocity.X, velocity.Y, velocity.Z,
            angles.X, angles.Y, angles.Z,
            (room?.ServerTimestamp ?? 0) / 1000f,
        ];
        position_old = position;
        velocity_old = velocity;
        rotation_old = angles;
        return position_speed_arr;
    }

    /// <summary>Sets position, velocity and local angles from a state written by the owner. A state that is
    /// too short, holds a value that is not a finite number, or comes from anyone but the owner is ignored.</summary>
    public void ReadState(float[] state, RoomPlayer? sender)
    {
        if (state.Length < StateLength - 1 || sender == null || sender.UserId != OwnerId) return;
        for (int i = 0; i < StateLength - 1; i++)
            if (!float.IsFinite(state[i])) return;
        position_speed_arr = state;
        Transform.Position = new Vector3(state[0], state[1], state[2]);
        if (ObjRigbody != null) ObjRigbody.Velocity = new Vector3(state[3], state[4], state[5]);
        Transform.LocalEulerAngles = new Vector3(state[6], state[7], state[8]);
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;
}
