using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A bomb spawner: when switched on, and when this phone reports its parent, it places an ownerless bomb
/// with a very short fuse at its own position.</summary>
public sealed class InstantiateBombOnEnable : Component
{
    public Color ColorMain = new(1f, 0.5f, 0.1f);
    public Color ColorGlow = new(1f, 0.85f, 0.3f);
    public int BlowDistance = 4;

    protected override void OnEnable()
    {
        var sync = Transform.Parent?.SceneObject.GetComponent<UpdateToNetwork_script>();
        var local = MatchAuthority.LocalCharacter(App);
        if (sync == null || local == null || sync.MasterPlayerID != local.Name) return;
        var sender = PhotonSendStatic_scripts.Of(App);
        var at = Transform.Position;
        sender.PhotonInstantiateBomb(BombTemplates.Bomb, at, sender.CreateId(at, true), "", BlowDistance, 1f, 0, 0.1f, false, ColorMain, ColorGlow);
    }
}
