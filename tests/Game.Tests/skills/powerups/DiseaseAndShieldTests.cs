/*
 * Checks timed states on a character: two diseases, and the shield with its break. Tests start a
 * disease through the sender's timer calls, and a shield by a falling power-up, a network call or
 * a direct call, then move time on and read the scripts on the character. App.Run counts frames,
 * at 60 to the second, while RunSeconds takes seconds, so the expected timer values follow from
 * the frames already run. Offline tests use one phone; the online one steps two phones together
 * and looks at both copies of a character.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills.powerups;

/// <summary>Diseases: forced bombs, slow fire, contagion with the time left, the end on time. The shield: one
/// bomb blast taken, a second within the break too, not a kill zone.</summary>
public class DiseaseAndShieldTests
{
    private static DeseaseBombDrop_script Drop(SceneObject c) => c.GetComponentInChildren<DeseaseBombDrop_script>()!;
    private static DeseaseSlowmo_script Slow(SceneObject c) => c.GetComponentInChildren<DeseaseSlowmo_script>()!;
    /// <summary>
    /// A blown character may already be gone, so destruction is tested first and counts as blown.
    /// </summary>
    private static bool Blown(SceneObject c) => c.IsDestroyed || c.GetComponent<UpdateToNetwork_script>()!.isBlowned;

    [Fact]
    public void The_bomb_drop_disease_makes_the_controlling_phone_drop_bombs_until_it_ends()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        // Four bombs in hand, so that a drop shows as a lower count; no key is pressed in this
        // test.
        hero.State().TotalBombCount = hero.State().BombCount = 4;
        phone.Sender().PhotonDeseaseBombDropTimerSet(hero.Name, 4.5f);
        // 240 frames are 4 of the 4.5 seconds, so the disease is still on here and ends about half
        // a second into the wait below.
        phone.App.Run(60 * 4);
        Assert.True(Drop(hero).DeseasePartSyst!.ActiveSelf);
        Assert.True(hero.State().BombCount < 4, "no bomb was dropped");
        Assert.True(phone.App.RunUntil(() => !Drop(hero).deseaseDropBombSwitch, 1.5f));
        Assert.False(Drop(hero).DeseasePartSyst!.ActiveSelf);
        // The dropped bombs go off and come back; after that no new one appears.
        phone.App.RunSeconds(4f);
        Assert.Empty(phone.App.FindAll<bomb_setup_script>());
        phone.App.RunSeconds(2f);
        Assert.Empty(phone.App.FindAll<bomb_setup_script>());
    }

    [Fact]
    public void Slow_fire_sets_the_fire_speed_of_new_bombs_and_gives_it_back_when_it_ends()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        phone.Sender().PhotonDeseaseSlowmoTimerSet(hero.Name, 1f);
        phone.App.Run(2);
        Assert.Equal(DeseaseSlowmo_script.SlowFireSpeed, hero.State().FireSpeed);
        // The bomb is laid while the disease is on and must carry the slow speed itself, not just
        // its owner.
        hero.State().BombDeploy(0);
        phone.App.Run(2);
        Assert.Equal(DeseaseSlowmo_script.SlowFireSpeed, phone.App.FindFirst<bomb_setup_script>()!.FireSpeed);
        // 64 frames have now run since the start, just past the 1 second of the disease.
        phone.App.Run(60);
        Assert.Equal(DeseaseSlowmo_script.NormalFireSpeed, hero.State().FireSpeed);
    }

    [Fact]
    public void A_disease_passes_to_a_healthy_bot_with_the_time_left_and_not_to_one_already_sick()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        var healthy = phone.AddBot(new Vector3(6, 1, 6), "BotPlayer1");
        var sick = phone.AddBot(new Vector3(6, 1, 2), "BotPlayer2");
        Assert.True(phone.App.RunUntil(() => phone.BrainOn(healthy) && phone.BrainOn(sick), 2));
        // Bots that walked about could meet each other or the hero and pass a disease on before
        // the test brings them together.
        foreach (var b in new[] { healthy, sick }) phone.App.Find(b)!.HoldStill();
        phone.Sender().PhotonDeseaseSlowmoTimerSet(sick, 20f);
        phone.Sender().PhotonDeseaseSlowmoTimerSet(hero.Name, 10f);
        // Half a second off both timers: the hero has about 9.5 seconds left and the sick bot
        // about 19.5.
        phone.App.Run(30);

        hero.Transform.Position = phone.App.Find(healthy)!.Transform.Position;
        phone.App.Run(2);
        // Just under 9.5 is the hero's remaining time; a fresh 10 seconds would fall outside the
        // range.
        Assert.InRange(Slow(phone.App.Find(healthy)!).deseaseSlowMoTimer, 9f, 9.6f);
        hero.Transform.Position = phone.App.Find(sick)!.Transform.Position;
        phone.App.Run(2);
        // The bot keeps its own 19.4 or so; had it caught the hero's disease again, it would show
        // about 9.4.
        Assert.InRange(Slow(phone.App.Find(sick)!).deseaseSlowMoTimer, 19f, 19.6f);
        // Both end on time.
        phone.App.Run(60 * 10);
        // 634 frames, about 10.6 seconds, have run since the hero fell ill. The sick bot has some
        // 9 seconds left and is not checked.
        Assert.True(Slow(hero).deseaseSlowMoTimer <= 0);
        Assert.True(Slow(phone.App.Find(healthy)!).deseaseSlowMoTimer <= 0);
        Assert.Equal(DeseaseSlowmo_script.NormalFireSpeed, phone.App.Find(healthy)!.State().FireSpeed);
    }

    [Fact]
    public void Online_a_disease_passes_from_one_player_to_the_other_on_the_catchers_phone_and_every_phone_sees_it()
    {
        var (phones, a, b) = PowerupRig.Online();
        a.Sender().PhotonDeseaseBombDropTimerSet(a.Hero().Name, 12f);
        phones.RunSeconds(0.2f);
        // Player 2 walks into player 1: its own phone sees the two volumes meet.
        b.Hero().Transform.Position = b.CharacterOf(a).Transform.Position;
        // Of the 12 seconds nearly all must still be left on both phones' copies of player 2,
        // which shows that the time was handed over with the disease.
        Assert.True(phones.RunUntil(() => phones.All.All(p => Drop(p.CharacterOf(b)).deseaseDropBombTimer > 10f), 2));
    }

    /// <summary>
    /// Gaps are counted from the start of the break. The second bomb is laid 0.1 seconds before the
    /// gap is up, so at 0.2 or 0.6 seconds, and its fuse adds 0.01: the first blast falls within
    /// the break, the second after it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.7f, true)]
    public void A_shield_takes_one_bomb_blast_and_any_other_within_its_break(float gap, bool secondKills)
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        phone.Place(PowerupTemplates.Shield, hero.Transform.Position + new Vector3(0, 1.2f, 0));
        Assert.True(phone.App.RunUntil(() => hero.GetComponent<ShieldScript>()!.ShieldOn, 3));
        var shield = hero.GetComponent<ShieldScript>()!;
        Assert.True(shield.ShieldOnPartSyst!.SceneObject.ActiveSelf);
        var cell = VectorMath.SnapToCell(hero.Transform.Position);

        // The first bomb lies in the next cell along x and the second in the next along z, each
        // beside the character.
        phone.Bomb(cell + Vector3.UnitX, 1, fuse: 0.01f);
        Assert.True(phone.App.RunUntil(() => shield.ShielDestructiondDelayActive, 1));
        Assert.False(shield.ShieldOnPartSyst.SceneObject.ActiveSelf);
        Assert.True(shield.ShieldBreakPartSyst!.SceneObject.ActiveSelf);
        Assert.False(Blown(hero));

        phone.App.RunSeconds(gap - 0.1f);
        phone.Bomb(cell + Vector3.UnitZ, 1, fuse: 0.01f);
        phone.App.RunSeconds(0.8f);
        Assert.Equal(secondKills, Blown(hero));
    }

    [Fact]
    public void A_shield_does_not_save_from_a_kill_zone_nor_switch_on_for_a_blown_character()
    {
        var phone = PowerupRig.Offline();
        var hero = phone.Hero();
        // The method is called by its name as text, so the odd spelling has to match the one in
        // ShieldScript.
        phone.Sender().PhotonNetworkScriptNetworkCall(hero.Name, ShieldScript.ComponentName, "ShiledOnFunc", false);
        Assert.True(hero.GetComponent<ShieldScript>()!.ShieldOn);
        // HitByBlast: false marks a hit that is not a bomb blast; the shield is on at this moment
        // and still does not stop it.
        hero.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0.1f, 0, Vector3.Zero, null, HitByBlast: false);
        phone.App.Run(2);
        Assert.True(Blown(hero));
        var shield = hero.GetComponent<ShieldScript>()!;
        phone.App.RunSeconds(0.6f);
        // Called directly, with no power-up in between, so the refusal must come from ShiledOnFunc
        // itself.
        shield.ShiledOnFunc();
        Assert.False(shield.ShieldOn);
    }

    [Fact]
    public void A_shield_taken_while_the_old_one_breaks_stays_on()
    {
        var phone = PowerupRig.Offline();
        var shield = phone.Hero().GetComponent<ShieldScript>()!;
        shield.ShiledOnFunc();
        shield.ShiledOffFunc();
        phone.App.RunSeconds(0.2f);
        shield.ShiledOnFunc();
        // 0.7 seconds after the old shield went off, by when its break is over; the end of that
        // break must not switch the new shield off.
        phone.App.RunSeconds(0.5f);
        Assert.True(shield.ShieldOn);
        Assert.True(shield.ShieldOnPartSyst!.SceneObject.ActiveSelf);
    }
}
