namespace Cellblast.Game;

/// <summary>Facts about this build of the game.</summary>
public static class GameInfo
{
    /// <summary>The application version: only programs of the same version meet in rooms.</summary>
    public const string Version = "1.0.0";
}
