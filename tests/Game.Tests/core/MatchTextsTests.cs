/*
 * Looks up each notice key in the English table beside the test binaries, one run per key, and
 * fails if the key is missing, has no text of its own or makes the table log something. A notice
 * added to the game needs its key added to the rows here.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.core;

/// <summary>The player-visible texts of the match and of online play are in the English table that ships with the game.</summary>
public class MatchTextsTests
{
    [Theory]
    [InlineData("GameManager.TooLateGameStarted")]
    [InlineData("GameManager.PlayersReady")]
    [InlineData("GameManager.WaitOtherPlayersTimeExpired")]
    [InlineData("GameManager.OtherPlayerDisconnectByTimeout")]
    [InlineData("PhotonConnect.LeaveOnlineAtPause")]
    [InlineData("PhotonConnect.ConnectingToServer")]
    [InlineData("PlayerManager.PleaseWaitSerchingForOnline")]
    [InlineData("PhotonConnect.FindOpponents")]
    [InlineData("PhotonConnect.ConnectingToRoomId")]
    [InlineData("PhotonConnect.ConnectionToMasterServerFailed")]
    [InlineData("PhotonConnect.TotalPlayersInRoom")]
    [InlineData("PhotonConnect.RoundStartInMessage")]
    [InlineData("PhotonConnect.LoadingArena")]
    [InlineData("PhotonConnect.JoinRoomFailed")]
    [InlineData("PhotonConnect.OtherPlayerEnterRoom")]
    [InlineData("PhotonConnect.ServerDisconnect")]
    [InlineData("MainMenu.RoomIdWrongRoomIdFormat")]
    [InlineData("NetworkResponseMonitor.DisconnectByNetworkAlerts")]
    public void Every_match_notice_has_an_english_text(string key)
    {
        // Handed to the table so that whatever it writes while loading or looking up can be
        // checked at the end.
        var log = new MemoryLog();
        var table = new LocalizationTable(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en", log);
        Assert.True(table.Has(key));
        // Having the key is not enough: a text equal to its key would show the raw key to the
        // player.
        Assert.NotEqual(key, table.Get(key));
        Assert.Empty(log.Lines);
    }
}
