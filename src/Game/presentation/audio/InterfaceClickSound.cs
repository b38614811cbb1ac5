using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Plays the interface click whenever a press lands on a button, slider or input field. Lives on
/// "PlayerManager" beside its own sound player, so every scene's controls click.</summary>
public sealed class InterfaceClickSound : Component
{
    public const string ObjectName = "InterfaceClickAudio";

    private SoundScript? _sound;
    private UiSystem? _ui;

    protected override void Start()
    {
        _sound = GetComponent<SoundScript>();
        _ui = UiSystem.Get(App);
        _ui.ControlPressed += Play;
    }

    protected override void OnDestroy()
    {
        if (_ui != null) _ui.ControlPressed -= Play;
    }

    private void Play(SceneObject control) => _sound?.SoundPlayRandom();

    /// <summary>Adds the click player under <paramref name="parent"/>.</summary>
    public static void AddTo(App app, Transform parent)
    {
        var o = app.CreateObject(ObjectName, parent);
        o.AddComponent<AudioSource>();
        o.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.Click], SoundBank.Of(app)[SoundNames.Click2]] });
        o.AddComponent<InterfaceClickSound>();
    }
}
