using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed partial class playerSetup_script
{
    /// <summary>Seconds from the death event to the character's removal.</summary>
    public const float RemoveAfterDeath = 3f;
    /// <summary>Impulse factor of the pieces that fly apart.</summary>
    public const float PieceImpulse = 30f;
    /// <summary>Kill score booked by the killer's phone, in thousandths.</summary>
    public const int KillScore = 100000;

    /// <summary>The death of this character, decided on its controlling phone and sent to all; a second death
    /// for the same character is ignored.</summary>
    public void PlayerDestroy(float deleteTime, int BlowDistance, Vector3 BlowVector, SceneObject? PlayerObject_createdBlow)
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null && sync.isBlowned) return;
        var slider = LinkToSkillSlider?.GetComponent<UiSlider>();
        if (slider != null) slider.Value = 0;
        if (sync != null) sync.isBlowned = true;
        RoundTally.Of(App).RecordDeath(SceneObject, PlayerObject_createdBlow);
        var controller = GetComponent<Controller_Script_2>();
        if (controller != null) controller.Enabled = false;
        // The death show scales the body itself, so its animation lets go of it.
        var animator = LinkToBodyGFX?.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
        DropCarriedBombs();
        Destroy(SceneObject, RemoveAfterDeath);
        StartTask(PlayerDestroyShowCoroutine(BlowDistance, BlowVector));
        StartTask(WaitToDeactivate(deleteTime));

        var killer = PlayerObject_createdBlow == null ? null : PlayerObject_createdBlow;
        var sender = PhotonSendStatic_scripts.Of(App);
        string name = LabelName(SceneObject);
        if (MatchAuthority.IsLocalCharacter(SceneObject))
        {
            var color = PlayerDataManager_script.Of(App)?.PlayerColor ?? CurColor;
            sender.PhotonNetworkCreateGrave(GraveTemplates.Prefix + color, Transform.Position, name);
            if (killer != null && killer != SceneObject)
                GameMsg.Show(App, App.Localization.Get("PlayerSetup.BlastedBy") + " " + LabelName(killer), 3, 3f);
        }
        else
        {
            if (killer != null && MatchAuthority.IsLocalCharacter(killer))
            {
                var gm = GameManagerObj?.GetComponent<GameManager_script>() ?? Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
                if (gm != null)
                {
                    gm.BlastScore += KillScore;
                    gm.BlastCounter++;
                }
                App.FindFirst<ArenaScoreRedraw>()?.UpdateScore();
                var laugh = killer.GetComponent<playerSetup_script>()?.SoundObjectLaugth?.GetComponent<SoundScript>();
                if (laugh != null)
                {
                    laugh.PlayDelay = 1.5f;
                    laugh.SoundPlayRandom();
                }
                GameMsg.Show(App, name + " " + App.Localization.Get("PlayerSetup.OtherPlayerBlasted"), 3, 3f);
            }
            if (BotObj is { ActiveSelf: true } && MatchAuthority.IsMasterClient(App))
                sender.PhotonNetworkCreateGrave(GraveTemplates.Prefix + CurColor, Transform.Position, name);
        }
        BotObj?.SetActive(false);
    }

    /// <summary>A magnet bomb on the back of a dying character drops where it is and burns on, rather than going
    /// with the character's body.</summary>
    private void DropCarriedBombs()
    {
        var back = LinkToRotateObject?.Transform ?? Transform;
        foreach (var bomb in back.SceneObject.GetComponentsInChildren<bomb_setup_script>())
        {
            var o = bomb.SceneObject;
            o.Transform.SetParent(null, true);
            o.Transform.Rotation = Quaternion.Identity;
            var body = o.GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = false;
            var box = o.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = true;
            var center = o.GetComponent<CenterPositions_script>();
            if (center != null) center.Enabled = true;
            var magnet = o.GetComponentInChildren<BombMagnitCollide_script>();
            if (magnet != null) magnet.PlayerCurrentCarrier = null;
        }
    }

    /// <summary>The name on a character's label, or its object name when it has no label.</summary>
    public static string LabelName(SceneObject character)
    {
        var label = character.GetComponentInChildren<PlayerNameSetup>(includeInactive: true);
        return label != null && label.PlayerName.Length > 0 ? label.PlayerName : character.Name;
    }

    /// <summary>The body swells, bursts into flying pieces and shrinks back.</summary>
    private IEnumerator PlayerDestroyShowCoroutine(int BlowDistance, Vector3 BlowVector)
    {
        var gfx = LinkToBodyGFX?.Transform;
        if (PopupSize != 1 && gfx != null)
        {
            float d = PopupSize - gfx.LocalScale.X;
            while (gfx.LocalScale.X < PopupSize && d > 0)
            {
                yield return Wait.EndOfFrame;
                float grow = d / PopupInTime * App.Time.DeltaTime;
                gfx.LocalScale += new Vector3(grow);
            }
        }

        if (DeathPartSystPrefab != null)
        {
            DeathPartSystPrefab.SetActive(true);
            foreach (var ps in DeathPartSystPrefab.GetComponentsInChildren<ParticleSystem>()) ps.Play();
        }
        BurstPieces(SceneObject, BlowVector * (BlowDistance * PieceImpulse));
        // The pieces stand in for the body from now on, and the grave carries the name.
        if (DeathPartSystPrefab != null) LinkToBodyGFX?.SetActive(false);
        GetComponentInChildren<PlayerNameSetup>()?.SceneObject.SetActive(false);

        if (PopupSize != 1 && gfx != null)
        {
            float d = gfx.LocalScale.X - 1f;
            while (gfx.LocalScale.X > 1f && d > 0)
            {
                yield return Wait.EndOfFrame;
                float shrink = d / PopupOutTime * App.Time.DeltaTime;
                gfx.LocalScale -= new Vector3(MathF.Min(shrink, gfx.LocalScale.X - 1f));
            }
        }
    }

    /// <summary>
    /// Sets free the pieces under <paramref name="root"/>: every box, sphere and capsule collider below it comes
    /// on, and every rigid body with a solid collider below it becomes a falling body pushed by <paramref name="impulse"/>, with a
    /// small pop away from the centre so that pieces part even when the push is zero. The root's own collider
    /// and body are left alone, and the pieces do not collide with the root's collider nor with
    /// <paramref name="shell"/> (the block they came out of).
    /// </summary>
    public static void BurstPieces(SceneObject root, Vector3 impulse, float pop = 3f, Collider? shell = null)
    {
        var physics = root.App.Physics;
        var own = root.GetComponent<Collider>();
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.SceneObject == root) continue;
            c.Enabled = true;
            if (own != null) physics.IgnoreCollision(c, own);
            if (shell != null) physics.IgnoreCollision(c, shell);
        }
        var centre = root.Transform.Position;
        foreach (var rb in root.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            // A piece is a body with a solid shape; trigger-only bodies (detectors, buttons) stay where they are.
            if (rb.SceneObject == root || rb.GetComponent<Collider>() is not { IsTrigger: false }) continue;
            rb.SceneObject.Layer = GameLayers.Debris;
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Constraints = RigidbodyConstraints.None;
            var away = rb.Transform.Position - centre;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.Zero;
            rb.AddForce(impulse, ForceMode.Impulse);
            rb.AddForce(away * pop + new Vector3(0, pop, 0), ForceMode.VelocityChange);
            rb.AngularVelocity = away * 8f + new Vector3(0, 4f, 0);
        }
    }

    /// <summary>After <paramref name="deleteTime"/>: the character's own collider goes off and its body stops.</summary>
    private IEnumerator WaitToDeactivate(float deleteTime)
    {
        yield return Wait.Seconds(deleteTime);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }

    protected override void OnDestroy()
    {
        var playerManager = Find(PlayerDataManager_script.ObjectName);
        var mainListener = playerManager?.GetComponent<ControlAudioListener>()?.MainAudioListener ?? playerManager?.GetComponent<AudioListener>();
        var own = GetComponentInChildren<AudioListener>(includeInactive: true);
        if (mainListener != null && own != null && ((!mainListener.Enabled && own.Enabled) || MatchAuthority.IsLocalCharacter(SceneObject)))
        {
            own.Enabled = false;
            mainListener.Enabled = true;
        }

        var gmObject = GameManagerObj ?? Find(GameManager_script.ObjectName);
        var respawn = gmObject?.GetComponent<CreatePlayerByClick_script>();
        if (respawn == null) return;
        respawn.Player_TotalBombCout = TotalBombCount;
        respawn.Player_BlowDistance = BlowDistance;
        var controller = GetComponent<Controller_Script_2>();
        if (controller != null)
        {
            respawn.Player_Speed = controller.speed;
            respawn.Player_JumpTime = controller.JumpTime;
            respawn.x_rotate_stepen = controller.x_rotate_stepen;
            respawn.z_rotate_stepen = controller.z_rotate_stepen;
        }
    }
}
