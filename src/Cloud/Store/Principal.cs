namespace Cellblast.Cloud.Store;

/// <summary>Who a store call acts for: nobody, a signed-in user, or the operator's admin command.</summary>
public sealed record Principal(string? UserId, bool IsAdmin)
{
    public static Principal Anonymous { get; } = new(null, false);

    public static Principal Admin { get; } = new(null, true);

    public static Principal User(string userId) => new(userId, false);
}
