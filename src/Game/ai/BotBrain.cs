using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds the bot brain into a character template: <see cref="BotScript"/> and the route finder on "BotObj"
/// (switched off; the player-list event switches it on for bots), the danger check and the player detector
/// below it. The detector's trigger has a kinematic body of its own, so what it touches is never taken for
/// something the character itself touched.
/// </summary>
public static class BotBrain
{
    public const string ObjectName = "BotObj";

    /// <summary>Radius of the player detector: a character in a neighbouring cell is inside.</summary>
    public const float DetectorRadius = 1.3f;

    public static SceneObject Attach(App app, SceneObject character)
    {
        var brain = app.CreateObject(ObjectName, character.Transform);
        brain.SetActive(false);
        // A little above the character's centre, so the brain's rays down reach the floor and not past it.
        brain.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var finder = brain.AddComponent<RouteFindScript>();
        var bot = brain.Add(new BotScript { RigBodyComp = character.GetComponent<Rigidbody>(), RouteFindScriptComp = finder });

        var check = app.CreateObject("BombCheck", brain.Transform);
        bot.BombCheckScriptComp = check.Add(new BombCheckScript { BotScriptComp = bot, RouteFindScriptComp = finder });

        var detect = app.CreateObject("PlayersDetect", brain.Transform);
        // The detector's volume always overlaps walls and crates; keeping it apart from them saves the physics a
        // trigger report per wall every step.
        detect.Layer = GameLayers.BotSensor;
        app.Physics.IgnoreLayerCollision(GameLayers.BotSensor, GameLayers.Terrain);
        app.Physics.IgnoreLayerCollision(GameLayers.BotSensor, GameLayers.Storey);
        detect.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        detect.Add(new SphereCollider { Radius = DetectorRadius, IsTrigger = true });
        bot.PlayersDetectScriptComp = detect.AddComponent<PlayersDetectScript>();

        var setup = character.GetComponent<playerSetup_script>();
        if (setup != null) setup.BotObj = brain;
        return brain;
    }
}
