namespace Cellblast.Engine;

/// <summary>
/// Where the host takes the interface's draw commands from once a frame, after the scene is drawn.
/// The widget layer registers one with <c>app.SetService&lt;IUiDrawSource&gt;(...)</c>.
/// </summary>
public interface IUiDrawSource
{
    /// <summary>The commands of the current frame, in drawing order.</summary>
    IReadOnlyList<UiDrawCommand> GetDrawCommands();
}
