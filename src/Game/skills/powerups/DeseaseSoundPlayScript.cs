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

    private SceneObject? _character;
    private DeseaseBombDrop_script? _drop;
    private DeseaseSlowmo_script? _slow;

    protected override void Update()
    {
        var character = Transform.Parent?.SceneObject;
        if (character == null) return;
        // Found once per character: searching a character of a dozen parts every frame costs more than the rest.
        if (character != _character || _drop is null or { IsDestroyed: true } || _slow is null or { IsDestroyed: true })
        {
            _character = character;
            _drop = character.GetComponentInChildren<DeseaseBombDrop_script>(includeInactive: true);
            _slow = character.GetComponentInChildren<DeseaseSlowmo_script>(includeInactive: true);
        }
        if (!Contagion.IsDiseased(_drop, _slow)) return;
        Counter -= App.Time.DeltaTime;
        if (Counter > 0) return;
        Counter = MinTime + (float)App.Random.NextDouble() * (MaxTime - MinTime);
        var player = character == MatchAuthority.LocalCharacter(App) ? LocalSoundObj : NetworkSoundObj;
        player?.GetComponent<SoundScript>()?.SoundPlayRandom();
    }
}
