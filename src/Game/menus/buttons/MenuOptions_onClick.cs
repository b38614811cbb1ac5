/*
 * Swaps menu panels on a click, under the click lock shared with the other menu buttons.
 * ButtonOnClick drops the click if the lock is held, otherwise Switch waits out the zoom and
 * changes the panels.
 */
using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The panel-switching button: after its zoom it shows up to four objects and hides up to seven.</summary>
public sealed class MenuOptions_onClick : Component
{
    public SceneObject? ObjectToHide, ObjectToHide1, ObjectToHide2, ObjectToHide3, ObjectToHide4, ObjectToHide5, ObjectToHide6;
    public SceneObject? ObjectToShow, ObjectToShow1, ObjectToShow2, ObjectToShow3;
    public ZoomMenuScript? CheckZoomAnimDone;

    protected override void Start() => CheckZoomAnimDone ??= GetComponent<ZoomMenuScript>();

    public void ButtonOnClick()
    {
        if (!MenuClickLock.TryTake(App)) return;
        StartTask(Switch());
    }

    private IEnumerator Switch()
    {
        yield return MenuClickLock.WaitForZoom(CheckZoomAnimDone);
        // Showing comes before hiding, so an object set in both groups ends hidden. Empty slots
        // are skipped.
        foreach (var o in new[] { ObjectToShow, ObjectToShow1, ObjectToShow2, ObjectToShow3 }) o?.SetActive(true);
        MenuClickLock.Release(App);
        foreach (var o in new[] { ObjectToHide, ObjectToHide1, ObjectToHide2, ObjectToHide3, ObjectToHide4, ObjectToHide5, ObjectToHide6 }) o?.SetActive(false);
    }
}
