using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera-turn buttons: turns the camera around the local character.</summary>
public sealed class ButtonRotateCameraScript : Component
{
    public SceneObject? GameManagerObj;

    protected override void Start() => GameManagerObj ??= App.Find("GameManagerObject");

    public void rotateCameraLeft() => Turn("left");
    public void rotateCameraRight() => Turn("right");

    public override void OnPointerClick(PointerEvent e)
    {
        // A button object carries the direction in its name when it is bound by name only; a button whose click
        // is bound to one of the turns already turned.
        if (GetComponent<UiButton>() is { OnClick.Count: > 0 }) return;
        if (SceneObject.Name.Contains("Left", StringComparison.OrdinalIgnoreCase)) rotateCameraLeft();
        else if (SceneObject.Name.Contains("Right", StringComparison.OrdinalIgnoreCase)) rotateCameraRight();
    }

    private void Turn(string direction)
    {
        GameManagerObj ??= App.Find("GameManagerObject");
        var local = GameManagerObj?.GetComponent<GameManager_script>()?.LocalPlayerObject;
        local?.GetComponent<Controller_Script_2>()?.RotateCamera(direction);
    }
}
