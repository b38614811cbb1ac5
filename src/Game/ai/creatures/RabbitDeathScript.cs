using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A creature's end when fire gets it, on every phone: its body hides, its pieces fly apart (loose for a couple of
/// seconds, then gone) with a puff, and its death bomb, if it carries one, is switched on.
/// </summary>
public sealed class RabbitDeathScript : Component
{
    /// <summary>The visible body, hidden at death.</summary>
    public SceneObject? BodyObj;
    /// <summary>The pieces and the puff, switched off until death.</summary>
    public SceneObject? PiecesObj;
    /// <summary>The child with the death bomb's spawner, switched off until death.</summary>
    public SceneObject? DeathBombObj;
    public float PiecesLifeTime = 2.5f;
    public float PiecePower = 4f;

    public void Burst()
    {
        DeathBombObj?.SetActive(true);
        BodyObj?.SetActive(false);
        if (PiecesObj == null) return;
        // The creature goes at once; its pieces live on by themselves.
        PiecesObj.Transform.SetParent(null, true);
        PiecesObj.SetActive(true);
        var random = App.Random;
        foreach (var piece in PiecesObj.Transform.Children)
        {
            var body = piece.SceneObject.GetComponent<Rigidbody>();
            if (body == null) continue;
            foreach (var c in piece.SceneObject.GetComponents<Collider>()) c.Enabled = true;
            body.IsKinematic = false;
            body.UseGravity = true;
            var away = VectorMath.NormalizedOrZero(piece.LocalPosition with { Y = 0 });
            var push = new Vector3(away.X + (float)(random.NextDouble() - 0.5), 1.2f + (float)random.NextDouble(), away.Z + (float)(random.NextDouble() - 0.5));
            body.AddForce(push * PiecePower, ForceMode.VelocityChange);
            body.AngularVelocity = new Vector3((float)random.NextDouble() * 8 - 4, (float)random.NextDouble() * 8 - 4, 0);
        }
        Destroy(PiecesObj, PiecesLifeTime);
    }
}
