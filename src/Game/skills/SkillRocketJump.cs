using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The rocket jump: the character rises and hovers high over the arena for <see cref="FlyUpTime"/> +
/// <see cref="FlyFreezeTime"/> seconds, steered as usual, keeping 7 to 8 units above whatever lies below. A bot
/// walks its route that much higher meanwhile, with its player detector left at floor level.
/// </summary>
public sealed class SkillRocketJump : Component, ISkill
{
    /// <summary>Height a flying bot's route is raised by (and its detector lowered by).</summary>
    public const float BotRaise = 7f;
    /// <summary>The three height probes, straight down from the skill object.</summary>
    public const float LowProbe = 6f, MidProbe = 7f, HighProbe = 8f;
    public const float ProbeInterval = 0.1f;

    public float FlyUpTime = 0.4f;
    public float FlyFreezeTime = 4f;
    public Animator? AnimatorComp;
    public ParticleSystem? RocketPartSyst, SmokePartSyst;
    public int ObjectSelectionMask_forJumping = GameLayers.ObstacleMask;

    private SkillMainSetup? Main => GetComponent<SkillMainSetup>();

    public void StartSkillLocal()
    {
        var main = Main;
        var character = main?.PlayerObject;
        if (main == null || character == null) return;
        main.RestartSkillRechargeAfter = FlyFreezeTime + FlyUpTime;
        var controller = character.GetComponent<Controller_Script_2>();
        if (controller is { Enabled: true })
        {
            controller.JumpTimeCounter = FlyUpTime;
            controller.JumpFreezeTimeCounter = FlyFreezeTime;
        }
        StartTask(UpToTheGround(main, character));
        PhotonSendStatic_scripts.Of(App).PhotonNetworkStartSkillNetwork(character.Name);
    }

    public void StartSkillNetwork() => StartTask(ForceIdleAnimation(FlyFreezeTime));

    /// <summary>Keeps the flying character 7 to 8 units over the ground until the flight's time is over.</summary>
    private IEnumerator UpToTheGround(SkillMainSetup main, SceneObject character)
    {
        var bot = MatchAuthority.IsBot(character) && MatchAuthority.IsMasterClient(App)
            ? character.GetComponent<playerSetup_script>()?.BotObj?.GetComponent<BotScript>()
            : null;
        var detector = bot?.PlayersDetectScriptComp?.GetComponent<SphereCollider>();
        if (bot != null)
        {
            bot.AdjastRoutePosition = new Vector3(0, BotRaise, 0);
            bot.FallDisable = true;
            if (detector != null) detector.Center = new Vector3(0, -BotRaise, 0);
        }
        while (main.RestartSkillRechargeAfter > 0f)
        {
            float lift = HeightStep(App.Physics, Transform.Position, ObjectSelectionMask_forJumping);
            if (lift != 0f) character.Transform.Position += new Vector3(0, lift, 0);
            yield return Wait.Seconds(ProbeInterval);
        }
        if (bot != null)
        {
            bot.AdjastRoutePosition = Vector3.Zero;
            bot.FallDisable = false;
            if (detector != null) detector.Center = Vector3.Zero;
        }
    }

    /// <summary>One probe: up 0.3 with ground within 6 units, down 0.3 with none within 8, up 0.1 with ground
    /// within 7, else nothing.</summary>
    public static float HeightStep(PhysicsWorld physics, Vector3 from, int mask)
    {
        bool Hit(float length) => physics.Raycast(from, -Vector3.UnitY, out _, length, mask, QueryTriggers.Ignore);
        if (Hit(LowProbe)) return 0.3f;
        if (!Hit(HighProbe)) return -0.3f;
        if (Hit(MidProbe)) return 0.1f;
        return 0f;
    }

    /// <summary>The flight's show on every phone: the rocket's sound, flame and smoke, and the hover pose held for
    /// <paramref name="timer"/> seconds of physics steps.</summary>
    private IEnumerator ForceIdleAnimation(float timer)
    {
        var sound = GetComponentInChildren<SoundScript>();
        sound?.SoundPlayNumber(0);
        RocketPartSyst?.Play();
        SmokePartSyst?.Play();
        while (timer > 0f)
        {
            if (AnimatorComp != null)
            {
                AnimatorComp.Speed = 1f;
                AnimatorComp.SetTrigger("ForceIdle");
            }
            timer -= App.Time.FixedDeltaTime;
            yield return Wait.PhysicsStep;
        }
        RocketPartSyst?.Stop();
        sound?.SoundStop(0.5f);
    }
}
