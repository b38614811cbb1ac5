using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The sound of a bomb flying: an animation calls <see cref="PlayTrailSound"/>.</summary>
public sealed class BombTrailSoundScript : Component
{
    public SoundScript? SoundScriptComp;

    protected override void Awake() => SoundScriptComp ??= GetComponent<SoundScript>();

    public void PlayTrailSound() => SoundScriptComp?.SoundPlayRandom();
}
