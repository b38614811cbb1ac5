using Cellblast.Engine;

namespace Cellblast.Game.Tests.core;

/// <summary>The match's player-visible texts are in the English table that ships with the game.</summary>
public class MatchTextsTests
{
    [Theory]
    [InlineData("GameManager.TooLateGameStarted")]
    [InlineData("GameManager.PlayersReady")]
    [InlineData("GameManager.WaitOtherPlayersTimeExpired")]
    [InlineData("GameManager.OtherPlayerDisconnectByTimeout")]
    [InlineData("QuickStart.RoomServiceUnreachable")]
    public void Every_match_notice_has_an_english_text(string key)
    {
        var log = new MemoryLog();
        var table = new LocalizationTable(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en", log);
        Assert.True(table.Has(key));
        Assert.NotEqual(key, table.Get(key));
        Assert.Empty(log.Lines);
    }
}
