using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Where touches of power-ups and of diseased characters are judged: a character's own phone for its
/// player, the master client for a bot (offline, this phone for everyone).</summary>
public static class PowerupAuthority
{
    public static bool JudgedHere(SceneObject character) =>
        character == MatchAuthority.LocalCharacter(character.App) || (MatchAuthority.IsBot(character) && MatchAuthority.IsMasterClient(character.App));
}
