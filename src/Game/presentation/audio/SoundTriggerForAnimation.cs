using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Lets animation events play the sounds of a sound component; does nothing without one.</summary>
public sealed class SoundTriggerForAnimation : Component
{
    public SoundScript? SoundScriptComp;
    public int SoundIndex;
    public float FadeDealy = 0.2f;

    public void SoundPlayRandom() => Target?.SoundPlayRandom();

    public void SoundPlayNumber() => Target?.SoundPlayNumber(SoundIndex);

    public void SoundPlayNumberInput(int SoundIndex) => Target?.SoundPlayNumber(SoundIndex);

    public void SoundStop() => Target?.SoundStop(FadeDealy);

    private SoundScript? Target => SoundScriptComp != null ? SoundScriptComp : null;
}
