using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>How one clip of the bank is made. <see cref="Make"/> gets the clip's name, which also seeds its noise.</summary>
public sealed record SoundRecipe(string Name, Func<string, AudioClip> Make);
