namespace Cellblast.Rooms.Protocol;

/// <summary>Thrown by the decoder for a malformed, truncated or oversized message, and by the encoder for a value
/// that has no wire form or breaks a limit of <see cref="ProtocolLimits"/>.</summary>
public sealed class ProtocolException(string message) : Exception(message);
