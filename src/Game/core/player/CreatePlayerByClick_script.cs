using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Respawn by tap on "GameManagerObject", enabled in offline matches only. The match manager's alive check
/// arms it after the local character is gone (through the advert offer when <see cref="AdRequest"/> is set).
/// While armed, game time stands still and a tap on the ground brings a new character there, with the bomb,
/// blast and speed values of the last one and all its bombs back.
/// </summary>
public sealed class CreatePlayerByClick_script : Component
{
    /// <summary>After a death, show the advert offer first instead of allowing a respawn at once.</summary>
    public bool AdRequest = true;
    public SceneObject? AdRequestObj;
    /// <summary>A respawn tap is awaited.</summary>
    public bool readyToCreate;
    /// <summary>Layers a respawn tap can land on.</summary>
    public int CollidersMaskForRegisterRycastHit = 1 << GameLayers.Terrain;
    /// <summary>The tap prompt has been shown.</summary>
    public bool MessageShow;
    /// <summary>Values saved from the last destroyed character.</summary>
    public int Player_TotalBombCout, Player_BlowDistance;
    public float Player_Speed, Player_JumpTime;
    public int x_rotate_stepen = 999, z_rotate_stepen = 1000;

    protected override void Update()
    {
        if (!readyToCreate) return;
        bool connected = RoomConnection.Of(App)?.InRoom == true;
        if (MatchAuthority.Offline(App) && !connected && App.Time.TimeScale != 0)
        {
            App.Log.Info("Set game time to 0 in CreatePlayerByClick_script");
            App.Time.TimeScale = 0;
        }
        if (!MessageShow)
        {
            MessageShow = true;
            GameMsg.Show(App, App.Localization.Get("GameManager.TapGroundToContinue"), 0, 6f);
        }
        if (!App.Input.GetMouseButtonDown(0)) return;
        var camera = App.MainCamera;
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(App.Input.MousePosition);
        if (!App.Physics.Raycast(ray, out var hit, 100f, CollidersMaskForRegisterRycastHit, QueryTriggers.Ignore)) return;
        RespawnAt(hit.SceneObject);
    }

    /// <summary>Answers the prompt with <paramref name="ground"/>, as a tap on it does: time runs again and the new
    /// character comes down above it.</summary>
    public void RespawnAt(SceneObject ground)
    {
        if (!readyToCreate) return;
        if (MatchAuthority.Offline(App)) App.Time.TimeScale = 1;
        readyToCreate = false;
        MessageShow = false;
        GameMsg.Show(App, "", 0, 0f); // the prompt has been answered

        StartTask(CreateNewPLayerCoroutine(ground));
    }

    /// <summary>Creates the new character above <paramref name="hitTransfoirm"/> and gives it the saved values.</summary>
    public IEnumerator CreateNewPLayerCoroutine(SceneObject hitTransfoirm)
    {
        var gm = GetComponent<GameManager_script>();
        var data = PlayerDataManager_script.Of(App);
        var profile = Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();
        var sender = PhotonSendStatic_scripts.Of(App);
        string id = data?.PlayerID ?? "";
        var template = (profile?.ReadRecord("PlayerPrefab") ?? "") + "_" + (profile?.ReadRecord("PlayerColor") ?? "");
        var at = hitTransfoirm.Transform.Position + new Vector3(0, 2, 0);
        sender.PhotonInstantiateObject(template, at, Quaternion.Identity, id, "", Vector3.Zero, id, 0f);
        sender.PhotonPlayerListAdd(id, data?.PlayerName ?? "", false);
        gm?.CameraEnable();

        while (gm != null && gm.LocalPlayerObject == null) yield return Wait.UnscaledSeconds(0.1f);
        var character = gm?.LocalPlayerObject;
        if (character == null) yield break;

        var state = character.GetComponent<playerSetup_script>();
        if (state != null && Player_TotalBombCout > 0)
        {
            state.TotalBombCount = Player_TotalBombCout;
            state.BombCount = Player_TotalBombCout;
            state.BlowDistance = Player_BlowDistance;
        }
        var controller = character.GetComponent<Controller_Script_2>();
        if (controller != null)
        {
            if (Player_Speed > 0) controller.speed = Player_Speed;
            if (Player_JumpTime > 0) controller.JumpTime = Player_JumpTime;
            controller.x_rotate_stepen = x_rotate_stepen;
            controller.z_rotate_stepen = z_rotate_stepen;
        }
        gm!.OpenControls(character);
        gm.CheckPlayerIsAlive();
        gm.CheckPlayersList();
    }
}
