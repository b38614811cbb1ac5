using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On a bomb button: a short press (no longer than <see cref="ClickDetectTime"/>) places a bomb;
/// a longer press places nothing.</summary>
public sealed class ButtonPressDownScript : Component
{
    public StickBombCallScript? StickBombCallScriptComp;
    public float ClickDetectTime = 0.3f;
    public long pressTime;
    public long releaseTime;

    public override void OnPointerDown(PointerEvent e) => pressTime = App.Clock.EpochMilliseconds;

    public override void OnPointerUp(PointerEvent e)
    {
        releaseTime = App.Clock.EpochMilliseconds;
        if (ClickDetectTime * 1000f >= releaseTime - pressTime) StickBombCallScriptComp?.bombButtonOnClick();
    }
}
