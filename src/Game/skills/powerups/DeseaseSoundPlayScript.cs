using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A diseased character's sounds, every two to five seconds: from <see cref="LocalSoundObj"/> for this
/// phone's own player, from <see cref="NetworkSoundObj"/> for everyone else's. A healthy character is quiet.</summary>
public sealed class DeseaseSoundPlayScript : Component
{
    public float MinTime = 2f, MaxTime = 5f;
    public SceneObject? LocalSoundObj;
    public SceneObject? NetworkSoundObj;
    public float Counter;

    protected override void Update()
    {
        var character = Transform.Parent?.SceneObject;
        if (character == null || !Contagion.IsDiseased(character)) return;
        Counter -= App.Time.DeltaTime;
        if (Counter > 0) return;
        Counter = MinTime + (float)App.Random.NextDouble() * (MaxTime - MinTime);
        var player = character == MatchAuthority.LocalCharacter(App) ? LocalSoundObj : NetworkSoundObj;
        player?.GetComponent<SoundScript>()?.SoundPlayRandom();
    }
}
