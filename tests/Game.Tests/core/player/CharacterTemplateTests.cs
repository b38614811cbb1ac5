using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core.player;

/// <summary>Every character the match manager and the shop can name is built whole, in its colour.</summary>
public class CharacterTemplateTests
{
    public static TheoryData<string, string> Every()
    {
        var data = new TheoryData<string, string>();
        foreach (var kind in CharacterTemplates.Kinds)
        foreach (var colour in CharacterTemplates.Colors.Keys)
            data.Add(kind, colour);
        return data;
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void A_character_has_every_part_the_match_reaches_and_its_grave_exists(string kind, string colour)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        var app = phone.App;
        var o = app.Instantiate(CharacterTemplates.PrefabPrefix + kind + "_" + colour, new Vector3(0, 1, 0), Quaternion.Identity);
        var state = o.GetComponent<playerSetup_script>()!;
        Assert.Equal(colour, state.CurColor);
        Assert.True(app.Templates.Contains(GraveTemplates.Prefix + state.CurColor));
        foreach (var part in new[] { state.LinkToRotateObject, state.LinkToBodyGFX, state.LinkToBodyGFXlow, state.BotObj,
                     state.LightObj, state.DeathPartSystPrefab, state.SoundObjectLaugth, state.LinkToSkillObject, state.LinkToSkillSlider })
            Assert.NotNull(part);
        // Kick and throw triggers are grandchildren: the kicker is found two parents up.
        Assert.Same(o, o.GetComponentInChildren<KickBomb_script>(includeInactive: true)!.Kicker);
        Assert.Same(o, o.GetComponentInChildren<ThrowBomb_script>(includeInactive: true)!.Thrower);
        Assert.NotNull(o.GetComponentInChildren<PlayerNameSetup>());
        // The body is in the player's colour, and bursts into pieces that rest until the death.
        var body = state.LinkToBodyGFX!.FindChild("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(CharacterTemplates.Colors[colour], body.Color);
        var pieces = state.DeathPartSystPrefab!.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        Assert.True(pieces.Count >= 6 && pieces.All(r => r.IsKinematic));
    }
}
