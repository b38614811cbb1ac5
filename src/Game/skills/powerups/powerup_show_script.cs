using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The display copy of a power-up, shown to the player who took it: it flies to one of three places in front of
/// the camera, turns, bursts in its own colour and goes. Switched off on the template; the pick-up makes a copy
/// on the taking phone alone and switches this on.
/// </summary>
public sealed class powerup_show_script : Component
{
    public SceneObject? MainCamera;
    public SceneObject? GameManager_object;
    /// <summary>The burst when the copy ends.</summary>
    public ParticleSystem? PowerUp_show_partSyst;
    public SceneObject? PowerUp_glow_good_partSyst;
    public SceneObject? PowerAup_glow_bad_PartSyst;
    /// <summary>Hidden on display (the question-box skin).</summary>
    public SceneObject? QuestionObj;
    /// <summary>Sound played on display.</summary>
    public SceneObject? AudioObj;
    /// <summary>The copy's shapes: hidden when it bursts; the first gives the burst its colour.</summary>
    public SceneObject? MeshObj;
    public float destroyTime = 3f;
    /// <summary>The display slot: 0, -1.5 or 1.5, or 1000 (off screen) when all three are taken.</summary>
    public float x_coordinat;

    /// <summary>The three slots, in the order they are taken.</summary>
    public static readonly float[] Slots = [0f, -1.5f, 1.5f];
    public const float OffScreen = 1000f;
    public static readonly Vector3 TurnSpeed = new(0.5f, 1f, 0.5f);

    private bool _registered, _burst;

    protected override void OnEnable()
    {
        MainCamera ??= Find("MainCamera");
        GameManager_object ??= Find(GameManager_script.ObjectName);
        var manager = GameManager_object?.GetComponent<powerup_arena_manager_script>();
        x_coordinat = OffScreen;
        if (manager != null)
            foreach (var slot in Slots)
            {
                if (manager.ShownedNowPowerupsDict.ContainsKey(slot)) continue;
                manager.ShownedNowPowerupsDict[slot] = SceneObject;
                x_coordinat = slot;
                _registered = true;
                break;
            }

        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var center = GetComponent<CenterPositions_script>();
        if (center != null) center.Enabled = false;
        QuestionObj?.SetActive(false);
        PowerUp_glow_good_partSyst?.SetActive(false);
        PowerAup_glow_bad_PartSyst?.SetActive(false);
        if (MainCamera != null)
        {
            Transform.SetParent(MainCamera.Transform, true);
            Transform.LocalRotation = VectorMath.Euler(-20, -80, 0);
        }
        // The copy turns by itself here; its body only keeps out of the physics.
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Constraints = RigidbodyConstraints.None;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        AudioObj?.SetActive(true);
    }

    protected override void Update()
    {
        float dt = App.Time.DeltaTime;
        var target = new Vector3(x_coordinat, 2.5f, 10f);
        Transform.LocalPosition = (4 * Transform.LocalPosition + target) / 5;
        var spin = TurnSpeed * dt * Mathf.Rad2Deg;
        Transform.LocalRotation *= VectorMath.Euler(spin.X, spin.Y, spin.Z);
        destroyTime -= dt;
        float burstLength = PowerUp_show_partSyst?.Duration ?? 0f;
        if (!_burst && destroyTime <= burstLength && MeshObj is { ActiveSelf: true })
        {
            _burst = true;
            var renderer = MeshObj.GetComponentInChildren<MeshRenderer>();
            if (PowerUp_show_partSyst != null)
            {
                if (renderer != null) PowerUp_show_partSyst.StartColor = renderer.Color;
                PowerUp_show_partSyst.SceneObject.SetActive(true);
                PowerUp_show_partSyst.Play();
            }
            MeshObj.SetActive(false);
        }
        if (destroyTime <= 0) Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        var manager = GameManager_object?.GetComponent<powerup_arena_manager_script>();
        if (manager != null && manager.ShownedNowPowerupsDict.TryGetValue(x_coordinat, out var o) && o == SceneObject)
            manager.ShownedNowPowerupsDict.Remove(x_coordinat);
    }
}
