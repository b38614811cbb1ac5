using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builds the persistent "PlayerManager" with what a match reads of it: the player data, the
/// interface links with the waiting overlay and the message box, the offline flag, the matchmaking component
/// the fallback audio listener, a profile store (the local one unless <c>addProfileStore</c> puts another there)
/// and the help overlay (F1) over every scene.</summary>
public static class PlayerManagerObject
{
    public static SceneObject Create(App app, Action<SceneObject>? addProfileStore = null)
    {
        var root = app.CreateObject(PlayerDataManager_script.ObjectName);
        app.KeepAcrossLoads(root);
        root.AddComponent<PlayerDataManager_script>();
        // A newer copy removes itself as it awakes: the first one is kept and nothing more is built.
        if (root.IsDestroyed) return root;
        var links = root.AddComponent<PlayerInterfaceManager>();
        root.AddComponent<OfflineSceneManager>();
        root.AddComponent<PhotonConnect_script>();
        root.Add(new ControlAudioListener { MainAudioListener = root.AddComponent<AudioListener>() });
        if (addProfileStore != null) addProfileStore(root);
        else root.AddComponent<LocalProfileStore>();

        var canvas = GameUi.ScreenCanvas(app, "PlayerManagerCanvas", sortOrder: 50, parent: root.Transform);
        links.PleaseWaitObj = WaitingOverlay(app, canvas.Transform);
        links.SwitchOnlineObj = SwitchOnlineOffer.Build(app, canvas.Transform);

        var box = app.CreateObject("ShowMsg", canvas.Transform);
        var msg = box.AddComponent<ShowMsg>();
        // Narrow enough for a tall window, and opaque: it often lies over the world's name boards.
        var panel = GameUi.Panel(app, "MsgPanel", box.Transform, Anchor.Top, new Vector2(0, -12), new Vector2(700, 150));
        panel.Color = panel.Color with { A = 1f };
        msg.TextMProComp = GameUi.Label(app, "MsgText", panel.Transform, Anchor.Center, Vector2.Zero, new Vector2(680, 140), 24);
        msg.TextMProComp.VerticalCenter = false;
        msg.MsgObjToHide = panel.SceneObject;
        panel.SceneObject.SetActive(false);
        links.ShowMsgObj = box;
        if (app.Templates.Contains(ZombieTemplate.Name)) ZombieTemplate.CreateMainObject(app, root);
        InterfaceClickSound.AddTo(app, root.Transform);
        HelpOverlay.AddTo(app, root);
        root.AddComponent<ColorBlindMarks>();
        return root;
    }

    /// <summary>"PleaseWait": a text that changes with a sound and a little zoom, and dots that count up below it.</summary>
    private static SceneObject WaitingOverlay(App app, Transform canvas)
    {
        // Below the middle, so it neither hides the online panel above nor the waiting game's zombies at the bottom.
        var wait = GameUi.Panel(app, "PleaseWait", canvas, Anchor.Center, new Vector2(0, -110), new Vector2(460, 110)).SceneObject;
        var text = GameUi.Label(app, "Text", wait.Transform, Anchor.Top, new Vector2(0, -10), new Vector2(440, 56), 34,
            app.Localization.Get("PlayerManager.PleaseWait"));
        text.AutoSize = true;
        var dots = GameUi.Label(app, "Dots", wait.Transform, Anchor.Bottom, new Vector2(0, 6), new Vector2(200, 44), 40, ".");
        dots.SceneObject.AddComponent<PleaseWaitDotsGenerate>();
        var sound = app.CreateObject("PleaseWaitSound", wait.Transform);
        sound.AddComponent<AudioSource>();
        sound.Add(new SoundScript { AudioClipList = SoundBank.Of(app).List([SoundNames.Message]), DontDoublePlay = true });
        wait.Add(new PleaseWaitTxtChange { PleaseWaitTextObj = text.SceneObject, SoundObj = sound, LocalizedKey = "PlayerManager.PleaseWait" });
        wait.SetActive(false);
        return wait;
    }
}
