using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A test spawner for trying blasts: every <see cref="DeltaCreateNew"/> seconds it sets a bomb of its own
/// at (10, 10, 10) with a short fuse, on this phone alone.</summary>
public sealed class TestBombInstantiate : Component
{
    public float DeltaCreateNew = 1f;
    public string BombPrefab = BombTemplates.Bomb;
    public int Distance = 10;
    public float BlowTime = 0.1f;
    public float Counter = 999f;

    protected override void Start() => Counter = DeltaCreateNew;

    protected override void Update()
    {
        Counter -= App.Time.DeltaTime;
        if (Counter > 0) return;
        Counter = DeltaCreateNew;
        if (!App.Templates.Contains(BombPrefab)) return;
        var bomb = Instantiate(BombPrefab, new Vector3(10, 10, 10), Quaternion.Identity).GetComponent<bomb_setup_script>();
        if (bomb == null) return;
        bomb.BlowDistance = Distance;
        bomb.FireSpeed = 1f;
        bomb.DistanceDecrease_forZ = 3;
        bomb.BombTimer = BlowTime;
        bomb.MaginteBombEnable = false;
    }
}
