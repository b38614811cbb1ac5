using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The message box: stacks short notices at the top of its panel and hides the panel after a while.</summary>
public sealed class ShowMsg : Component
{
    /// <summary>Default seconds a notice stays.</summary>
    public float TimeToHide = 7f;
    public UiLabel? TextMProComp;
    /// <summary>The panel.</summary>
    public SceneObject? MsgObjToHide;
    /// <summary>Seconds left before the panel hides.</summary>
    public float TimeToHideCounter;
    /// <summary>Most lines the panel shows; older notices drop off the bottom (they are in the log).</summary>
    public int MaxLines = 5;

    /// <summary>Shows <paramref name="Msg"/> for <paramref name="InputTimeHide"/> seconds (0: <see cref="TimeToHide"/>).
    /// While a notice is showing, the new one goes on top and the hold time restarts from it.</summary>
    public void ShowMsgFunc(string Msg, float InputTimeHide)
    {
        float hold = InputTimeHide == 0 ? TimeToHide : InputTimeHide;
        if (TimeToHideCounter > 0)
        {
            if (TextMProComp != null) TextMProComp.Text = Newest(Msg + TextMProComp.Text);
            TimeToHideCounter = hold;
            return;
        }
        if (TextMProComp != null) TextMProComp.Text = Msg;
        MsgObjToHide?.SetActive(true);
        TimeToHideCounter = hold;
        StartTask(HideMsgCoroutine());
    }

    private string Newest(string text)
    {
        var lines = text.Split('\n');
        // A trailing line break leaves an empty last piece: it is not a line of its own.
        int count = text.EndsWith('\n') ? lines.Length - 1 : lines.Length;
        return count <= MaxLines ? text : string.Join('\n', lines.Take(MaxLines)) + "\n";
    }

    private IEnumerator HideMsgCoroutine()
    {
        while (true)
        {
            yield return Wait.UnscaledSeconds(0.5f);
            TimeToHideCounter -= 0.5f;
            if (TimeToHideCounter > 0) continue;
            if (MsgObjToHide != null && MsgObjToHide.ActiveSelf) MsgObjToHide.SetActive(false);
            yield break;
        }
    }
}
