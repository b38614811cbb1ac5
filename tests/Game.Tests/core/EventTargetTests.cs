/*
 * Sends events that name an object and checks that the right component on it, or on one of its
 * children, takes the value. Setup builds one offline phone whose hero carries most components on
 * a child and the Animator on itself, so both ways of finding a component are used. Offline events
 * act before the send returns, so frames are run only for delayed removal or to show that nothing
 * follows. The alert test uses two online phones with the full arena, because it depends on which
 * phone owns the named player.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>Events that name an object reach the component they are for, on the object or among its children.</summary>
public class EventTargetTests
{
    private static (Phone phone, PhotonSendStatic_scripts sender, SceneObject hero) Setup()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadEventArena(offline: true);
        var hero = phone.App.CreateObject("hero");
        // The components go on a child on purpose: a receiver that looked only at the named object
        // itself would miss them.
        var parts = phone.App.CreateObject("parts", hero.Transform);
        parts.AddComponent<DeseaseBombDrop_script>();
        parts.AddComponent<DeseaseSlowmo_script>();
        parts.AddComponent<SkillMainSetup>();
        parts.AddComponent<TerrainIceScript>();
        hero.AddComponent<Animator>();
        return (phone, phone.Sender(), hero);
    }

    [Fact]
    public void Each_event_reaches_its_component()
    {
        var (_, sender, hero) = Setup();
        sender.PhotonDeseaseBombDropTimerSet("hero", 12.5f);
        sender.PhotonDeseaseSlowmoTimerSet("hero", 7f);
        sender.PhotonNetworkStartSkillNetwork("hero");
        sender.PhotonNetworkIceCrack("hero");
        sender.PhotonNetworkStartAnimation("hero", "Run", 1.5f);

        Assert.Equal(12.5f, hero.GetComponentInChildren<DeseaseBombDrop_script>()!.deseaseDropBombTimer);
        Assert.Equal(7f, hero.GetComponentInChildren<DeseaseSlowmo_script>()!.deseaseSlowMoTimer);
        Assert.Equal(1, hero.GetComponentInChildren<SkillMainSetup>()!.NetworkStartCount);
        Assert.True(hero.GetComponentInChildren<TerrainIceScript>()!.Cracked);
        var animator = hero.GetComponent<Animator>()!;
        // A single animation event carries both the playback speed and the trigger name, and both
        // have to arrive.
        Assert.Equal(1.5f, animator.Speed);
        Assert.True(animator.IsTriggerSet("Run"));
    }

    [Fact]
    public void Events_for_a_missing_object_change_nothing()
    {
        var (phone, sender, hero) = Setup();
        sender.PhotonDeseaseBombDropTimerSet("nobody", 12.5f);
        sender.PhotonNetworkStartAnimation("nobody", "Run", 2f);
        // The hero is named here only as the killer. It must survive although the victim can't be
        // found, which the check after two more frames confirms.
        sender.PhotonPlayerDestroy("nobody", 0f, 1, Vector3.UnitX, "hero");
        Assert.Equal(0f, hero.GetComponentInChildren<DeseaseBombDrop_script>()!.deseaseDropBombTimer);
        Assert.False(hero.GetComponent<Animator>()!.IsTriggerSet("Run"));
        phone.App.Run(2);
        Assert.NotNull(phone.App.Find("hero"));
    }

    [Fact]
    public void A_death_event_marks_the_character_and_removes_it_after_the_show()
    {
        var (phone, sender, _) = Setup();
        sender.PhotonInstantiateObject("PlayerPrefab_utkonos_golub", Vector3.Zero, Quaternion.Identity, "victim", "", Vector3.Zero, "", 0f);
        var victim = phone.App.Find("victim")!;
        sender.PhotonPlayerDestroy("victim", 0.5f, 2, Vector3.UnitX, "hero");
        // The mark is set as soon as the send returns, while the object itself stays for the death
        // show.
        Assert.True(victim.GetComponent<UpdateToNetwork_script>()!.isBlowned);
        // At 60 frames a second, 170 frames are about 2.8 seconds and the 20 more below make about
        // 3.2. The removal has to fall between the two, so a change to the length of the show or
        // the use of the 0.5 delay can break this test.
        phone.App.Run(170);
        Assert.NotNull(phone.App.Find("victim"));
        phone.App.Run(20);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void A_slow_response_alert_reaches_only_the_phone_whose_player_it_names()
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("alerts", 2);
        foreach (var p in phones.All) p.LoadArena(offline: false);
        // Alerts are kept per player character, so both phones need their local player in the
        // arena before the first one is sent.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()?.LocalPlayerObject != null), 15));
        var (a, b) = (phones[0], phones[1]);
        a.Sender().PhotonNetworkSlowResponseAlert(b.Data().PlayerID, a.Data().PlayerID);
        // This alert names a player that neither phone has, so neither may record it.
        a.Sender().PhotonNetworkSlowResponseAlert("PlayerID_someone_1", a.Data().PlayerID);
        // Waits a fixed time and not for a condition, because part of the result is that nothing
        // arrives on the sender.
        phones.RunSeconds(0.5f);
        var atB = b.Get<NetworkResponseMonitor>(GameManager_script.ObjectName)!.PlayerMonitorDictRecived;
        // Exactly one key, the sender's character, with one entry: the second alert wasn't added
        // under the same sender.
        Assert.Equal([a.Data().PlayerID], atB.Keys.Select(k => k.Name));
        Assert.Single(atB.Values.Single());
        Assert.Empty(a.Get<NetworkResponseMonitor>(GameManager_script.ObjectName)!.PlayerMonitorDictRecived);
    }
}
