using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The big in-match message on "GameMsgText": one line that pops in with a sound and an optional
/// effect, holds and clears. A new message cuts the running one short.</summary>
public sealed class GameMsg : Component
{
    public const string ObjectName = "GameMsgText";

    /// <summary>Seconds at normal size before the pulse.</summary>
    public float ZoomOutStartTimer = 0.01f;
    /// <summary>Seconds at pulse size.</summary>
    public float ZoomInTimer = 0.1f;
    public float Scale = 1.3f;
    public UiLabel? TextMProComp;
    /// <summary>Sound player for the message sound.</summary>
    public SceneObject? SoundObj;
    public SceneObject? PartSystObj1, PartSystObj2, PartSystObj3, PartSystObj4, PartSystObj5;
    /// <summary>The message now running.</summary>
    public TimedTask? MsgCoroutine;

    /// <summary>Shows <paramref name="Msg"/>, lighting effect <paramref name="PartSystObjNumber"/> (1 to 5; 0 for
    /// none), and holds it <paramref name="InputTimeHide"/> seconds. Dropped while the player has the in-match
    /// interface turned off.</summary>
    public void GameMsgFunc(string Msg, int PartSystObjNumber, float InputTimeHide)
    {
        if (PlayerDataManager_script.Of(App)?.InGameInterfaceDisable == true) return;
        MsgCoroutine?.Stop();
        MsgCoroutine = StartTask(MsgShow(Msg, PartSystObjNumber, InputTimeHide));
    }

    private SceneObject? Effect(int n) => n switch
    {
        1 => PartSystObj1,
        2 => PartSystObj2,
        3 => PartSystObj3,
        4 => PartSystObj4,
        5 => PartSystObj5,
        _ => null,
    };

    private IEnumerator MsgShow(string Msg, int PartSystObjNumber, float InputTimeHide)
    {
        for (int i = 1; i <= 5; i++) Effect(i)?.SetActive(false);
        SoundObj?.SendMessage("SoundPlayRandom");
        Effect(PartSystObjNumber)?.SetActive(true);
        var label = TextMProComp;
        var t = label?.SceneObject.Transform;
        if (label != null) label.Text = Msg;
        if (t != null) t.LocalScale = Vector3.One;
        yield return Wait.UnscaledSeconds(ZoomOutStartTimer);
        if (t != null) t.LocalScale = new Vector3(Scale, Scale, 1);
        yield return Wait.UnscaledSeconds(ZoomInTimer);
        if (t != null) t.LocalScale = Vector3.One;
        yield return Wait.UnscaledSeconds(InputTimeHide);
        if (label != null) label.Text = "";
        MsgCoroutine = null;
    }

    /// <summary>Space kept between the message and the window's top or the card under it.</summary>
    private const float BandGap = 8f;

    /// <summary>Moves the message line into the band between the window's top and the top edge of a card
    /// <paramref name="cardHeight"/> reference pixels tall standing in the middle of the canvas (the round's
    /// results), its text shrinking to fit the band: a message still held when the card opens (the round's last
    /// word, such as why it was lost) stays readable beside the card instead of showing through it.</summary>
    public void StandAbove(float cardHeight)
    {
        if (TextMProComp == null) return;
        TextMProComp.SceneObject.GetComponent<RectLayout>()?.Stretch(new Vector2(0, 0.5f), new Vector2(1, 1),
            new Vector2(40, cardHeight / 2 + BandGap), new Vector2(-40, -BandGap));
        TextMProComp.Wrap = true;
        TextMProComp.AutoSize = true;
    }

    /// <summary>Shows a message on "GameMsgText" of <paramref name="app"/>, when the arena has one.</summary>
    public static void Show(App app, string Msg, int PartSystObjNumber, float InputTimeHide) =>
        app.Find(ObjectName)?.GetComponent<GameMsg>()?.GameMsgFunc(Msg, PartSystObjNumber, InputTimeHide);
}
