using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Snaps characters, bombs and power-ups to the cell grid. The match manager enables it on the local
/// character when the controls open; the snapping comes with the bot's grid helpers.</summary>
public sealed class CenterPositions_script : Component
{
}
