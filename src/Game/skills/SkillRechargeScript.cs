using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Keeps a skill's charge from 0 to exactly 1 over <see cref="RechargeTime"/> seconds and shows it on the charge
/// bar. Only the characters this phone drives keep a charge: its own player (bar shown) and its bots (bar hidden).
/// </summary>
public sealed class SkillRechargeScript : Component
{
    public float RechargeTime = 20f;
    public float RechargeStatus;
    public bool SkillInProgress;
    public ParticleSystem? RechargeDonePartSyst;
    public UiSlider? SliderComp;

    private SkillMainSetup? Main => GetComponent<SkillMainSetup>();

    protected override void Update()
    {
        if (SliderComp == null && !FindBar()) return;
        if (RechargeTime != 0f && RechargeStatus != 1f && !SkillInProgress)
        {
            if (RechargeStatus < 1f)
            {
                RechargeStatus += App.Time.DeltaTime / RechargeTime;
                forceSingleUpdate();
                RechargeDonePartSyst?.Stop();
            }
            else
            {
                RechargeStatus = 1f;
                forceSingleUpdate();
                RechargeDonePartSyst?.Play();
            }
        }
        else if (SkillInProgress) RechargeDonePartSyst?.Stop();
    }

    /// <summary>Shows <see cref="RechargeStatus"/> on the bar at once.</summary>
    public void forceSingleUpdate() => SliderComp?.SetValueWithoutNotify(RechargeStatus);

    private bool FindBar()
    {
        var setup = Main?.PlayerObject?.GetComponent<playerSetup_script>();
        var slider = setup?.LinkToSkillSlider?.GetComponent<UiSlider>();
        if (setup == null || slider == null) return false;
        bool own = setup.GetComponent<Controller_Script_2>()?.Enabled == true;
        bool bot = setup.BotObj is { ActiveSelf: true };
        if (!own && !bot) return false;
        SliderComp = slider;
        // The bar's holder (the board and the skill button) starts hidden: shown for the own player, kept
        // hidden for a bot.
        slider.Transform.Parent?.Parent?.SceneObject.SetActive(own && !bot);
        return true;
    }
}
