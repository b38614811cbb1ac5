namespace Cellblast.Rooms.Transport;

/// <summary>How a message travels: reliable and in order (events, properties, control), or unreliable (moves).</summary>
public enum Delivery : byte
{
    Reliable = 0,
    Unreliable = 1,
}
