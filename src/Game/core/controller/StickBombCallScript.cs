using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On each on-screen stick: the eight direction highlights, the bomb icon shown while the local
/// character has a bomb to place, and the bomb click.</summary>
public sealed class StickBombCallScript : Component
{
    public SceneObject? BombStickGfx;
    public SceneObject? ArorowUp, ArorowDown, ArorowLeft, ArorowRight, ArorowUpLeft, ArorowDownLeft, ArorowUpRight, ArorowDownRight;
    public SceneObject? ArorowEnabled;
    public SceneObject? GameManagerObj;

    /// <summary>Distance in front of the camera at which the stick stands in the world.</summary>
    public const float WorldDepth = 10f;

    protected override void OnEnable()
    {
        GameManagerObj = App.Find("GameManagerObject");
        StartTask(CheckBombAwailable());
    }

    private IEnumerator CheckBombAwailable()
    {
        while (true)
        {
            if (BombStickGfx != null)
            {
                var local = GameManagerObj?.GetComponent<GameManager_script>()?.LocalPlayerObject;
                var setup = local?.GetComponent<playerSetup_script>();
                BombStickGfx.SetActive(setup != null && setup.BombCount >= 1);
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>Places a bomb for the local character, if there is one.</summary>
    public void bombButtonOnClick()
    {
        var local = GameManagerObj?.GetComponent<GameManager_script>()?.LocalPlayerObject;
        local?.GetComponent<playerSetup_script>()?.BombDeploy(0);
    }

    /// <summary>The stick's centre on the screen, pixels from the bottom-left: its widget's centre when it is
    /// laid out on a canvas, else its world position seen by the main camera.</summary>
    public Vector2 ScreenPoint()
    {
        var layout = GetComponent<RectLayout>();
        if (layout != null && layout.ScreenRect.Width > 0) return layout.ScreenCenter;
        var cam = App.MainCamera;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Shows the highlight of that name (a field name such as "ArorowUp"), or none.</summary>
    public void Highlight(string? arrowField)
    {
        var next = arrowField switch
        {
            nameof(ArorowUp) => ArorowUp,
            nameof(ArorowDown) => ArorowDown,
            nameof(ArorowLeft) => ArorowLeft,
            nameof(ArorowRight) => ArorowRight,
            nameof(ArorowUpLeft) => ArorowUpLeft,
            nameof(ArorowDownLeft) => ArorowDownLeft,
            nameof(ArorowUpRight) => ArorowUpRight,
            nameof(ArorowDownRight) => ArorowDownRight,
            _ => null,
        };
        if (next == ArorowEnabled) return;
        ArorowEnabled?.SetActive(false);
        ArorowEnabled = next;
        ArorowEnabled?.SetActive(true);
    }
}
