using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>One colour button: chooses its colour for the player and marks itself as the chosen one.</summary>
public sealed class SaveColorCode : Component
{
    public string PlayerColor = "";
    /// <summary>The selection marks of the other colour buttons.</summary>
    public SceneObject? OtherText0, OtherText1, OtherText2, OtherText3, OtherText4, OtherText5;
    /// <summary>This button's selection mark.</summary>
    public SceneObject? myText;

    public void OnClickSetupColorCode()
    {
        var manager = Find(PlayerDataManager_script.ObjectName);
        manager?.GetComponent<Firebase_controller_script>()?.SetColorCode(PlayerColor);
        if (manager?.GetComponent<PlayerDataManager_script>() is { } data) data.PlayerColor = PlayerColor;
        foreach (var mark in new[] { OtherText0, OtherText1, OtherText2, OtherText3, OtherText4, OtherText5 }) mark?.SetActive(false);
        myText?.SetActive(true);
        if (Find("PlayOnlineOptions")?.GetComponent("PlayOnlineMenu_script") is { } onlineMenu)
            MethodCalls.TryInvoke(onlineMenu, "updatePlayerPrefab", [true], App.Log);
    }
}
