using System.Diagnostics;
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// Atomic blasts, one at a time, in the running Lvl1 match: the crates are taken away first so that every blast
/// burns the same cells, the characters cannot be hurt, and a new bomb goes off at <see cref="Cell"/> once the
/// last blast and its mushroom have gone. Frames are counted only while fire or mushroom is in the air.
/// </summary>
public sealed class BlastScenario : Component
{
    /// <summary>The bomb's cell: the offline start corner.</summary>
    public static readonly Vector3 Cell = new(1, 1, 1);

    private readonly Stopwatch _burning = new();
    private long _frames;
    private double _processorMs, _processorStart;

    /// <summary>Cells one blast burns.</summary>
    public int Cells { get; private set; }

    public double BurningSeconds => _burning.Elapsed.TotalSeconds;

    /// <summary>Frames a second while a blast burned.</summary>
    public double Fps => _frames / Math.Max(1e-9, BurningSeconds);

    /// <summary>Processor milliseconds of the whole process a frame while a blast burned.</summary>
    public double ProcessorMsPerFrame => (_processorMs + (_burning.IsRunning ? EngineBench.ProcessorMs() - _processorStart : 0)) / Math.Max(1, _frames);

    public static BlastScenario Start(App app)
    {
        foreach (var crate in app.FindAll<CreatePowerUpAndDestroy_script>()) crate.SceneObject.SetActive(false);
        foreach (var sync in app.FindAll<UpdateToNetwork_script>())
            if (sync.GetComponent<playerSetup_script>() != null) sync.undestructable = true;
        return app.CreateObject("BenchBlasts").AddComponent<BlastScenario>();
    }

    public void Stop()
    {
        Destroy(SceneObject);
        foreach (var sync in App.FindAll<UpdateToNetwork_script>())
            if (sync.GetComponent<playerSetup_script>() != null) sync.undestructable = false;
    }

    protected override void Update()
    {
        var live = App.FindAll<BlowFireObject_script>();
        bool burning = live.Count > 0 || App.Find("NuclearBlast") != null;
        if (burning)
        {
            if (!_burning.IsRunning)
            {
                _burning.Start();
                _processorStart = EngineBench.ProcessorMs();
            }
            else _frames++;
            if (live.Count > 0) Cells = Math.Max(Cells, live[0].BlowDictPosition.Count);
            return;
        }
        if (_burning.IsRunning) _processorMs += EngineBench.ProcessorMs() - _processorStart;
        _burning.Stop();
        if (App.FindAll<bomb_setup_script>().Count > 0) return;
        var bomb = Instantiate(BombTemplates.Bomb, Cell, Quaternion.Identity).GetComponent<bomb_setup_script>()!;
        bomb.BlowDistance = StatLimits.AtomicBlowDistance;
        bomb.BombTimer = 0.05f;
        (bomb.ColorMain, bomb.ColorGlow) = CharacterTemplates.BlastColors(CharacterTemplates.Colors[CharacterTemplates.DefaultColor]);
    }
}
