using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the two diseases share: the disease volume is a direct child of its character, and a disease
/// passes on only where the catching character is judged, on its own phone or, for a bot, on the master client.</summary>
public static class Contagion
{
    /// <summary>The character a disease component belongs to: the parent of its volume.</summary>
    public static SceneObject? CharacterOf(Component disease) => disease.Transform.Parent?.SceneObject;

    /// <summary>The character that catches the disease of <paramref name="theirs"/> here, or null when another phone decides.</summary>
    public static SceneObject? Catches(Component theirs)
    {
        var victim = CharacterOf(theirs);
        if (victim == null || victim.GetComponent<playerSetup_script>() == null) return null;
        if (victim.GetComponent<UpdateToNetwork_script>() is { isBlowned: true }) return null;
        return PowerupAuthority.JudgedHere(victim) ? victim : null;
    }

    /// <summary>True while either disease of a character's disease volume runs (either may be missing); a volume
    /// switched off or destroyed carries none.</summary>
    public static bool IsDiseased(DeseaseBombDrop_script? drop, DeseaseSlowmo_script? slow) =>
        drop is { IsDestroyed: false, deseaseDropBombTimer: > 0 } && drop.SceneObject.ActiveInHierarchy ||
        slow is { IsDestroyed: false, deseaseSlowMoTimer: > 0 } && slow.SceneObject.ActiveInHierarchy;
}
