/*
 * Plays an offline match on open ground and brings characters, bombs or a loose body into trigger
 * boxes. Playing returns once the local character can be controlled, and Zone adds a one-cell kill
 * zone with the flags a test passes. The zone tests then step ten frames and read isBlowned, while
 * the fall test relies on the zone the arena itself brings.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core.blast;

/// <summary>The generic kill zones: a zone hits the classes it is set for and lets the rest through; the zone
/// under the arena hits what has a sync component and removes what has none.</summary>
public class KillZoneTests
{
    private static (Phone phone, SceneObject me) Playing()
    {
        var phone = new Phones(1, p => BlastField.Install(p, BlastField.Open))[0];
        BlastField.Load(phone, offline: true);
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted && gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()!.Enabled == true, 7));
        return (phone, gm.LocalPlayerObject!);
    }

    /// <summary>
    /// The flags are set before another frame is stepped, so the zone meets nothing with its
    /// defaults.
    /// </summary>
    private static DestroyOnCollide Zone(Phone phone, Vector3 at, Action<DestroyOnCollide> set)
    {
        var o = phone.App.CreateObject("KillZone");
        o.Transform.Position = at;
        // At 0.9 wide the box ends short of the cell's border and leaves the neighbouring cells
        // alone.
        o.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f) });
        var zone = o.AddComponent<DestroyOnCollide>();
        set(zone);
        return zone;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_zone_kills_a_character_only_when_set_for_players(bool destroyPlayers, bool dies)
    {
        var (phone, me) = Playing();
        Zone(phone, new Vector3(4, 1, 4), z => z.DestroyPlayers = destroyPlayers);
        me.Transform.Position = new Vector3(4, 1, 4);
        phone.App.Run(10);
        Assert.Equal(dies, me.GetComponent<UpdateToNetwork_script>()!.isBlowned);
    }

    [Fact]
    public void A_zone_for_bombs_sets_them_off_and_one_without_lets_them_lie()
    {
        var (phone, _) = Playing();
        Zone(phone, new Vector3(2, 1, 6), z => z.DestroyBombs = true);
        Zone(phone, new Vector3(6, 1, 6), z => z.DestroyBombs = false);
        // A fuse of 5 s cannot run out in the ten frames stepped, so only the zone can set a bomb
        // off here.
        phone.Bomb(new Vector3(2, 1, 6), 1, fuse: 5f, name: "caught");
        phone.Bomb(new Vector3(6, 1, 6), 1, fuse: 5f, name: "spared");
        phone.App.Run(10);
        Assert.True(phone.App.Find("caught")!.GetComponent<UpdateToNetwork_script>()!.isBlowned);
        Assert.False(phone.App.Find("spared")!.GetComponent<UpdateToNetwork_script>()!.isBlowned);
    }

    [Fact]
    public void The_fall_zone_removes_a_plain_falling_object_at_once()
    {
        var (phone, _) = Playing();
        // The stone gets a collider and a body but no UpdateToNetwork_script, which leaves the
        // zone nothing to hit and only the object to remove.
        var stone = phone.App.CreateObject("Stone");
        stone.Transform.Position = new Vector3(-3, 1, 4); // off the field's edge
        stone.Add(new SphereCollider { Radius = 0.3f });
        stone.AddComponent<Rigidbody>();
        Assert.True(phone.App.RunUntil(() => stone.IsDestroyed, 3));
    }
}
