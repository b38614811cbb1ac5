using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The trigger volume on top of an ice block. A character stepping on it has its deciding phone (its own, or the
/// master's for a bot) send the ice-crack event with the block's name; every phone receives the event and cracks
/// the block through three colour stages of <see cref="MatChangeTimer"/> seconds each, after which the block falls
/// away. Only the first event counts. While it cracks, the block is a hazard the bots keep off.
/// </summary>
public sealed class TerrainIceScript : Component
{
    /// <summary>The three crack stages, as the block's colour.</summary>
    public Color Mat1 = Color.FromBytes(0x84, 0xc0, 0xe8), Mat2 = Color.FromBytes(0x5c, 0x98, 0xcc), Mat3 = Color.FromBytes(0x3c, 0x6c, 0xa4);
    public float MatChangeTimer = 1f;
    public ParticleSystem? CrackPartSyst;
    public SoundScript? SoundComp_Crack;
    public bool Cracked;
    public float MatChangeCounter;

    /// <summary>Seconds after the break at which the block is removed.</summary>
    public const float RemoveDelay = 1f;

    private IceCrackHazard? _hazard;

    /// <summary>The ice block itself: the volume's parent.</summary>
    private SceneObject? Block => Transform.Parent?.SceneObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (Cracked || Block == null) return;
        var character = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (character.GetComponent<Controller_Script_2>() == null) return;
        if (MatchAuthority.IsLocalPlayerInPlay(character) || (MatchAuthority.IsMasterClient(App) && MatchAuthority.IsBot(character)))
            PhotonSendStatic_scripts.Of(App).PhotonNetworkIceCrack(Block.Name);
    }

    /// <summary>The ice-crack event for this block arrived (on every phone, the sender's included).</summary>
    public void OnCrackRecive()
    {
        if (Cracked || Block == null) return;
        Cracked = true;
        _hazard = new IceCrackHazard(this);
        DangerMap.Of(App).Register(_hazard);
        StartTask(Cracking());
    }

    /// <summary>Seconds left before the block falls away (0 once it has, or while it is whole).</summary>
    public float TimeToFall { get; private set; }

    private IEnumerator Cracking()
    {
        var block = Block!;
        var renderer = block.GetComponent<MeshRenderer>();
        TimeToFall = MatChangeTimer * 3f;
        foreach (var stage in new[] { Mat1, Mat2, Mat3 })
        {
            if (renderer != null) renderer.Color = stage;
            MatChangeCounter = MatChangeTimer;
            while (MatChangeCounter > 0)
            {
                yield return Wait.PhysicsStep;
                MatChangeCounter -= App.Time.FixedDeltaTime;
                TimeToFall = MathF.Max(0, TimeToFall - App.Time.FixedDeltaTime);
            }
        }
        TimeToFall = 0;
        var box = block.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (renderer != null) renderer.Enabled = false;
        foreach (var part in block.GetComponentsInChildren<MeshRenderer>()) part.Enabled = false;
        CrackPartSyst?.Play();
        SoundComp_Crack?.SoundPlayRandom();
        if (_hazard != null) DangerMap.Of(App).Unregister(_hazard);
        Destroy(block, RemoveDelay);
    }

    protected override void OnDestroy()
    {
        if (_hazard != null) DangerMap.Of(App).Unregister(_hazard);
    }

    /// <summary>The cell above a cracking ice block: it stops carrying anyone when the block falls away.</summary>
    private sealed class IceCrackHazard(TerrainIceScript ice) : ICellHazard
    {
        private readonly Vector3 _cell = ice.Block!.Position + Vector3.UnitY;

        public bool Exists => ice.SceneObject.ActiveInHierarchy && ice.Block != null && ice.TimeToFall > 0;
        public Vector3 Position => _cell;
        public float Reach => 0.75f;
        public bool Settled => true;
        public float BurnStart => 0;
        public float BurnEnd => ice.TimeToFall + 2f;
        public bool Occupies(Vector3 cell) => false;

        public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack) =>
            MathF.Abs(cell.X - _cell.X) < 0.5f && MathF.Abs(cell.Z - _cell.Z) < 0.5f && MathF.Abs(cell.Y - _cell.Y) < 0.6f;
    }
}
