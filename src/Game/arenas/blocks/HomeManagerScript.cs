using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A house: a trigger volume over a group of destructible blocks and its doorstep. Until
/// <see cref="WaitTimeDisableColliderCatch"/> seconds after play starts it collects its owner (the first character
/// to enter) and its blocks; then it marks the blocks as the owner's, shows whose house it is, and watches it:
/// when the last block goes the owner dies once. An unclaimed house, or one whose owner is gone, is blown up
/// block by block on each phone by itself, since every phone does the same. While watched, the house is a goal for
/// bots: its owner comes back to drive off a character at its door, every other one goes for its blocks.
/// </summary>
public sealed class HomeManagerScript : Component, IBotGoalSource
{
    public const string HouseBlastedKey = "lvl1.HouseBlastedTxt";

    public float WaitTimeDisableColliderCatch = 1f;
    public SceneObject? PlayerObject;
    public List<SceneObject> TerrainList = new();
    public SceneObject? MineHomeIndicatorObj;
    public SceneObject? OtherHomeIndicatorObj;
    public SceneObject? DestroyPartSyst;
    public SceneObject? HouseBlastedTxtObj;
    public GameManager_script? GameManagerScriptCmp;

    /// <summary>Seconds from the house's end to the removal of its object.</summary>
    public const float RemoveDelay = 3f;
    /// <summary>How near the house's middle another character has to come for the owner to drive it off.</summary>
    public const float DefendRadius = 3.5f;

    protected override void Start()
    {
        GameManagerScriptCmp ??= ArenaTimeline.Match(App);
        StartTask(InintCoroutine());
    }

    public override void OnTriggerEnter(Collider other)
    {
        var entering = other.AttachedRigidbody?.SceneObject ?? other.SceneObject;
        if (PlayerObject == null && entering.GetComponent<Controller_Script_2>() != null) PlayerObject = entering;
        var block = other.SceneObject;
        if (block.GetComponent<CreatePowerUpAndDestroy_script>() != null && !TerrainList.Contains(block)) TerrainList.Add(block);
    }

    private static bool Gone(SceneObject? o) => o == null || o.IsDestroyed || !o.ActiveInHierarchy;

    private IEnumerator InintCoroutine()
    {
        while (GameManagerScriptCmp?.GameStarted != true) yield return Wait.Seconds(0.1f);
        yield return Wait.Seconds(WaitTimeDisableColliderCatch);
        var owner = Gone(PlayerObject) ? null : PlayerObject;
        foreach (var block in TerrainList)
        {
            var sync = block.GetComponent<UpdateToNetwork_script>();
            if (sync != null) sync.goalsOwner = owner;
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;

        if (owner != null && TerrainList.Count > 0)
        {
            bool mine = MatchAuthority.IsLocalPlayerInPlay(owner);
            (mine ? MineHomeIndicatorObj : OtherHomeIndicatorObj)?.SetActive(true);
            BotGoals.Of(App).Register(this);
            StartTask(CheckHome());
        }
        else if (owner == null && TerrainList.Count > 0)
        {
            BlowUpHere();
            Destroy(SceneObject, RemoveDelay);
        }
    }

    private IEnumerator CheckHome()
    {
        while (!Gone(PlayerObject) && TerrainList.Count > 0)
        {
            TerrainList.RemoveAll(Gone);
            if (TerrainList.Count == 0) break;
            yield return Wait.Seconds(1f);
        }
        BotGoals.Of(App).Unregister(this);
        var owner = PlayerObject;
        if (TerrainList.Count == 0)
        {
            MineHomeIndicatorObj?.SetActive(false);
            OtherHomeIndicatorObj?.SetActive(false);
            // The phone that decides for the owner registers its death; the fire-hit event tells the others.
            if (!Gone(owner) && MatchAuthority.Controls(owner!))
            {
                owner!.GetComponent<UpdateToNetwork_script>()?.HitByFireRegister(true, 0, 0, Vector3.Zero, null, false);
                if (MatchAuthority.IsLocalPlayerInPlay(owner))
                    GameMsg.Show(App, App.Localization.Get(HouseBlastedKey), 1, 3f);
            }
        }
        if (Gone(owner)) BlowUpHere();
        Destroy(SceneObject, RemoveDelay);
    }

    protected override void OnDisable() => BotGoals.Of(App).Unregister(this);

    /// <summary>For the owner, another character near the house; for everyone else, the house's nearest block.</summary>
    public SceneObject? GoalFor(SceneObject character)
    {
        if (Gone(PlayerObject) || TerrainList.Count == 0) return null;
        if (character != PlayerObject) return BotGoals.Nearest(character, TerrainList);
        var middle = Transform.Position;
        SceneObject? intruder = null;
        float nearest = DefendRadius;
        foreach (var other in GameManagerScriptCmp?.PlayersObjectList ?? [])
        {
            if (Gone(other) || other == character) continue;
            float d = Vector3.Distance(other.Transform.Position, middle);
            if (d > nearest) continue;
            intruder = other;
            nearest = d;
        }
        return intruder;
    }

    /// <summary>Every block still listed goes up on this phone alone, with the house's own effect.</summary>
    private void BlowUpHere()
    {
        foreach (var block in TerrainList)
            if (!Gone(block)) block.GetComponent<UpdateToNetwork_script>()?.HitByFireRegister(false, 0, 0, Vector3.Zero, null, false);
        if (DestroyPartSyst == null) return;
        DestroyPartSyst.SetActive(true);
        DestroyPartSyst.GetComponent<ParticleSystem>()?.Play();
    }
}
