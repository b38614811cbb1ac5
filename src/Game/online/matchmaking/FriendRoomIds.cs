namespace Cellblast.Game;

/// <summary>The friend-match room IDs: which typed IDs are taken, and new random ones.</summary>
public static class FriendRoomIds
{
    public const int MinLength = 6;
    /// <summary>Longest ID taken: enough to share by voice, short enough for any room name.</summary>
    public const int MaxLength = 16;

    /// <summary>IDs so easy to guess that strangers would meet in them.</summary>
    private static readonly string[] TooEasy =
        ["111111", "222222", "333333", "444444", "555555", "666666", "777777", "888888", "999999", "000000", "123456", "098765", "654321"];

    /// <summary>An ID of 6 to 16 plain letters and digits that is none of the easy ones.</summary>
    public static bool IsAcceptable(string? id) =>
        id != null && id.Length >= MinLength && id.Length <= MaxLength && id.All(char.IsAsciiLetterOrDigit) && !TooEasy.Contains(id);

    /// <summary>A new ID: a number from 100000 to 999998 in decimal.</summary>
    public static string NewId(Random random) => random.Next(100000, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
