using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The character's controller. It is enabled on the local character when the countdown ends, so a
/// template adds it disabled and an enabled one marks this phone's own player; steering comes with the player controller.</summary>
public sealed class Controller_Script_2 : Component
{
}
