/*
 * Runs short matches on two simulated phones in one room and compares what each concludes about a
 * blast. Duel returns once both phones have started with both characters present. A test then
 * places a bomb or reports a hit, steps the phones together until the outcome or for a fixed time,
 * and reads scores, messages, graves and blown flags phone by phone. Each phone holds its own copy
 * of a character, so CharacterOf takes first the phone to look on and then the phone whose player
 * is wanted.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core.blast;

/// <summary>Who dies, who scores and who makes the grave, seen from two phones in one room. Player 1 stands at
/// (2, 1, 4), player 2 at (6, 1, 4).</summary>
public class HitRegistrationTests
{
    private static (Phones phones, Phone a, Phone b) Duel(string[]? rows = null)
    {
        var phones = new Phones(2, p => BlastField.Install(p, rows ?? BlastField.Duel));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("duel", 2);
        foreach (var p in phones.All)
        {
            // The offline flag is cleared before the scene loads, so that the arena starts as a
            // match in the room.
            p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted = false;
            p.App.Scenes.Load(BlastField.Scene);
        }
        // A started match is not enough: the tests look both characters up on both phones, so each
        // phone must also have its own character and two entries in its list.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.GameStarted == true && p.Match()!.LocalPlayerObject != null
            && p.Match()!.PlayersObjectList.Count == 2), 20));
        return (phones, phones[0], phones[1]);
    }

    private static SceneObject CharacterOf(Phone on, Phone whose) => on.App.Find(whose.Data().PlayerID)!;
    /// <summary>
    /// The destroyed check comes first, so a character already removed counts as blown and its
    /// component is not read.
    /// </summary>
    private static bool Blown(SceneObject o) => o.IsDestroyed || o.GetComponent<UpdateToNetwork_script>()!.isBlowned;
    private static string Message(Phone p) => p.App.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!.Text;
    private static int Graves(Phone p) => p.App.World.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith(GraveTemplates.Prefix));

    [Fact]
    public void A_kill_by_another_player_scores_and_laughs_on_the_killers_phone_only()
    {
        var (phones, a, b) = Duel();
        // With a reach of 2 along x the fire covers 3 to 7: player 2 at x = 6 is hit, player 1 at
        // x = 2 is three cells off and lives.
        a.Bomb(new Vector3(5, 1, 4), 2, owner: a.Data().PlayerID);
        Assert.True(phones.RunUntil(() => Blown(CharacterOf(a, b)) && Blown(CharacterOf(b, b)), 2));
        // The blown flags come first; the extra 0.3 s lets score, message and grave show up on
        // both phones.
        phones.RunSeconds(0.3f);

        Assert.Equal(playerSetup_script.KillScore, a.Match()!.BlastScore);
        Assert.Equal(1, a.Match()!.BlastCounter);
        Assert.Equal(0, b.Match()!.BlastScore);
        Assert.Contains(a.Data().PlayerName, Message(b));
        Assert.StartsWith(b.Data().PlayerName, Message(a));
        Assert.False(Blown(CharacterOf(a, a)));
        // The victim's phone makes the one grave, which every phone shows.
        Assert.All(phones.All, p => Assert.Equal(1, Graves(p)));
    }

    [Fact]
    public void A_kill_by_ones_own_bomb_gives_no_score_and_no_kill_message()
    {
        var (phones, a, b) = Duel();
        // Same cell and reach as in the kill by another player, so the missing score comes from
        // the owner alone.
        b.Bomb(new Vector3(5, 1, 4), 2, owner: b.Data().PlayerID);
        Assert.True(phones.RunUntil(() => Blown(CharacterOf(b, b)), 2));
        phones.RunSeconds(0.3f);
        Assert.All(phones.All, p => Assert.Equal(0, p.Match()!.BlastScore));
        Assert.All(phones.All, p => Assert.Equal("", Message(p)));
        Assert.All(phones.All, p => Assert.Equal(1, Graves(p)));
    }

    [Fact]
    public void A_hit_seen_on_a_remote_phone_alone_is_forwarded_and_does_not_kill()
    {
        var (phones, a, b) = Duel();
        var copy = CharacterOf(a, b);
        // The hit is reported straight to phone a's copy with no bomb placed, so phone b has no
        // fire of its own to detect.
        copy.GetComponent<UpdateToNetwork_script>()!.HitByFireRegister(true, 0.1f, 2, Vector3.UnitX, CharacterOf(a, a), true);
        phones.RunSeconds(1f);
        Assert.False(Blown(CharacterOf(a, b)));
        Assert.False(Blown(CharacterOf(b, b)));
        Assert.Equal(0, a.Match()!.BlastScore);
    }

    [Fact]
    public void A_bot_is_killed_by_the_master_clients_detection_and_gets_its_grave_from_there_alone()
    {
        var (phones, a, b) = Duel();
        Assert.True(a.Client.IsMasterClient);
        a.Sender().PhotonInstantiateObject(CharacterTemplates.PrefabPrefix + "panda_krasn", new Vector3(4, 1, 6), Quaternion.Identity,
            "BotPlayer5", "", Vector3.Zero, "", 0f);
        a.Sender().PhotonPlayerListAdd("BotPlayer5", "Sparky", true);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find("BotPlayer5")?.GetComponent<playerSetup_script>()?.BotObj?.ActiveSelf == true), 3));

        // Player 2's bomb: on player 2's phone the bot is not its own to kill, on the master's it is.
        b.Bomb(new Vector3(4, 1, 5), 1, owner: b.Data().PlayerID);
        // The bomb's reach of 1 just touches the bot in the next cell; both players stand three
        // steps away.
        Assert.True(phones.RunUntil(() => phones.All.All(p => Blown(p.App.Find("BotPlayer5")!)), 2));
        phones.RunSeconds(0.3f);
        // The grave is matched by the colour half of the bot's template name, panda_krasn.
        Assert.All(phones.All, p => Assert.Equal(1, p.App.World.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith(GraveTemplates.Prefix + "krasn"))));
        // The score goes to the bomb's owner, although the kill was detected on the other phone.
        Assert.Equal(playerSetup_script.KillScore, b.Match()!.BlastScore);
        Assert.Equal(0, a.Match()!.BlastScore);
    }

    [Fact]
    public void Two_phones_see_the_same_cells_burn_and_the_same_crates_break()
    {
        // Rows run from z = 8 down to z = 0 and columns along x, so the B in the third row is the
        // crate at (4, 1, 6).
        var (phones, a, b) = Duel(
        [
            ".........", ".........", "....B....", "...B.B...", "..1#X.2..", "....B....", ".........", ".........", "0........",
        ]);
        a.Bomb(new Vector3(4, 1, 4), 3);
        phones.RunSeconds(1.2f);
        var burnedA = a.Burns().FirstBurned.Keys.ToHashSet();
        Assert.NotEmpty(burnedA);
        Assert.Equal(burnedA, b.Burns().FirstBurned.Keys.ToHashSet());
        // Broken crates are switched off after the blast, so the search has to include inactive
        // ones. Sorting by x, then z, makes the lists comparable whatever order the objects are
        // found in.
        static List<Vector3> Broken(Phone p) => p.App.FindAll<CreatePowerUpAndDestroy_script>(includeInactive: true)
            .Where(c => c.GetComponent<UpdateToNetwork_script>()!.isBlowned).Select(c => c.Transform.Position).OrderBy(v => v.X).ThenBy(v => v.Z).ToList();
        // The two on the bomb's column, and the two beside the open cell above it; the pillar shields player 1.
        Assert.Equal([new(3, 1, 5), new(4, 1, 3), new(4, 1, 6), new(5, 1, 5)], Broken(a));
        Assert.False(Blown(CharacterOf(a, a)));
        Assert.Equal(Broken(a), Broken(b));
    }
}
