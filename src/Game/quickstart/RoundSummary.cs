using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On "PlayerManager" of a developer run: keeps the round tally while a match plays and, when this phone's round
/// ends (the results panel opens) or the host stops the run, makes the round report once: the summary line goes
/// to the log, the JSON to <see cref="ReportPath"/> when one is given. With <see cref="QuitAfterReport"/> the
/// program then ends.
/// </summary>
public sealed class RoundSummary : Component
{
    public string? ReportPath;
    public bool QuitAfterReport;
    /// <summary>Error lines logged so far; the host counts them.</summary>
    public Func<int> ErrorCount = () => 0;

    /// <summary>The report once made.</summary>
    public RoundReport? Report { get; private set; }

    private GameManager_script? _match;
    private GameManager_script? _talliedFor;
    private double _playStartedAt = -1;
    /// <summary>The characters standing on the last frame before the results opened: the panel takes this phone's
    /// own character off the arena as it opens, which would make a winner look gone.</summary>
    private readonly Dictionary<string, SceneObject> _standing = new(StringComparer.Ordinal);

    private GameManager_script? Match
    {
        get
        {
            if (_match == null || _match.IsDestroyed) _match = Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
            return _match;
        }
    }

    protected override void Update()
    {
        var gm = Match;
        if (gm == null) return;
        if (!ReferenceEquals(gm, _talliedFor))
        {
            // A new round's arena: start a fresh tally.
            _talliedFor = gm;
            RoundTally.Of(App).Reset();
            Report = null;
            _playStartedAt = -1;
            _standing.Clear();
        }
        if (Report != null) return;
        if (gm.GameStarted && _playStartedAt < 0) _playStartedAt = App.Time.UnscaledTime;
        RoundTally.Of(App).Look(gm);
        if (RoundOver(gm)) Finish();
        else Standing(gm, _standing);
    }

    private static bool RoundOver(GameManager_script gm) => gm.FinalScoreObj != null && gm.FinalScoreObj.ActiveSelf;

    private static void Standing(GameManager_script? gm, Dictionary<string, SceneObject> into)
    {
        into.Clear();
        foreach (var c in gm?.PlayersObjectList ?? [])
            if (c != null && c.GetComponent<UpdateToNetwork_script>() is not { isBlowned: true }) into[c.Name] = c;
    }

    /// <summary>Makes the report now if it is not made yet (the round ended, or the run is over).</summary>
    public void Finish()
    {
        if (Report != null) return;
        var gm = Match;
        var tally = RoundTally.Of(App);
        if (gm != null) tally.Look(gm);
        var standing = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (gm != null && RoundOver(gm) && _standing.Count > 0)
            foreach (var (name, body) in _standing) standing[name] = body;
        else Standing(gm, standing);
        // Alive: standing at the end in a body that has not died (the last frame's look may predate a death in
        // this one); a character brought back after a death stands in a new body.
        bool Alive(string name) => standing.TryGetValue(name, out var body) && !tally.DiedIn(body);
        var players = tally.Players
            .Select(p => new PlayerResult(p.Name, p.Label, p.Bot, tally.KillsOf(p.Name), tally.Bombs.GetValueOrDefault(p.Name),
                Alive(p.Name), tally.KilledBy.GetValueOrDefault(p.Name),
                tally.Powerups.GetValueOrDefault(p.Name), p.Character, tally.Skills.GetValueOrDefault(p.Name)))
            .ToList();
        var survivors = players.Where(p => p.Alive).ToList();
        string? winner = survivors.Count == 1 && tally.Players.Count > 1 ? survivors[0].Name : null;
        double seconds = _playStartedAt < 0 ? 0 : App.Time.UnscaledTime - _playStartedAt;
        Report = new RoundReport(App.Scenes.Active.Name, seconds, winner, ErrorCount(), tally.CratesBroken, players);
        App.Log.Info(Report.SummaryLine());
        if (ReportPath != null)
        {
            try
            {
                File.WriteAllText(ReportPath, Report.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                App.Log.Error($"round report: could not write {ReportPath}: {e.Message}");
            }
        }
        if (QuitAfterReport) App.Quit();
    }
}
