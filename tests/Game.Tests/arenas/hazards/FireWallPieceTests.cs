/*
 * Switches fire wall pieces on near bombs and power-ups and checks what burns, and when.
 * HazardRig.FirePiece hands a piece over inactive, so its delay and flags are set before
 * SetActive(true) starts it, and each test then lets game time pass to one side of the delay or
 * the burn limit. A burnt bomb shows up in the phone's burn record, while a burnt power-up is one
 * that can no longer be found by name.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Game.Tests.skills.powerups;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>A fire wall piece: its delay, what it burns through the hit registration, and a burn time limit.</summary>
public class FireWallPieceTests
{
    private static readonly Vector3 Cell = new(4, 1, 4);

    [Fact]
    public void A_burning_piece_sets_off_a_bomb_and_destroys_a_power_up_but_not_while_its_delay_runs()
    {
        var phone = PowerupRig.Offline();
        var app = phone.App;
        // The 60 s fuse outlasts the test, so the bomb cannot go off by itself and pass for one
        // set off by the fire.
        phone.Bomb(Cell, 2, fuse: 60f);
        var powerupName = phone.Place(PowerupTemplates.Bomb, Cell + new Vector3(2, 0, 0));
        app.Run(5);
        var piece = HazardRig.FirePiece(app, Cell, delay: 1f);
        var second = HazardRig.FirePiece(app, Cell + new Vector3(2, 0, 0), delay: 1f);
        piece.SceneObject.SetActive(true);
        second.SceneObject.SetActive(true);
        Assert.True(piece.FirePartSyst!.ActiveSelf);

        // The condition is never true, so this simply lets 0.8 s pass, which is still inside the 1
        // s delay. The flames already show, but nothing may burn yet.
        app.RunUntil(() => false, 0.8f);
        Assert.False(piece.FirewallEnabled);
        Assert.Empty(phone.Burns().FirstBurned);
        Assert.NotNull(app.Find(powerupName));

        Assert.True(app.RunUntil(() => phone.Burns().FirstBurned.ContainsKey(Cell), 2f), "the bomb did not go off");
        Assert.True(piece.FirewallEnabled);
        Assert.True(app.RunUntil(() => app.Find(powerupName) == null, 2f), "the power-up was not destroyed");

        // Switched off, the piece is a solid block with no flames.
        piece.SceneObject.SetActive(false);
        Assert.False(piece.FirePartSyst.ActiveSelf);
        Assert.False(piece.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(piece.FirewallEnabled);
    }

    [Fact]
    public void A_piece_with_a_burn_limit_stops_hitting_after_it_while_its_flames_stay()
    {
        var phone = PowerupRig.Offline();
        var app = phone.App;
        var piece = HazardRig.FirePiece(app, Cell, delay: 0.5f, disableAfter: 2f);
        piece.SceneObject.SetActive(true);
        // After 1 s the piece has burned for 0.5 s of its 2 s, so 1.5 s of burning remain for the
        // power-up placed next.
        app.RunUntil(() => false, 1f);
        var early = phone.Place(PowerupTemplates.Bomb, Cell);
        // Hit at once, gone after the piece's 1 s delete delay.
        Assert.True(app.RunUntil(() => app.Find(early) == null, 1.5f), "a power-up inside the burn time survived");

        // The first power-up goes about 2 s after switching on, so this wait ends near 2.8 s, past
        // the limit at 2.5 s.
        app.RunUntil(() => false, 0.8f); // 0.5 s delay + 2 s burning are over
        Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
        var late = phone.Place(PowerupTemplates.Bomb, Cell);
        // Twice the 1 s delete delay, so a hit on the late power-up would have shown by now.
        app.RunUntil(() => false, 2f);
        Assert.NotNull(app.Find(late));
        Assert.True(piece.FirePartSyst!.ActiveSelf);
    }

    /// <summary>
    /// Each row names the flag to clear and tells whether a power-up (true) or a bomb (false) is
    /// put in the fire.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { nameof(FireWallScript.DestroyBombs), false },
        { nameof(FireWallScript.DestroyPowerups), true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switched_off_kind_passes_through_unburnt(string field, bool powerup)
    {
        var phone = PowerupRig.Offline();
        var app = phone.App;
        var piece = HazardRig.FirePiece(app, Cell, delay: 0.1f);
        // The flag arrives as a name, hence reflection. GetField finds public fields only, so
        // turning the flag into a property would make this line throw.
        typeof(FireWallScript).GetField(field)!.SetValue(piece, false);
        piece.SceneObject.SetActive(true);
        // Waits out the 0.1 s delay, so the object is placed into a piece that is already burning.
        app.RunUntil(() => false, 0.5f);
        string? name = null;
        if (powerup) name = phone.Place(PowerupTemplates.Bomb, Cell);
        else phone.Bomb(Cell, 2, fuse: 60f);
        app.RunUntil(() => false, 2f);
        if (powerup) Assert.NotNull(app.Find(name!));
        else Assert.Empty(phone.Burns().FirstBurned);
    }
}
