using Cellblast.Engine;

namespace Cellblast.Game.Tests.Support;

/// <summary>A sound player that records what it was asked to play, in order.</summary>
public sealed class SoundRecorder : Component
{
    public readonly List<string> Played = new();

    public void SoundPlayNumber(int SoundNumber) => Played.Add("number " + SoundNumber);

    public void SoundPlayRandom() => Played.Add("random");
}
