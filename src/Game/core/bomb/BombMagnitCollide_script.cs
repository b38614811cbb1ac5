using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The magnet trigger among a bomb's children. The host-change event names the new carrier here;
/// sticking to it comes with the magnet bomb.</summary>
public sealed class BombMagnitCollide_script : Component
{
    /// <summary>Name of the character the bomb is stuck to, "" while free.</summary>
    public string HostObjectName = "";

    public void bombMaginteAddTo(string NewHostObjectId) => HostObjectName = NewHostObjectId;
}
