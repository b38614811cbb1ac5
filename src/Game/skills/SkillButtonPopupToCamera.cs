using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The skill button: while the charge bar is full it leaves its place by the character and eases into view just
/// in front of the camera, showing its "push" label; when the charge drops it eases back with the pressed sound.
/// Up, it holds one place and size on the screen (<see cref="ScreenPlaceWhenUp"/>, <see cref="ScreenSizeWhenUp"/>)
/// however the camera widens its view to fit the arena: <see cref="PositionToCamera"/> and
/// <see cref="SizeToCamera"/> are worked out from the camera's field of view each frame.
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
    /// <summary>Where the raised button's centre sits: across, from the screen's middle, and up from its bottom
    /// edge, both in parts of the screen's shorter side. Low in the middle, between the on-screen controls, it is
    /// clear of the notices at the top, of the big message above the character and of the character itself, in
    /// wide and tall windows alike.</summary>
    public Vector2 ScreenPlaceWhenUp = new(0, 0.22f);
    /// <summary>The raised button's width in parts of the screen's shorter side.</summary>
    public float ScreenSizeWhenUp = 0.12f;
    /// <summary>Width of the button's face at scale 1, in world units.</summary>
    public float FaceWidth = 2f;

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
        FitToView();
        float v = SliderComp.Value;
        if (v >= 1f && !ButtonUp) MoveUp();
        else if (v < 1f && ButtonUp) MoveDown();
    }

    /// <summary>Sets <see cref="PositionToCamera"/> and <see cref="SizeToCamera"/> for the camera's view now, at
    /// the distance <see cref="PositionToCamera"/> already has.</summary>
    private void FitToView()
    {
        var camera = MainCameraObj?.GetComponent<Camera>();
        var screen = App.Screen;
        if (camera == null || screen.Width <= 0 || screen.Height <= 0) return;
        float z = PositionToCamera.Z;
        float halfHeight = z * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float unitsPerPixel = 2f * halfHeight / screen.Height;
        float shorter = MathF.Min(screen.Width, screen.Height);
        float x = ScreenPlaceWhenUp.X * shorter * unitsPerPixel;
        float y = -halfHeight + ScreenPlaceWhenUp.Y * shorter * unitsPerPixel;
        PositionToCamera = new Vector3(x, y, z);
        float size = ScreenSizeWhenUp * shorter * unitsPerPixel / FaceWidth;
        SizeToCamera = new Vector3(size, size, size);
    }

    private void MoveUp()
    {
        if (MainCameraObj == null) return;
        ButtonUp = true;
        StopTask(MoveCoroutine);
        StopTask(ScaleCoroutine);
        PushTxtObj?.SetActive(true);
        Transform.SetParent(MainCameraObj.Transform, true);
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

    /// <summary>Eases towards the target, which the view may move meanwhile; once there, keeps to it while up.</summary>
    private IEnumerator EasePosition(Func<Vector3> target, SceneObject? arrivalSound)
    {
        while (Vector3.Distance(Transform.LocalPosition, target()) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalPosition = (4 * Transform.LocalPosition + target()) / 5;
        }
        arrivalSound?.GetComponent<SoundScript>()?.SoundPlayNumber(0);
        while (ButtonUp)
        {
            Transform.LocalPosition = target();
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator EaseScale(Func<Vector3> target)
    {
        while (MathF.Abs(Transform.LocalScale.X - target().X) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalScale = (4 * Transform.LocalScale + target()) / 5;
        }
        while (ButtonUp)
        {
            Transform.LocalScale = target();
            yield return Wait.EndOfFrame;
        }
    }
}
