/*
 * Parses typed text as whole GO points and passes them on in thousandths, so 12 becomes 12000;
 * rejected text writes nothing.
 */
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The developer field that writes the player's GO points.</summary>
public sealed class TMPEndEditInputField : Component
{
    public void TextMeshUpdated(string text)
    {
        // The limits keep the later multiplication by 1000 within int: 2147483 passes, 2147484 is
        // refused.
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ||
            value is > int.MaxValue / 1000 or < int.MinValue / 1000)
        {
            App.Log.Warn("GO points field: not a whole number in range: " + text);
            return;
        }
        Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>()?.SetGoPoints(value * 1000);
    }
}
