namespace Cellblast.Rooms;

/// <summary>Who receives a raised event.</summary>
public enum ReceiverGroup : byte
{
    /// <summary>Every other active member of the sender's room.</summary>
    Others = 0,

    /// <summary>Every active member including the sender, whose copy comes back through the service.</summary>
    All = 1,
}
