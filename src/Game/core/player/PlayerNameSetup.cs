using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The name label of a character or grave: sits on the label object, beside its text label.</summary>
public sealed class PlayerNameSetup : Component
{
    /// <summary>The name shown.</summary>
    public string PlayerName = "";

    /// <summary>Sets the label text and <see cref="PlayerName"/>.</summary>
    public void NameSetup(string PlayerNameGet)
    {
        PlayerName = PlayerNameGet;
        var label = GetComponent<UiLabel>();
        if (label != null) label.Text = PlayerNameGet;
    }
}
