namespace Cellblast.Engine;

/// <summary>One of a body's colliders and a collider whose box meets its reach, as the last search found them.
/// The shape test is kept once made: it stays true for as long as neither shape changes.</summary>
internal struct NearPair(Collider own, Collider other)
{
    public readonly Collider Own = own;
    public readonly Collider Other = other;
    public bool Tested;
    public ShapeContact Contact;
}
