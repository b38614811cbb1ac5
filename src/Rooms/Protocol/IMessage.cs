namespace Cellblast.Rooms.Protocol;

/// <summary>One message of the room protocol. <see cref="Write"/> writes the body; the kind byte is written by
/// <see cref="MessageCodec"/>, which also holds the one table from kind to reader.</summary>
public interface IMessage
{
    MessageKind Kind { get; }
    void Write(WireWriter w);
}
