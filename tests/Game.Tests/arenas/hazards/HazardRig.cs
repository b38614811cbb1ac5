using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>Writes down each trigger its animator carries out, with the game time and the animator's speed.</summary>
public sealed class TriggerLog : Component
{
    public readonly List<(string trigger, double at, float speed)> Seen = new();

    public void Fired(string trigger) => Seen.Add((trigger, App.Time.Time, GetComponent<Animator>()!.Speed));

    public List<double> TimesOf(string trigger) => Seen.Where(s => s.trigger == trigger).Select(s => s.at).ToList();
}

/// <summary>Arena hazards on the blast field: animated stand-ins that log the triggers they receive, and
/// helpers to run a phone until play has started and to read times from that moment.</summary>
internal static class HazardRig
{
    /// <summary>An animated object named <paramref name="name"/> whose animator goes through a short state for
    /// each of <paramref name="triggers"/> and logs it.</summary>
    public static TriggerLog Animated(App app, string name, params string[] triggers)
    {
        var text = "state Idle default\n" + string.Concat(triggers.Select(t =>
            $"clip Go{t} length=0.02 once\n  event 0 Fired {t}\nstate Go{t} clip=Go{t}\n" +
            $"transition Idle -> Go{t} trigger={t}\ntransition Go{t} -> Idle exit=1\n"));
        var o = app.CreateObject(name);
        o.Add(new Animator { Controller = AnimatorText.Parse(text) });
        return o.AddComponent<TriggerLog>();
    }

    /// <summary>One phone on the blast field with the arena's hazard components added to "GameManagerObject" as
    /// the scene loads, and with <paramref name="wins"/> past wins of the arena in its record.</summary>
    public static Phone Offline(Action<App, SceneObject> setup, int wins = 0)
    {
        var phone = new Phones(1, p => Install(p, setup))[0];
        phone.Profile().Record["offlineWinCount/" + BlastField.Scene] = wins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        BlastField.Load(phone, offline: true);
        return phone;
    }

    public static Phones Online(int count, Action<App, SceneObject> setup)
    {
        var phones = new Phones(count, p => Install(p, setup));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("hazards", count);
        foreach (var p in phones.All) BlastField.Load(p, offline: false);
        return phones;
    }

    private static void Install(Phone p, Action<App, SceneObject> setup)
    {
        BlastField.Install(p, BlastField.Duel);
        p.App.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == BlastField.Scene) setup(p.App, p.App.Find(GameManager_script.ObjectName)!);
        };
    }

    /// <summary>Runs until play has started and returns its game time.</summary>
    public static double UntilPlay(Phone p)
    {
        Assert.True(p.App.RunUntil(() => p.Match()?.GameStarted == true, 15), "play did not start");
        return p.App.Time.Time;
    }

    /// <summary>Runs <paramref name="seconds"/> in frames of 0.1 s (five physics steps each).</summary>
    public static void RunCoarse(App app, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) app.Step(0.1f);
    }

    public static void RunCoarse(Phones phones, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f) phones.StepAll(0.1f);
    }

    /// <summary>A solid box piece of a fire wall at <paramref name="at"/>, with a kinematic body so it meets blocks.</summary>
    public static FireWallScript FirePiece(App app, Vector3 at, float delay, float disableAfter = 0)
    {
        var o = app.CreateObject("FirePiece");
        o.SetActive(false);
        o.Transform.Position = at;
        o.Add(new BoxCollider { Size = new Vector3(0.9f, 0.9f, 0.9f) });
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var flames = app.CreateObject("Flames", o.Transform);
        flames.SetActive(false);
        var piece = o.AddComponent<FireWallScript>();
        piece.CollisionDelay = delay;
        piece.DisableColliderAfter = disableAfter;
        piece.FirePartSyst = flames;
        return piece;
    }
}
