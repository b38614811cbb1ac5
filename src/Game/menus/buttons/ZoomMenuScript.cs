/*
 * Runs a button's short press animation on two countdowns. startZoomOnClick fills both and clears
 * ZoomDone; Update uses them up one after the other, then restores the scale and sets ZoomDone,
 * which MenuClickLock.WaitForZoom polls before a button acts.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The press feedback of a menu button: it stays normal for a moment, grows for a moment, then is done.</summary>
public sealed class ZoomMenuScript : Component
{
    public float ZoomOutStartTimer = 0.01f;
    public float ZoomInTimer = 0.1f;
    public float Scale = 1.3f;
    /// <summary>
    /// Starts true so that waiting on a zoom that was never started ends at once.
    /// </summary>
    public bool ZoomDone = true;
    public UiLabel? LocalTMProComp;
    public Transform? LocalRectTransformComp;
    public float ZoomOutStartTimerCounter;
    public float ZoomInTimerCounter;
    public bool ZoomTrigger;
    public Vector3 defaultScale = Vector3.One;

    protected override void Start()
    {
        LocalTMProComp = GetComponentInChildren<UiLabel>();
        LocalRectTransformComp = Transform;
        defaultScale = Transform.LocalScale;
    }

    public void startZoomOnClick()
    {
        ZoomOutStartTimerCounter = ZoomOutStartTimer;
        ZoomInTimerCounter = ZoomInTimer;
        ZoomDone = false;
        ZoomTrigger = true;
    }

    protected override void Update()
    {
        if (!ZoomTrigger || LocalRectTransformComp == null) return;
        // Unscaled time keeps the zoom, and the actions waiting on it, independent of TimeScale.
        float t = App.Time.UnscaledDeltaTime;
        // With the default timers and 0.03 s frames, one frame stays normal (0.01 to -0.02), four
        // are enlarged (0.1 to -0.02) and the sixth finishes.
        if (ZoomOutStartTimerCounter > 0)
        {
            ZoomOutStartTimerCounter -= t;
            LocalRectTransformComp.LocalScale = defaultScale;
        }
        else if (ZoomOutStartTimerCounter < 0 && ZoomInTimerCounter > 0)
        {
            ZoomInTimerCounter -= t;
            LocalRectTransformComp.LocalScale = new Vector3(Scale, Scale, 1);
        }
        else
        {
            LocalRectTransformComp.LocalScale = defaultScale;
            ZoomTrigger = false;
            ZoomDone = true;
        }
    }
}
