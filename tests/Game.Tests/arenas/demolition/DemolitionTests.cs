using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Demolition;

/// <summary>The plunger, its charges and the storeys that rest on what is under them.</summary>
public class DemolitionTests
{
    private static readonly Vector3 PlungerAt = new(15, 1, 15), BuildingAt = new(20, 0, 20);

    /// <summary>A slab of ground, a building of two storeys on it with a charge in the lower one, and the plunger.</summary>
    private static void Yard(App app)
    {
        var slab = app.CreateObject("Slab");
        slab.Layer = GameLayers.Terrain;
        slab.Transform.Position = BuildingAt + new Vector3(0, -0.5f, 0);
        slab.Add(new BoxCollider { Size = new Vector3(8, 1, 8) });
        for (int k = 0; k < 2; k++)
            app.Instantiate(DemolitionTemplates.Storey, BuildingAt + new Vector3(0, 1.5f + 3 * k, 0), Quaternion.Identity).Name = "Storey" + k;
        var charge = app.Instantiate(DemolitionTemplates.Charge, Vector3.Zero, Quaternion.Identity, app.Find("Storey0")!.Transform);
        charge.Transform.LocalPosition = new Vector3(0, -1, 0);
        charge.Name = "Charge0";
        var body = app.Instantiate(DemolitionTemplates.PlungerBody, PlungerAt, Quaternion.Identity);
        var handle = app.Instantiate(DemolitionTemplates.PlungerHandle, Vector3.Zero, Quaternion.Identity, body.Transform);
        handle.Transform.LocalPosition = Vector3.Zero;
        handle.Name = PushButtonScript.ObjectName;
        handle.GetComponent<PushButtonScript>()!.EtajBlowList = [charge];
    }

    private static PushButtonScript Plunger(Phone p) => p.Get<PushButtonScript>(PushButtonScript.ObjectName)!;

