using Cellblast.Engine;

namespace Cellblast.Game.Tests.Support;

/// <summary>A headless text label that remembers every text it was given.</summary>
public sealed class TestLabel : Component, ITextLabel
{
    private string _text = "";

    public readonly List<string> History = new();

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            History.Add(value);
        }
    }

    public static ITextLabel AddTo(SceneObject o) => o.AddComponent<TestLabel>();
}

/// <summary>A sound player that records what it was asked to play, in order.</summary>
public sealed class SoundRecorder : Component
{
    public readonly List<string> Played = new();

    public void SoundPlayNumber(int SoundNumber) => Played.Add("number " + SoundNumber);

    public void SoundPlayRandom() => Played.Add("random");
}
