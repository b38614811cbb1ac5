using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The volume under a storey. While something of the terrain or another storey is in it, the storey is held in
/// place; when that goes (moved away or destroyed) the storey falls. Once the volume is 10 or lower, the storey's
/// breakers are armed and break what it comes down on.
/// </summary>
public sealed class EtajFallDetection : Component
{
    public SceneObject? SupportObj;
    public SceneObject? destroyOnCollide1, destroyOnCollide2, destroyOnCollide3, destroyOnCollide4;

    /// <summary>Height at or below which the breakers are armed.</summary>
    public const float ArmHeight = 10f;

    private SceneObject? Storey => Transform.Parent?.SceneObject;
    private Rigidbody? Body => Storey?.GetComponent<Rigidbody>();

    private bool Counts(Collider other)
    {
        var o = other.SceneObject;
        var storey = Storey;
        if (storey == null || o == storey || o.Transform.Parent?.SceneObject == storey) return false;
        return o.Layer == GameLayers.Storey || o.Layer == GameLayers.Terrain;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other) || Body is not { } body) return;
        body.IsKinematic = true;
        SupportObj = other.SceneObject;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!Counts(other) || Body is not { } body) return;
        SupportObj = null;
        body.IsKinematic = false;
    }

    protected override void Update()
    {
        var body = Body;
        if (body != null && body.IsKinematic && (SupportObj == null || SupportObj.IsDestroyed || !SupportObj.ActiveInHierarchy))
        {
            SupportObj = null;
            body.IsKinematic = false;
        }
        if (Transform.Position.Y <= ArmHeight && destroyOnCollide1 != null && !destroyOnCollide1.ActiveSelf)
            foreach (var breaker in new[] { destroyOnCollide1, destroyOnCollide2, destroyOnCollide3, destroyOnCollide4 })
                breaker?.SetActive(true);
    }
}
