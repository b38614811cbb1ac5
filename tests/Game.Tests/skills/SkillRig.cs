using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.skills;

/// <summary>A skill that tells every phone through the skill-start event, and counts its starts here and there.</summary>
public sealed class EchoSkill : Component, ISkill
{
    public int LocalStarts, NetworkStarts;

    public void StartSkillLocal()
    {
        LocalStarts++;
        var character = GetComponent<SkillMainSetup>()!.PlayerObject!;
        PhotonSendStatic_scripts.Of(App).PhotonNetworkStartSkillNetwork(character.Name);
    }

    public void StartSkillNetwork() => NetworkStarts++;
}

/// <summary>Character templates for the skill tests: the plain character with its atomic bomb, and one with the
/// echo skill; a camera for the skill button to pop up to.</summary>
internal static class SkillRig
{
    public const string EchoCharacter = "EchoCharacter";

    /// <summary>Registers the echo character (the plain one comes with the game's own templates).</summary>
    public static void Register(App app)
    {
        app.Templates.Register(EchoCharacter, a =>
        {
            var root = a.CreateObject(EchoCharacter);
            root.Add(new Rigidbody { UseGravity = false });
            root.AddComponent<playerSetup_script>();
            root.Add(new Controller_Script_2 { Enabled = false });
            SkillSlot.Attach(a, root, rechargeTime: 10f, restartAfter: 4f, buttonPicture: "skill_atom", buttonColor: Color.White).AddComponent<EchoSkill>();
            return root;
        });
    }

    public static App NewApp()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 5, Log = new MemoryLog() });
        GameContent.RegisterTemplates(app);
        Register(app);
        var camera = app.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 8, -6);
        camera.AddComponent<Camera>();
        return app;
    }

    /// <summary>The character made from <paramref name="template"/>, as this phone's own player (controls open).</summary>
    public static (SceneObject character, SkillMainSetup main, SkillRechargeScript charge) OwnCharacter(App app, string template)
    {
        var character = app.Instantiate(template, new Vector3(0, 1, 0), Quaternion.Identity);
        character.Name = "hero";
        character.GetComponent<Controller_Script_2>()!.Enabled = true;
        var main = character.GetComponentInChildren<SkillMainSetup>()!;
        return (character, main, main.GetComponent<SkillRechargeScript>()!);
    }
}
