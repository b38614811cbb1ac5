namespace Cellblast.Rooms;

/// <summary>One observed object's state stream (a per-object array of floats), registered with
/// <see cref="RoomClient.Observe"/>. The owner's stream is written at the serialisation rate; every other member's
/// stream of the same key reads what arrives. Calls come on the polling thread inside <see cref="RoomClient.Service"/>.</summary>
public interface IObservedStream
{
    /// <summary>Whether this phone owns the object and writes its state.</summary>
    bool IsMine { get; }

    /// <summary>The state to send now, or null when nothing changed. At most 64 floats.</summary>
    float[]? WriteState();

    /// <summary>A state written by the owner on another phone.</summary>
    void ReadState(float[] state, RoomPlayer? sender);
}