    [Fact]
    public void Two_players_pressing_at_once_move_the_plunger_down_twice_and_bring_the_building_down_once_on_every_phone()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("demolition", 2);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true && p.Match()!.LocalPlayerObject != null), 20));
        foreach (var p in phones.All) Yard(p.App);
        phones.RunSeconds(0.5f);
        foreach (var p in phones.All) Assert.True(p.App.Find("Storey1")!.GetComponent<Rigidbody>()!.IsKinematic, "the upper storey does not rest on the lower one");

        // Both phones' players step in within the same frame, before either call has arrived anywhere.
        foreach (var p in phones.All) Plunger(p).OnTriggerEnter(p.Match()!.LocalPlayerObject!.GetComponent<Collider>()!);
        phones.RunSeconds(1f);

        foreach (var p in phones.All)
        {
            var plunger = Plunger(p);
            Assert.Equal(PlungerAt.Y - 1f, plunger.Transform.Parent!.Position.Y, 3);
            Assert.False(plunger.GetComponent<BoxCollider>()!.Enabled);
            Assert.True(plunger.PartSystGbj!.ActiveSelf);
            Assert.False(plunger.PushText!.ActiveSelf);
            Assert.True(p.App.Find("Storey0")!.GetComponent<UpdateToNetwork_script>()!.isBlowned);
            Assert.True(p.App.Find("Charge0")!.ActiveSelf);
            Assert.Equal(0, p.Match()!.WinScore);
        }
        var upperBefore = phones.All.Select(p => p.App.Find("Storey1")!.Position.Y).ToList();
        phones.RunSeconds(2f);
        foreach (var p in phones.All)
        {
            Assert.Null(p.App.Find("Storey0"));
            // With the lower storey gone, the upper one came down onto the ground.
            var upper = p.App.Find("Storey1")!;
            Assert.InRange(upper.Position.Y, BuildingAt.Y + 1.3f, BuildingAt.Y + 1.8f);
        }
        Assert.All(upperBefore, y => Assert.Equal(BuildingAt.Y + 4.5f, y, 2));
    }

    /// <summary>With a score goal the press raises the win score to it (the goal check then ends the round); past
    /// the last difficulty level there is no goal, and the press wins the round itself.</summary>
    [Theory]
    [InlineData(30000)]
    [InlineData(0)]
    public void Offline_the_press_wins_the_round(int goal)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        Assert.True(phone.App.RunUntil(() => phone.Match()?.GameStarted == true && phone.Match()!.LocalPlayerObject != null, 15));
        Yard(phone.App);
        var gm = phone.Match()!;
        gm.offlineScoreToWin = goal;
        gm.ScoreForWin = 700000;
        // Walked into, not called: the handle's volume notices this phone's player.
        var player = gm.LocalPlayerObject!;
        player.Transform.Position = PlungerAt;
        int expected = goal != 0 ? goal : 700000;
        Assert.True(phone.App.RunUntil(() => gm.WinScore == expected, 1), "the press did not set the win score");
        Assert.Equal(goal == 0, gm.FinalScoreObj!.ActiveSelf);
        Assert.Equal(PlungerAt.Y - 0.5f, Plunger(phone).Transform.Parent!.Position.Y, 3);
    }

    [Fact]
    public void A_storey_whose_support_goes_falls_and_arms_its_breakers_once_it_is_down_to_10()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        var app = phone.App;
        app.Run(30);
        var support = app.CreateObject("Support block");
        support.Layer = GameLayers.Terrain;
        support.Transform.Position = new Vector3(30, 11, 30);
        support.Add(new BoxCollider());
        var storey = app.Instantiate(DemolitionTemplates.Storey, new Vector3(30, 13, 30), Quaternion.Identity);
        var detect = storey.GetComponentInChildren<EtajFallDetection>()!;
        var breakers = new[] { detect.destroyOnCollide1, detect.destroyOnCollide2, detect.destroyOnCollide3, detect.destroyOnCollide4 };
        app.Run(30);
        Assert.Same(support, detect.SupportObj);
        Assert.True(storey.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(13f, storey.Position.Y, 3);
        Assert.All(breakers, b => Assert.False(b!.ActiveSelf));

        app.Destroy(support);
        app.Run(2);
        Assert.False(storey.GetComponent<Rigidbody>()!.IsKinematic, "the storey is still held with its support gone");
        bool armedEarly = false;
        Assert.True(app.RunUntil(() =>
        {
            if (detect.Transform.Position.Y > EtajFallDetection.ArmHeight + 0.2f && breakers.Any(b => b!.ActiveSelf)) armedEarly = true;
            return detect.Transform.Position.Y <= EtajFallDetection.ArmHeight - 0.5f;
        }, 5), "the storey did not fall");
        Assert.False(armedEarly);
        Assert.All(breakers, b => Assert.True(b!.ActiveSelf));
    }

    /// <summary>The lower storeys stand below the arming height from the start, so their breakers are armed while
    /// the building stands: a character against a wall, at any height, is not hit by them.</summary>
    [Fact]
    public void A_character_against_the_wall_of_a_standing_armed_storey_is_not_hit()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        Assert.True(phone.App.RunUntil(() => phone.Match()?.GameStarted == true && phone.Match()!.LocalPlayerObject != null, 15));
        Yard(phone.App);
        var app = phone.App;
        app.Run(5);
        var upper = app.Find("Storey1")!;
        Assert.True(upper.GetComponentInChildren<EtajFallDetection>()!.destroyOnCollide1!.ActiveSelf, "the fixture's storey is not armed");
        var player = phone.Match()!.LocalPlayerObject!;
        float bottom = upper.Position.Y - DemolitionTemplates.StoreySize / 2f;
        // Beside the wall, at the height of the upper storey's breakers under its bottom face.
        player.Transform.Position = new Vector3(BuildingAt.X + DemolitionTemplates.StoreySize / 2f + 0.4f, bottom - 0.2f, BuildingAt.Z);
        app.Run(3);
        Assert.False(player.GetComponent<UpdateToNetwork_script>()!.isBlowned, "the standing building's breakers hit the character");
    }
}
