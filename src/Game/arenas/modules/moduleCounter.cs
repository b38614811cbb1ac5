using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the parent of the modules: how many have not closed yet. The last one standing never closes.</summary>
public sealed class moduleCounter : Component
{
    public int ModuleCounter = 4;
}
