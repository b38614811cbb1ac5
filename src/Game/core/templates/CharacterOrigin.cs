using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Which template a character was made from, and its kind, for reports and tools (the object's own
/// name becomes the player's ID when it joins a match).</summary>
public sealed class CharacterOrigin : Component
{
    public string TemplateName = "";
    public string Kind = "";
}
