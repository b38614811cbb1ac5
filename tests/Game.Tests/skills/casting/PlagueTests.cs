/*
 * Places characters on a SkillField floor, puts plague clouds beside them and reads the two
 * disease timers and the skill charge. A cloud is made directly through SkillField.Effect when
 * only its action on a victim matters, and through the caster's own skill when the caster's
 * immunity is tested. A timer above zero means that the disease is active, so the tests write the
 * timers to make a victim ill or healthy.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>The plague cloud: only healthy victims are infected (and lose their charge), the caster never shows a
/// disease, and over many casts the two diseases come about equally often.</summary>
public class PlagueTests
{
    private static readonly Vector3 Centre = V(5, 1, 3);

    private static (DeseaseSlowmo_script slow, DeseaseBombDrop_script drop) Diseases(SceneObject c)
    {
        // Both diseases sit on the same child object of the character, which is why one lookup
        // serves the two.
        var parts = c.FindChild(CharacterPowerupParts.DiseaseName)!;
        return (parts.GetComponent<DeseaseSlowmo_script>()!, parts.GetComponent<DeseaseBombDrop_script>()!);
    }

    [Theory]
    [InlineData(0f, 0f, true)]   // healthy: infected, charge emptied
    [InlineData(5f, 0f, false)]  // already slowed: left alone, charge kept
    [InlineData(0f, 5f, false)]  // already dropping bombs: left alone, charge kept
    public void Only_a_healthy_victim_is_infected_and_loses_its_charge(float slowBefore, float dropBefore, bool infected)
    {
        var field = new SkillField();
        var victim = field.Character("utkonos", Centre + V(1, 0, 0), SkillField.LocalId);
        var caster = field.Character("enot", Centre, "caster");
        // A short run before the timers are written lets the new characters start up first.
        field.Run(0.1f);
        var (slow, drop) = Diseases(victim);
        slow.deseaseSlowMoTimer = slowBefore;
        drop.deseaseDropBombTimer = dropBefore;
        var charge = SkillField.Skill(victim).SkillRechargeScr!;
        charge.RechargeStatus = 0.8f;
        charge.RechargeTime = 0f; // the charge stands still, so what the cloud did shows
        field.Effect(SkillEffectTemplates.Plague, Centre, caster.Name);
        field.Run(0.3f);
        if (infected)
        {
            Assert.Equal(0f, charge.RechargeStatus);
            // The cast picks one of the two diseases at random, so the larger timer is the one
            // given. It starts at 20 and has run for up to 0.3 seconds, which leaves about 19.7.
            float given = MathF.Max(slow.deseaseSlowMoTimer, drop.deseaseDropBombTimer);
            Assert.InRange(given, 19f, 20f);
            Assert.True(slow.deseaseSlowMoTimer <= 0f || drop.deseaseDropBombTimer <= 0f, "both diseases given");
            Assert.Contains(victim.Transform.Children, t => t.SceneObject.GetComponent<TakePowerup_selfdestroy>() != null);
        }
        else
        {
            Assert.Equal(0.8f, charge.RechargeStatus);
            // The old timer has counted down a little from 5, while a new infection would have put
            // one of the two near 20.
            Assert.True(slow.deseaseSlowMoTimer < 5f && drop.deseaseDropBombTimer < 5f, "a disease was given again");
        }
    }

    [Fact]
    public void The_plague_character_never_shows_a_disease_even_when_given_one()
    {
        var field = new SkillField();
        var caster = field.Character("enot", Centre, SkillField.LocalId);
        field.Run(0.1f);
        var sender = PhotonSendStatic_scripts.Of(field.App);
        // The timers are set through the sender, past the cloud's own choice of victims, so this
        // tests that the character itself throws a disease off.
        sender.PhotonDeseaseSlowmoTimerSet(caster.Name, 20f);
        sender.PhotonDeseaseBombDropTimerSet(caster.Name, 20f);
        int bombsBefore = caster.GetComponent<playerSetup_script>()!.BombCount;
        field.Run(2f);
        var (slow, drop) = Diseases(caster);
        Assert.Equal(0f, slow.deseaseSlowMoTimer);
        Assert.Equal(0f, drop.deseaseDropBombTimer);
        // Unchanged fire speed and bomb count, with no bomb lying in the arena, show that neither
        // disease acted during the 2 seconds, beyond the timers reading zero at the end.
        Assert.Equal(DeseaseSlowmo_script.NormalFireSpeed, caster.GetComponent<playerSetup_script>()!.FireSpeed);
        Assert.Equal(bombsBefore, caster.GetComponent<playerSetup_script>()!.BombCount);
        Assert.Empty(field.App.FindAll<bomb_setup_script>());

        // Its own cloud passes it by as well.
        SkillField.Fire(caster);
        field.Run(0.3f);
        Assert.Equal(0f, slow.deseaseSlowMoTimer);
        Assert.Equal(0f, drop.deseaseDropBombTimer);
    }

    [Fact]
    public void Over_many_casts_about_half_the_victims_get_each_disease()
    {
        var field = new SkillField();
        var victim = field.Character("utkonos", Centre + V(0, 0, 1), SkillField.LocalId);
        // No bombs to drop: the forced bombs of the one disease would otherwise end the victim.
        victim.GetComponent<playerSetup_script>()!.BombCount = 0;
        field.Run(0.1f);
        var (slow, drop) = Diseases(victim);
        int slowed = 0, dropping = 0;
        for (int i = 0; i < 200; i++)
        {
            // No character here is named "caster", so the victim cannot be taken for the cloud's
            // owner and spared.
            field.Effect(SkillEffectTemplates.Plague, Centre, "caster");
            field.Run(0.1f);
            if (slow.deseaseSlowMoTimer > 0f) slowed++;
            if (drop.deseaseDropBombTimer > 0f) dropping++;
            // Both timers go back to zero because a cloud passes over a victim that is already
            // ill; without this only the first cast would infect.
            slow.deseaseSlowMoTimer = 0f;
            drop.deseaseDropBombTimer = 0f;
            field.Run(0.05f);
        }
        // Each cast must give exactly one disease: one that gave none would pull the sum down to
        // 199, and one that gave both would push it up to 201.
        Assert.Equal(200, slowed + dropping);
        // An even chance gives 100 on average with a standard deviation of about 7, so a margin of
        // 25 is some 3.5 deviations wide.
        Assert.InRange(slowed, 75, 125);
    }
}
