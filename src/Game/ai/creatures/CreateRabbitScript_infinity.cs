using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The endless creature spawner of offline arenas: wave after wave, each allowing one more creature at once and
/// coming a little faster, of four kinds (standard, bomb, throwing and kick creatures, the special ones every few
/// spawns). The offline difficulty raises its values with the player's past wins. Creatures are made on this phone
/// alone, at the kind's spawn points or, without any, at a random cell of the spawn area.
/// </summary>
public sealed class CreateRabbitScript_infinity : Component
{
    /// <summary>Walking speed given to each kind of creature.</summary>
    public float MoveSpeedStandard = 1f, MoveSpeedBomb = 0.5f, MoveSpeedThrow = 0.7f, MoveSpeedKick = 1.5f;
    /// <summary>Blast length of the bombs of throwing and bomb creatures.</summary>
    public int BombDistance = 4;
    public SceneObject? RabbitPoolObj;
    /// <summary>When set, spawns take their height from it.</summary>
    public SceneObject? ObjForPositionY;
    /// <summary>Most creatures alive at once; grows with each wave.</summary>
    public int RabbitMaxActive = 4;
    /// <summary>Spawn spacing of the three special kinds.</summary>
    public int BombRabbitEvery = 6, ThrowRabbitEvery = 9, KickRabbitEvery = 12;
    /// <summary>Growth of <see cref="RabbitMaxActive"/> per wave.</summary>
    public int AddActiveRabbitsToNewWave = 1;
    /// <summary>What creatures go for instead of the players: bomb creatures the second list, all others the first.</summary>
    public List<SceneObject> TargetListStandart = new(), TargetListBomb = new();
    public List<SceneObject> StandartRabbitStartPoints = new(), BombRabbitStartPoints = new(),
        ThrowRabbitStartPoints = new(), KickRabbitStartPoints = new();
    public string StanardRabbitPrefab = CreatureTemplates.StandardRabbit, BombRabbitPrefab = CreatureTemplates.BombRabbit,
        ThrowRabbitPrefab = CreatureTemplates.ThrowRabbit, KickRabbitPrefab = CreatureTemplates.KickRabbit;
    /// <summary>Fallback spawn area.</summary>
    public int Xmin = 1, Xmax = 19, Zmin = 1, Zmax = 19;
    public float MinTimer = 1f, MaxTimer = 3f;
    public int RabbitCreatedInWave, RabbitCreatedTotal, CurWaveCount;
    public SceneObject? GameManagerObj;
    public float TimerCounter;
    public int CountBeforeBombRabbit, CountBeforeThrowRabbit, CountBeforeKickRabbit;
    public int RabbitsInWave;

    private const float LoopPeriod = 0.1f, FirstWavePace = 0.5f;

