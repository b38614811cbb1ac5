using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// What happened in this phone's round, for the round summary and report: the bombs each character placed, who
/// died by whose blast, the power-ups each took, and how many crates were broken. Deaths are booked by the character's death itself;
/// bombs and crates are counted by looking.
/// </summary>
public sealed class RoundTally
{
    private readonly App _app;
    private readonly HashSet<bomb_setup_script> _seenBombs = new();
    private readonly List<bomb_setup_script> _gone = new();

    private RoundTally(App app) => _app = app;

    public static RoundTally Of(App app)
    {
        var tally = app.GetService<RoundTally>();
        if (tally == null)
        {
            tally = new RoundTally(app);
            app.SetService(tally);
        }
        return tally;
    }

    /// <summary>Bombs placed, by the placer's object name.</summary>
    public Dictionary<string, int> Bombs { get; } = new(StringComparer.Ordinal);

    /// <summary>Deaths: victim's object name to what killed it: the killer's object name, "self" or "fall".</summary>
    public Dictionary<string, string?> KilledBy { get; } = new(StringComparer.Ordinal);

    /// <summary>Power-ups taken, by the taker's object name.</summary>
    public Dictionary<string, int> Powerups { get; } = new(StringComparer.Ordinal);

    /// <summary>Every character seen in the match, in the order first seen: object name, label, bot or not.</summary>
    public List<(string Name, string Label, bool Bot, string Character)> Players { get; } = new();

    /// <summary>Skills fired, by the character's object name: counted on the phone that drives the character (its
    /// own player and, on the master client, the bots), as each skill object's start count grows.</summary>
    public Dictionary<string, int> Skills { get; } = new(StringComparer.Ordinal);

    /// <summary>The start count last seen on each skill object (a character's new life brings a new one).</summary>
    private readonly Dictionary<SkillMainSetup, int> _skillStarts = new();

    /// <summary>Crates standing when play began; -1 until then.</summary>
    public int CratesAtStart { get; private set; } = -1;

    public int CratesBroken => CratesAtStart < 0 ? 0 : Math.Max(0, CratesAtStart - CountCrates());

    /// <summary>Forgets the last round (a new arena scene starts).</summary>
    public void Reset()
    {
        _seenBombs.Clear();
        Bombs.Clear();
        KilledBy.Clear();
        _fallen.Clear();
        Powerups.Clear();
        Skills.Clear();
        _skillStarts.Clear();
        Players.Clear();
        CratesAtStart = -1;
    }

    /// <summary>The body each character name last died in: a character brought back (offline, by a tap) is a new
    /// body under the same name, alive again.</summary>
    private readonly Dictionary<string, SceneObject> _fallen = new(StringComparer.Ordinal);

    /// <summary>Books a death once per life: by a blast of <paramref name="killer"/>, by the victim's own blast, or
    /// with no blast owner a fall. A later life's death replaces the earlier one.</summary>
    public void RecordDeath(SceneObject victim, SceneObject? killer)
    {
        if (_fallen.TryGetValue(victim.Name, out var body) && ReferenceEquals(body, victim)) return;
        _fallen[victim.Name] = victim;
        KilledBy[victim.Name] = killer == null ? "fall" : killer == victim ? "self" : killer.Name;
    }

    /// <summary>Whether <paramref name="body"/> is the body its name last died in.</summary>
    public bool DiedIn(SceneObject body) => _fallen.TryGetValue(body.Name, out var fallen) && ReferenceEquals(fallen, body);

    /// <summary>Books a power-up taken by <paramref name="taker"/>: the claim every phone carries out.</summary>
    public void RecordPickup(string taker) => Powerups[taker] = Powerups.GetValueOrDefault(taker) + 1;

    /// <summary>Called once a frame: books characters and bombs new since the last look, and the crate count at the
    /// start of play.</summary>
    public void Look(GameManager_script gm)
    {
        bool playStarted = gm.GameStarted;
        foreach (var character in gm.PlayersObjectList)
        {
            if (character == null || IsBooked(character.Name)) continue;
            var label = character.GetComponentInChildren<PlayerNameSetup>(includeInactive: true)?.PlayerName ?? "";
            bool bot = character.GetComponent<playerSetup_script>()?.BotObj is { ActiveSelf: true } && character != gm.LocalPlayerObject;
            Players.Add((character.Name, label.Length > 0 ? label : character.Name, bot,
                character.GetComponent<CharacterOrigin>()?.TemplateName ?? ""));
        }
        foreach (var character in gm.PlayersObjectList)
        {
            var skill = character == null ? null : character.GetComponent<playerSetup_script>()?.LinkToSkillObject?.GetComponent<SkillMainSetup>();
            if (skill == null) continue;
            int last = _skillStarts.GetValueOrDefault(skill);
            if (skill.StartCount <= last) continue;
            Skills[character!.Name] = Skills.GetValueOrDefault(character.Name) + skill.StartCount - last;
            _skillStarts[skill] = skill.StartCount;
        }
        if (playStarted && CratesAtStart < 0) CratesAtStart = CountCrates();
        foreach (var bomb in _app.FindAll<bomb_setup_script>())
        {
            var owner = bomb.PlayerObject;
            if (owner == null || !_seenBombs.Add(bomb)) continue;
            Bombs[owner.Name] = Bombs.GetValueOrDefault(owner.Name) + 1;
        }
        _gone.Clear();
        foreach (var b in _seenBombs)
            if (b.IsDestroyed) _gone.Add(b);
        foreach (var b in _gone) _seenBombs.Remove(b);
    }

    /// <summary>Whether a character of that object name is already booked; a plain loop, as this runs every frame.</summary>
    private bool IsBooked(string name)
    {
        foreach (var p in Players)
            if (p.Name == name) return true;
        return false;
    }

    private int CountCrates() => _app.FindAll<CreatePowerUpAndDestroy_script>().Count;

    /// <summary>Kills booked for <paramref name="name"/> (its own blast not counted).</summary>
    public int KillsOf(string name) => KilledBy.Values.Count(k => k == name);
}
