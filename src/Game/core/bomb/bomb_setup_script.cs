using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The bomb of a bomb template. The bomb-creation event sets these values; the fuse, the blast and
/// the kick, throw and magnet behaviour come with the bomb itself.</summary>
public sealed class bomb_setup_script : Component
{
    /// <summary>The character that placed the bomb.</summary>
    public SceneObject? PlayerObject;
    /// <summary>The character whose bomb count the bomb gives back when it goes off.</summary>
    public SceneObject? PlayerObjectBombCountReturn;
    public int BlowDistance;
    public float FireSpeed;
    public int DistanceDecrease_forZ;
    public float BombTimer;
    /// <summary>Seconds between two fire steps of the blast.</summary>
    public float BlowsDelayForCreateNew = 0.1f;
    public bool MaginteBombEnable;
    public Color ColorMain = Color.White;
    public Color ColorGlow = Color.White;
}
