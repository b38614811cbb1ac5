using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The tutorial arena's lessons, on its "GameManagerObject": two seconds into play it shows how to run, then how
/// to drop a bomb, each message followed by an animated hand pointer that matches the player's controls (the
/// on-screen stick and bomb button, taps on the ground, or the keys when the keyboard was used last); then it lets
/// the creatures loose, and once two have come it points the player to a bonus.
/// </summary>
public sealed class Offtut : Component
{
    public SceneObject? TutBonusOBj;
    public SceneObject? TutPointerOBj;
    public SceneObject? TutPointerOBjStickRight, TutPointerOBjStickLeft;
    public SceneObject? GameManagerObj;
    /// <summary>The pointer at the keys, for a player who plays with the keyboard.</summary>
    public SceneObject? TutPointerOBjKeys;

    public const string MoveTrigger = "tutMove", BombTrigger = "tutBomb";

    /// <summary>The player's last input was a key rather than a finger or the mouse.</summary>
    public bool KeyboardUsedLast;

    private static readonly KeyCode[] PlayKeys =
    [
        KeyCode.Up, KeyCode.Down, KeyCode.Left, KeyCode.Right,
        KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.Space,
    ];

    private GameManager_script? Match => GameManagerObj?.GetComponent<GameManager_script>();

    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        // A player who came here through the menu with the keys is shown the keys from the first lesson on.
        KeyboardUsedLast = App.Input.KeysUsedLast;
        TutorialPointers.AddMissing(App, this);
        StartTask(SignCoroutine());
        StartTask(Wait4rabbitCoroutine());
    }

    protected override void Update()
    {
        var input = App.Input;
        foreach (var k in PlayKeys)
            if (input.GetKeyDown(k)) KeyboardUsedLast = true;
        if (input.GetMouseButtonDown(0) || input.TouchCount > 0) KeyboardUsedLast = false;
    }

    /// <summary>How the player steers: the stick when the countdown showed one, else taps.</summary>
    public bool StickControl => Match is { } gm && (gm.StickLeftObj is { ActiveSelf: true } || gm.StickRightObj is { ActiveSelf: true });

    private IEnumerator SignCoroutine()
    {
        while (Match is not { GameStarted: true }) yield return Wait.Seconds(0.1f);
        yield return Wait.Seconds(2f);
        yield return Lesson("off_tut.RunMessageMobileStick", "off_tut.RunMessageMobile", "off_tut.RunMessageKeys", MoveTrigger);
        yield return Wait.Seconds(17f);
        yield return Lesson("off_tut.BombMessageMobileStick", "off_tut.BombMessageMobile", "off_tut.BombMessageKeys", BombTrigger);
        yield return Wait.Seconds(15f);
        var spawner = GetComponent<CreateRabbitScript_infinity>();
        if (spawner != null) spawner.Enabled = true;
        yield return Wait.Seconds(5f);
        Show("off_tut.BlastThizRabbit", 10f);
    }

    /// <summary>The message for the player's controls, and five seconds later its pointer.</summary>
    private IEnumerator Lesson(string stickKey, string tapKey, string keysKey, string trigger)
    {
        bool keys = KeyboardUsedLast && TutPointerOBjKeys != null;
        bool stick = StickControl;
        Show(keys ? keysKey : stick ? stickKey : tapKey, 10f);
        yield return Wait.Seconds(5f);
        if (keys) Fire(TutPointerOBjKeys, trigger);
        else if (stick)
        {
            // Each hand's pointer goes with its stick; only the one on screen is shown.
            var gm = Match;
            Fire(TutPointerOBjStickLeft, trigger, gm?.StickLeftObj is { ActiveSelf: true });
            Fire(TutPointerOBjStickRight, trigger, gm?.StickRightObj is { ActiveSelf: true });
        }
        else Fire(TutPointerOBj, trigger);
    }

    private static void Fire(SceneObject? pointer, string trigger, bool shown = true)
    {
        if (pointer == null) return;
        pointer.SetActive(shown);
        pointer.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    private IEnumerator Wait4rabbitCoroutine()
    {
        var spawner = GetComponent<CreateRabbitScript_infinity>();
        while (spawner == null || spawner.RabbitCreatedTotal < 2) yield return Wait.Seconds(0.1f);
        yield return Wait.Seconds(4f);
        Show("off_tut.GetBonusMeassage", 8f);
        yield return Wait.Seconds(3f);
        TutBonusOBj?.SetActive(true);
        yield return Wait.Seconds(10f);
        Show("off_tut.Blast10zommbies", 10f);
    }

    private void Show(string key, float seconds) => GameMsg.Show(App, App.Localization.Get(key), 0, seconds);
}
