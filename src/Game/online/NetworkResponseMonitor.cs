using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The network health monitor on "GameManagerObject". The receiver hands it slow-response alerts
/// addressed to this phone's player; what it does with them comes with network health.</summary>
public sealed class NetworkResponseMonitor : Component
{
    /// <summary>Player IDs that reported this phone as slow, in arrival order.</summary>
    public readonly List<string> SlowResponseReports = new();

    public void AtSlowResponseAlertRecive(string PlayerIdFrom) => SlowResponseReports.Add(PlayerIdFrom);
}
