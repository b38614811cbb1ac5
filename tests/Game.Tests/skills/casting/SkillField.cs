using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.ai;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>A flat floor for the skills (floor tops at y 0.5, characters standing at y 1) in an offline match in
/// play: this phone's player ID, the characters of each kind, and a way to fire a character's skill.</summary>
internal sealed class SkillField
{
    public const string LocalId = CreatureField.LocalId;
    public const float FloorTop = 0.5f;

    public CreatureField Creatures { get; }
    public App App => Creatures.App;
    public GameManager_script Match => Creatures.Match;

    /// <param name="width">Cells along x, from x = 0.</param>
    /// <param name="depth">Cells along z, from z = 0.</param>
    public SkillField(int width = 11, int depth = 7)
    {
        var row = new string('_', width);
        var above = new string('.', width);
        Creatures = new CreatureField($"layer y=0\n{string.Join("\n", Enumerable.Repeat("  " + row, depth))}\nend\n" +
                                      $"layer y=1\n{string.Join("\n", Enumerable.Repeat("  " + above, depth))}\nend\n");
    }

    public static string Template(string kind) => CharacterTemplates.PrefabPrefix + kind + "_" + CharacterTemplates.DefaultColor;

    /// <summary>A character of <paramref name="kind"/> at <paramref name="at"/>: this phone's own player when
    /// <paramref name="name"/> is <see cref="LocalId"/>, a bot with <paramref name="bot"/>, else another phone's.</summary>
    public SceneObject Character(string kind, Vector3 at, string name, bool bot = false)
    {
        var c = App.Instantiate(Template(kind), at, Quaternion.Identity);
        c.Name = name;
        Match.PlayersObjectList.Add(c);
        if (name == LocalId)
        {
            c.GetComponent<Controller_Script_2>()!.Enabled = true;
            Match.LocalPlayerObject = c;
        }
        if (bot) c.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);
        return c;
    }

    public static SkillMainSetup Skill(SceneObject character) => character.GetComponentInChildren<SkillMainSetup>()!;

    /// <summary>Fills the character's charge and fires its skill.</summary>
    public static void Fire(SceneObject character)
    {
        var main = Skill(character);
        main.SkillRechargeScr!.RechargeStatus = 1f;
        main.MainStart();
    }

    /// <summary>Puts the effect <paramref name="template"/> down at <paramref name="at"/> as the creation event
    /// does, for <paramref name="caster"/>; <paramref name="tune"/> may change it before it starts.</summary>
    public SceneObject Effect(string template, Vector3 at, string caster, Action<SceneObject>? tune = null)
    {
        var o = App.Instantiate(template, at, Quaternion.Identity);
        o.Name = template + "_test";
        o.GetComponent<UpdateToNetwork_script>()!.MasterPlayerID = caster;
        tune?.Invoke(o);
        return o;
    }

    /// <summary>A bomb resting at <paramref name="at"/> whose fuse outlasts any test, with its body.</summary>
    public Rigidbody Bomb(Vector3 at)
    {
        var o = App.CreateObject("TestBomb");
        o.Transform.Position = at;
        var body = o.Add(new Rigidbody { UseGravity = false });
        o.Add(new BoxCollider { Size = new Vector3(0.7f) });
        o.Add(new bomb_setup_script { BlowDistance = 1, BombTimer = 600f });
        return body;
    }

    public void Run(float seconds) => App.RunUntil(() => false, seconds);
}
