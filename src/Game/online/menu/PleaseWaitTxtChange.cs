using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The waiting overlay's text: a new text comes with a sound and a short zoom out and back.</summary>
public sealed class PleaseWaitTxtChange : Component
{
    public float ZoomOutStartTimer = 0.01f;
    public float ZoomInTimer = 0.1f;
    public float Scale = 1.3f;
    /// <summary>The sounds of a text change.</summary>
    public SceneObject? SoundObj;
    /// <summary>The label with the text.</summary>
    public SceneObject? PleaseWaitTextObj;
    /// <summary>The localization key of the label's standing text.</summary>
    public string LocalizedKey = "";
    public TimedTask? MsgCoroutine;

    protected override void OnEnable()
    {
        if (PleaseWaitTextObj == null) return;
        if (LocalizedKey.Length > 0 && PleaseWaitTextObj.GetComponent<UiLabel>() is { } label) label.Text = App.Localization.Get(LocalizedKey);
        PleaseWaitTextObj.Transform.LocalScale = Vector3.One;
    }

    public void SetPleaseWaitTxt(string TextToSet)
    {
        StopTask(MsgCoroutine);
        MsgCoroutine = null;
        if (SceneObject.ActiveInHierarchy) MsgCoroutine = StartTask(ChangeText(TextToSet));
    }

    private IEnumerator ChangeText(string text)
    {
        SoundObj?.GetComponent<SoundScript>()?.SoundPlayRandom();
        var target = PleaseWaitTextObj;
        if (target?.GetComponent<UiLabel>() is { } label) label.Text = text;
        if (target != null)
        {
            target.Transform.LocalScale = Vector3.One;
            yield return Wait.UnscaledSeconds(ZoomOutStartTimer);
            target.Transform.LocalScale = new Vector3(Scale, Scale, 1);
            yield return Wait.UnscaledSeconds(ZoomInTimer);
            target.Transform.LocalScale = Vector3.One;
        }
        MsgCoroutine = null;
    }
}

/// <summary>Dots after a waiting text: one, two, three, then one again, one step a second.</summary>
public sealed class PleaseWaitDotsGenerate : Component
{
    public float Delay = 1f;
    public int DotNumber = 3;
    public float DelayCounter;
    public float DotCounter = 1;

    protected override void Update()
    {
        DelayCounter -= App.Time.UnscaledDeltaTime;
        if (DelayCounter > 0) return;
        DelayCounter = Delay;
        if (GetComponent<UiLabel>() is not { } label) return;
        if (DotCounter < DotNumber)
        {
            label.Text += ".";
            DotCounter += 1;
        }
        else
        {
            label.Text = ".";
            DotCounter = 1;
        }
    }
}
