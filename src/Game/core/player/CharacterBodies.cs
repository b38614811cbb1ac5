using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Characters pass through each other. Each phone moves its own character by its controller and every other by
/// reports; if their bodies pushed each other, each phone would settle two characters in one cell its own way
/// (one lifted onto the other here, side by side there) and the phones would no longer agree. The controller's
/// rays see only terrain, so nothing else relies on one character stopping another.
/// </summary>
public static class CharacterBodies
{
    /// <summary>Switches contacts off between <paramref name="character"/>'s solid colliders and those of every
    /// other character in the scene.</summary>
    public static void PassThroughOthers(SceneObject character)
    {
        var own = SolidColliders(character);
        if (own.Count == 0) return;
        foreach (var other in character.App.FindAll<playerSetup_script>())
        {
            if (other.SceneObject == character) continue;
            foreach (var theirs in SolidColliders(other.SceneObject))
                foreach (var mine in own)
                    character.App.Physics.IgnoreCollision(mine, theirs);
        }
    }

    private static List<Collider> SolidColliders(SceneObject o) =>
        o.GetComponents<Collider>().Where(c => !c.IsTrigger).ToList();
}