    /// <summary>The four kinds in the order the spawn choice names them.</summary>
    public enum Kind { Standard, Bomb, Throw, Kick }

    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        RabbitPoolObj ??= CreatureCount.Pool(App);
        StartTask(SpawnCoroutine());
    }

    private IEnumerator SpawnCoroutine()
    {
        yield return Wait.Seconds(1f);
        CountBeforeBombRabbit = BombRabbitEvery;
        CountBeforeThrowRabbit = ThrowRabbitEvery;
        CountBeforeKickRabbit = KickRabbitEvery;
        RabbitsInWave = WaveSize(RabbitMaxActive);
        while (true)
        {
            yield return Wait.Seconds(LoopPeriod);
            TimerCounter -= LoopPeriod;
            if (TimerCounter > 0) continue;
            TimerCounter = CurWaveCount == 0 && RabbitCreatedInWave < RabbitMaxActive
                ? FirstWavePace
                : MinTimer + (float)App.Random.NextDouble() * (MaxTimer - MinTimer);
            bool started = GameManagerObj?.GetComponent<GameManager_script>()?.GameStarted == true;
            // Creatures made on each phone alone would differ from phone to phone: online this spawner stands idle.
            if (!PhotonSendStatic_scripts.Of(App).offline) continue;
            if (CreatureCount.Alive(RabbitPoolObj) >= RabbitMaxActive || !started) continue;
            Spawn(NextKind());
            RabbitCountIncrease();
        }
    }

    private static int WaveSize(int maxActive) => (int)MathF.Ceiling(maxActive * 1.5f);

    /// <summary>The kind due next, with the counters moved on: the spawned kind's counter starts afresh and the
    /// other two count down; a standard spawn counts all three down.</summary>
    public Kind NextKind()
    {
        var kind = CountBeforeKickRabbit < 1 ? Kind.Kick
            : CountBeforeThrowRabbit < 1 ? Kind.Throw
            : CountBeforeBombRabbit > 0 ? Kind.Standard
            : Kind.Bomb;
        if (kind == Kind.Bomb) CountBeforeBombRabbit = BombRabbitEvery; else CountBeforeBombRabbit--;
        if (kind == Kind.Throw) CountBeforeThrowRabbit = ThrowRabbitEvery; else CountBeforeThrowRabbit--;
        if (kind == Kind.Kick) CountBeforeKickRabbit = KickRabbitEvery; else CountBeforeKickRabbit--;
        return kind;
    }

    /// <summary>One creature was spawned; past the wave's size a new, larger and faster wave begins.</summary>
    public void RabbitCountIncrease()
    {
        RabbitCreatedInWave++;
        RabbitCreatedTotal++;
        if (RabbitCreatedInWave <= RabbitsInWave) return;
        GameMsg.Show(App, App.Localization.Get(CreateRabbitScript.NewWaveKey), 4, 3f);
        if (MinTimer > 0.5f) MinTimer -= 0.1f;
        if (MaxTimer > 1f) MaxTimer -= 0.3f;
        CurWaveCount++;
        RabbitMaxActive += AddActiveRabbitsToNewWave;
        RabbitsInWave = WaveSize(RabbitMaxActive);
        RabbitCreatedInWave = 1;
    }

    /// <summary>Makes one creature of <paramref name="kind"/> under the pool, with its speed and set-up.</summary>
    public SceneObject? Spawn(Kind kind)
    {
        var (template, speed, points) = kind switch
        {
            Kind.Bomb => (BombRabbitPrefab, MoveSpeedBomb, BombRabbitStartPoints),
            Kind.Throw => (ThrowRabbitPrefab, MoveSpeedThrow, ThrowRabbitStartPoints),
            Kind.Kick => (KickRabbitPrefab, MoveSpeedKick, KickRabbitStartPoints),
            _ => (StanardRabbitPrefab, MoveSpeedStandard, StandartRabbitStartPoints),
        };
        if (!App.Templates.Contains(template))
        {
            App.Log.Warn($"creature spawner: no template '{template}'");
            return null;
        }
        var at = SpawnPosition(points);
        var creature = App.Instantiate(template, at, Quaternion.Identity, RabbitPoolObj?.Transform);
        creature.Transform.Position = at;
        creature.Name = PhotonSendStatic_scripts.Of(App).CreateId(at, true);
        var chaser = creature.GetComponent<FollowNearPlayerScript>();
        if (chaser != null)
        {
            chaser.MoveVelocity = speed;
            chaser.CreateRabbitScript_infinity_LinkToMainComp = this;
        }
        if (kind == Kind.Bomb)
        {
            var bomb = creature.GetComponentInChildren<InstantiateBombOnEnable>(includeInactive: true);
            if (bomb != null) bomb.BlowDistance = BombDistance;
        }
        if (kind == Kind.Throw)
        {
            var detect = creature.GetComponentInChildren<RabbitDetectScript>(includeInactive: true);
            if (detect != null) detect.BlowDistance = BombDistance;
        }
        return creature;
    }

    private Vector3 SpawnPosition(List<SceneObject> points)
    {
        var existing = points.Where(p => p != null).ToList();
        float? height = ObjForPositionY != null ? ObjForPositionY.Transform.Position.Y : null;
        if (existing.Count > 0)
        {
            var p = existing[App.Random.Next(existing.Count)].Transform.Position;
            return new Vector3(p.X, height ?? p.Y, p.Z);
        }
        var cell = CreatureCount.FreeCell(App, Xmin, Xmax, Zmin, Zmax, c => c with { Y = height ?? 0f });
        return cell with { Y = height ?? 0f };
    }
}
