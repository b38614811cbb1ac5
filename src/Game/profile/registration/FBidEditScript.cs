using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The login field: shows the stored login and signs in with a typed one (creating the account when it
/// is new, switching to it when another is signed in).</summary>
public sealed class FBidEditScript : Component
{
    protected override void Start()
    {
        if (GetComponent<UiInputField>() is { } field) field.SetTextWithoutNotify(App.Settings.GetString("loginFB", ""));
    }

    public void TextMeshUpdated(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return;
        PlayerDataManager_script.Of(App)?.RequestFBConnect(text, true);
    }
}
