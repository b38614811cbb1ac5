namespace Cellblast.Cloud;

/// <summary>A signed-in account. <see cref="UserId"/> is the key of the player's nodes in the database.</summary>
public sealed record CloudUser(string UserId, string Email, string DisplayName);
