using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Respawn by tap on "GameManagerObject", enabled in offline matches only. The match manager's alive
/// check arms it after the local character is gone; the tap and the new character come with the player state.</summary>
public sealed class CreatePlayerByClick_script : Component
{
    /// <summary>After a death, show the advert offer first instead of allowing a respawn at once.</summary>
    public bool AdRequest = true;
    public SceneObject? AdRequestObj;
    /// <summary>A respawn tap is awaited.</summary>
    public bool readyToCreate;
}
