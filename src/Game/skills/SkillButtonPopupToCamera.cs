using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The skill button: while the charge bar is full it leaves its place by the character and eases into view just
/// in front of the camera, showing its "push" label; when the charge drops it eases back with the pressed sound.
/// Up, it sits low in the middle of the screen, between the bomb button and the stick, so it hides neither the
/// character nor the cells ahead of it.
/// </summary>
public sealed class SkillButtonPopupToCamera : Component
{
    public const string PopupSoundName = "AudioObject_SkillButtonPopUp";
    public const string PressedSoundName = "AudioObject_SkillButtonPressed";

    public UiSlider? SliderComp;
    public SceneObject? PushTxtObj;
    public SceneObject? ParentObjToReturn;
    public Vector3 LocalPostionToReturn;
    public Vector3 SizeToReturn;
    public Vector3 PositionToCamera = new(0, 0.9f, 7.35f);
    public Vector3 SizeToCamera = new(0.3f, 0.3f, 0);
    public SceneObject? MainCameraObj;
    public TimedTask? MoveCoroutine, ScaleCoroutine;
    public bool ButtonUp;
    public SceneObject? AudioObject_SkillButtonPopupObj, AudioObject_SkillButtonPressedObj;
    /// <summary>Where the popped-up disc sits, in pixels of a view 720 pixels on its short side: its centre this far
    /// above the middle of the bottom edge, and this wide. With a camera to go by, the button's place and size in
    /// front of it (<see cref="PositionToCamera"/> at its depth, <see cref="SizeToCamera"/>) follow from these while
    /// it is up, so the disc keeps its spot however the camera widens its view for the arena and the window.</summary>
    public float ScreenRise = 150f, ScreenDiameter = 100f;

    protected override void Start()
    {
        ParentObjToReturn = Transform.Parent?.SceneObject;
        LocalPostionToReturn = Transform.LocalPosition;
        SizeToReturn = Transform.LocalScale;
        MainCameraObj = App.MainCamera?.SceneObject ?? Find("MainCamera");
        AudioObject_SkillButtonPopupObj = Find(PopupSoundName);
        AudioObject_SkillButtonPressedObj = Find(PressedSoundName);
        PushTxtObj?.SetActive(false);
    }

    protected override void Update()
    {
        if (ParentObjToReturn == null)
        {
            Destroy(SceneObject);
            return;
        }
        if (SliderComp == null) return;
        float v = SliderComp.Value;
        if (v >= 1f && !ButtonUp) MoveUp();
        else if (v < 1f && ButtonUp) MoveDown();
        if (!ButtonUp || !FitToView()) return;
        // Arrived: keep up with the camera's view as it changes.
        if (MoveCoroutine is { IsRunning: false } && ScaleCoroutine is { IsRunning: false })
        {
            Transform.LocalPosition = PositionToCamera;
            Transform.LocalScale = SizeToCamera;
        }
    }

    /// <summary>Sets the place and size in front of the camera that put the disc at its spot on the screen; false
    /// without a camera or a screen size to go by.</summary>
    private bool FitToView()
    {
        var camera = MainCameraObj?.GetComponent<Camera>();
        float width = App.Screen.Width, height = App.Screen.Height;
        if (camera == null || width <= 0 || height <= 0) return false;
        float unit = MathF.Min(width, height) / 720f;
        float depth = PositionToCamera.Z;
        float halfView = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad) * depth;
        PositionToCamera = new Vector3(0, (2f * ScreenRise * unit / height - 1f) * halfView, depth);
        // The face is two units across at scale 1.
        float scale = ScreenDiameter * unit * halfView / height;
        SizeToCamera = new Vector3(scale, scale, scale);
        return true;
    }

    private void MoveUp()
    {
        if (MainCameraObj == null) return;
        ButtonUp = true;
        StopTask(MoveCoroutine);
        StopTask(ScaleCoroutine);
        PushTxtObj?.SetActive(true);
        Transform.SetParent(MainCameraObj.Transform, true);
        FitToView();
        MoveCoroutine = StartTask(EasePosition(() => PositionToCamera, AudioObject_SkillButtonPopupObj));
        ScaleCoroutine = StartTask(EaseScale(() => SizeToCamera));
    }

    private void MoveDown()
    {
        ButtonUp = false;
        StopTask(MoveCoroutine);
        StopTask(ScaleCoroutine);
        PushTxtObj?.SetActive(false);
        AudioObject_SkillButtonPressedObj?.GetComponent<SoundScript>()?.SoundPlayNumber(0);
        Transform.SetParent(ParentObjToReturn!.Transform, true);
        MoveCoroutine = StartTask(EasePosition(() => LocalPostionToReturn, null));
        ScaleCoroutine = StartTask(EaseScale(() => SizeToReturn));
    }

    private IEnumerator EasePosition(Func<Vector3> target, SceneObject? arrivalSound)
    {
        while (Vector3.Distance(Transform.LocalPosition, target()) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalPosition = (4 * Transform.LocalPosition + target()) / 5;
        }
        arrivalSound?.GetComponent<SoundScript>()?.SoundPlayNumber(0);
    }

    private IEnumerator EaseScale(Func<Vector3> target)
    {
        while (MathF.Abs(Transform.LocalScale.X - target().X) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalScale = (4 * Transform.LocalScale + target()) / 5;
        }
    }
}
