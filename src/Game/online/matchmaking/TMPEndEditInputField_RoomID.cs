using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The friend-match room ID field. Enabling it switches matchmaking to friend mode with the last ID used (or a new
/// random one); an edited ID is taken when it is 6 to 16 plain letters and digits and not one of the easy ones,
/// otherwise a new random ID replaces it with a notice. Whatever is taken is kept in the settings store "roomId",
/// so a refused ID never reaches the room service.
/// </summary>
public sealed class TMPEndEditInputField_RoomID : Component
{
    public string roomId = "";

    private UiInputField? _field;

    protected override void OnEnable()
    {
        _field = GetComponent<UiInputField>();
        if (_field != null) _field.EndEdit += TextMeshUpdated;
        var stored = App.Settings.GetString("roomId", "");
        Take(FriendRoomIds.IsAcceptable(stored) ? stored : FriendRoomIds.NewId(App.Random));
    }

    protected override void OnDisable()
    {
        if (_field != null) _field.EndEdit -= TextMeshUpdated;
        _field = null;
    }

    /// <summary>The player finished editing the field.</summary>
    public void TextMeshUpdated(string text)
    {
        if (FriendRoomIds.IsAcceptable(text))
        {
            Take(text);
            return;
        }
        Take(FriendRoomIds.NewId(App.Random));
        PlayerInterfaceManager.ShowMessage(App, App.Localization.Get("MainMenu.RoomIdWrongRoomIdFormat"), 10);
    }

    private void Take(string id)
    {
        roomId = id;
        App.Settings.SetString("roomId", id);
        _field?.SetTextWithoutNotify(id);
        var connect = PhotonConnect_script.Of(App);
        if (connect != null) connect.RoomId = id;
    }
}

/// <summary>The button that leaves friend mode: matchmaking goes back to the rating search.</summary>
public sealed class ClearRoomIdAtPhoton : Component
{
    public void ClearRoomId()
    {
        var connect = PhotonConnect_script.Of(App);
        if (connect != null) connect.RoomId = "";
    }
}
