using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The state of one character: its bombs and their blast, the parts the match reaches into, and its death.
/// Power-ups change the bomb values; placing reads them. The death runs on every phone from the player death
/// event; each phone books scores, messages and the grave from its own point of view.
/// </summary>
public sealed partial class playerSetup_script : Component
{
    /// <summary>Colour code of the character; names its grave template.</summary>
    public string CurColor = "";
    /// <summary>Template of the bombs this character places.</summary>
    public string BombPrefab = BombTemplates.Bomb;
    /// <summary>Bombs the character can place now.</summary>
    public int BombCount = 1;
    /// <summary>Bombs the character owns in all.</summary>
    public int TotalBombCount;
    /// <summary>Blast length of its bombs.</summary>
    public int BlowDistance = 2;
    /// <summary>Fuse time of its bombs.</summary>
    public float BombTimer = 3f;
    /// <summary>Least seconds between two placings.</summary>
    public float BombDeployDelay = 0.3f;
    /// <summary>Fire speed of its bombs.</summary>
    public float FireSpeed = 1f;
    /// <summary>Depth shortening of its blasts.</summary>
    public int DistanceDecrease_forZ = 3;
    /// <summary>Its bombs are magnet bombs.</summary>
    public bool MaginteBombEnable;
    /// <summary>Death effect, shown when the body bursts.</summary>
    public SceneObject? DeathPartSystPrefab;
    /// <summary>Blast colours of its bombs.</summary>
    public Color ColorMain = new(1f, 0.55f, 0.1f);
    public Color ColorGlow = new(1f, 0.85f, 0.3f);
    /// <summary>Character light, switched on at start unless the match manager turns blast lights off.</summary>
    public SceneObject? LightObj;
    /// <summary>Sound player of the laugh after a kill.</summary>
    public SceneObject? SoundObjectLaugth;
    /// <summary>Voice sound player.</summary>
    public SceneObject? SoundObjectVoice;
    /// <summary>Seconds the body takes to swell at death, and to shrink back.</summary>
    public float PopupInTime = 0.1f;
    public float PopupOutTime = 0.05f;
    /// <summary>Body scale at the burst; 1 means no swelling.</summary>
    public float PopupSize = 3f;
    /// <summary>The rotating body part; magnet bombs stick to it.</summary>
    public SceneObject? LinkToRotateObject;
    /// <summary>Skill charge bar; emptied at death.</summary>
    public SceneObject? LinkToSkillSlider;
    public SceneObject? LinkToSkillObject;
    /// <summary>Body graphics, scaled at death.</summary>
    public SceneObject? LinkToBodyGFX;
    /// <summary>Low-detail body graphics.</summary>
    public SceneObject? LinkToBodyGFXlow;
    /// <summary>The bot brain: active on a bot's character only.</summary>
    public SceneObject? BotObj;
    public SceneObject? GameManagerObj;
    public bool VibrationOn = true;
    /// <summary>Epoch milliseconds of the last placing.</summary>
    public long LastBombDeployTimer;

    protected override void Start()
    {
        CharacterBodies.PassThroughOthers(SceneObject);
        TotalBombCount = BombCount;
        App.Vibration.Init();
        var data = PlayerDataManager_script.Of(App);
        if (data != null) VibrationOn = data.VibrationOn;
        GameManagerObj = Find(GameManager_script.ObjectName);
        var gm = GameManagerObj?.GetComponent<GameManager_script>();
        if (gm != null && !gm.DisableBlowLight) LightObj?.SetActive(true);
    }

    /// <summary>Places a bomb at the character. <paramref name="ForceBlowDistance"/> 0 uses the character's own
    /// blast length; the atomic skill passes its own. Does nothing while dying, within the placing delay, or
    /// without a bomb left.</summary>
    public void BombDeploy(int ForceBlowDistance)
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null && sync.isBlowned) return;
        long now = App.Clock.EpochMilliseconds;
        if (now - LastBombDeployTimer < BombDeployDelay * 1000f) return;
        HoldStatsInLimits();
        if (BombCount < 1) return;

        var limits = StatLimits.Of(App);
        int distance = ForceBlowDistance != 0
            ? limits.Clamp(App, "forced blast length", ForceBlowDistance, 1, StatLimits.AtomicBlowDistance)
            : BlowDistance;
        var sender = PhotonSendStatic_scripts.Of(App);
        var position = Transform.Position;
        var bombName = sender.CreateId(position, true);
        sender.PhotonInstantiateBomb(BombPrefab, position, bombName, Name, distance, FireSpeed, DistanceDecrease_forZ, BombTimer,
            MaginteBombEnable, ColorMain, ColorGlow);
        GetComponentInChildren<KickBomb_script>(includeInactive: true)?.DontKickNewBomb(bombName);
        LastBombDeployTimer = now;
        BombCount--;
        if (VibrationOn && MatchAuthority.IsLocalCharacter(SceneObject)) App.Vibration.VibratePop();
    }

    /// <summary>Puts bomb counts, blast length and fire speed back within what the game can give.</summary>
    private void HoldStatsInLimits()
    {
        var limits = StatLimits.Of(App);
        TotalBombCount = limits.Clamp(App, "bomb total", TotalBombCount, 1, StatLimits.MaxBombs);
        BombCount = limits.Clamp(App, "bomb count", BombCount, 0, TotalBombCount);
        BlowDistance = limits.Clamp(App, "blast length", BlowDistance, 1, StatLimits.MaxBlowDistance);
        FireSpeed = limits.Clamp(App, "fire speed", FireSpeed, StatLimits.MinFireSpeed, StatLimits.MaxFireSpeed, 1f);
    }
}
