using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The online menu panel "PlayOnlineOptions": when it opens it shows the player's coins and GO points and a
/// preview of the player's character; in friend mode the room ID window takes the place of the GO points.
/// </summary>
public sealed class PlayOnlineMenu_script : Component
{
    public UiLabel? CoinsCountWindow;
    public UiLabel? GoPointsCountWindow;
    /// <summary>Where the preview stands.</summary>
    public SceneObject? PlayerPrefabPlace;
    /// <summary>The current preview.</summary>
    public SceneObject? PlayerPrefabObj;
    /// <summary>Shown in friend mode.</summary>
    public SceneObject? RoomIdWindow;

    private IMatchProfileStore? Profile => Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();

    protected override void OnEnable()
    {
        var profile = Profile;
        if (CoinsCountWindow != null) CoinsCountWindow.Text = Whole(profile, "coins");
        if (GoPointsCountWindow != null) GoPointsCountWindow.Text = Whole(profile, "gopoints");
        updatePlayerPrefab("", "", true);
        bool friend = PhotonConnect_script.Of(App)?.RoomId.Length > 0;
        RoomIdWindow?.SetActive(friend);
        GoPointsCountWindow?.SceneObject.SetActive(!friend);
    }

    protected override void OnDisable()
    {
        if (PlayerPrefabObj != null) App.World.DestroyNow(PlayerPrefabObj);
        PlayerPrefabObj = null;
    }

    private static string Whole(IMatchProfileStore? profile, string path) =>
        ((profile?.ReadRecordInt(path) ?? 0) / 1000).ToString(CultureInfo.InvariantCulture);

    /// <summary>Rebuilds the preview; an empty argument is taken from the player record. Unless
    /// <paramref name="Silent"/>, the character says something.</summary>
    public void updatePlayerPrefab(string PlayerPrefab, string PlayerColor, bool Silent)
    {
        if (PlayerPrefabObj != null) App.World.DestroyNow(PlayerPrefabObj);
        PlayerPrefabObj = null;
        if (PlayerPrefabPlace == null) return;
        var profile = Profile;
        if (PlayerPrefab.Length == 0) PlayerPrefab = profile?.ReadRecord("PlayerPrefab") ?? CharacterTemplates.Prefab;
        if (PlayerColor.Length == 0) PlayerColor = profile?.ReadRecord("PlayerColor") ?? CharacterTemplates.DefaultColor;
        var template = PlayerPrefab + "_" + PlayerColor;
        if (!App.Templates.Contains(template))
        {
            App.Log.Warn($"No character template '{template}' for the online menu's preview");
            return;
        }
        var preview = App.Instantiate(template, PlayerPrefabPlace.Position, PlayerPrefabPlace.Transform.Rotation);
        preview.Transform.SetParent(PlayerPrefabPlace.Transform, false);
        preview.Transform.LocalPosition = Vector3.Zero;
        preview.Transform.LocalScale = Vector3.One;
        preview.Transform.LocalEulerAngles = new Vector3(0, 190, 0);
        MakeInert(preview);
        PlayerPrefabObj = preview;
        if (!Silent) preview.GetComponent<playerSetup_script>()?.SoundObjectVoice?.GetComponent<SoundScript>()?.SoundPlayRandom();
    }

    /// <summary>A preview only stands there: no physics, no controls, no reports, no skill bar.</summary>
    internal static void MakeInert(SceneObject preview)
    {
        if (preview.GetComponent<Rigidbody>() is { } body)
        {
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        if (preview.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (preview.GetComponent<CenterPositions_script>() is { } center) center.Enabled = false;
        if (preview.GetComponent<Controller_Script_2>() is { } controller) controller.Enabled = false;
        if (preview.GetComponent<UpdateToNetwork_script>() is { } sync)
        {
            sync.SendMoveUpdate = false;
            sync.Enabled = false;
        }
        var bar = preview.GetComponent<playerSetup_script>()?.LinkToSkillSlider ?? preview.GetComponentInChildren<UiSlider>(includeInactive: true)?.SceneObject;
        var holder = bar?.Transform.Parent?.Parent?.SceneObject;
        if (holder != null && holder != preview) holder.SetActive(false);
    }
}
