using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The skill button: while the charge bar is full it leaves its place by the character and eases into view just
/// in front of the camera, showing its "push" label; when the charge drops it eases back with the pressed sound.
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
    }

    private void MoveUp()
    {
        if (MainCameraObj == null) return;
        ButtonUp = true;
        StopTask(MoveCoroutine);
        StopTask(ScaleCoroutine);
        PushTxtObj?.SetActive(true);
        Transform.SetParent(MainCameraObj.Transform, true);
        MoveCoroutine = StartTask(EasePosition(PositionToCamera, AudioObject_SkillButtonPopupObj));
        ScaleCoroutine = StartTask(EaseScale(SizeToCamera));
    }

    private void MoveDown()
    {
        ButtonUp = false;
        StopTask(MoveCoroutine);
        StopTask(ScaleCoroutine);
        PushTxtObj?.SetActive(false);
        AudioObject_SkillButtonPressedObj?.GetComponent<SoundScript>()?.SoundPlayNumber(0);
        Transform.SetParent(ParentObjToReturn!.Transform, true);
        MoveCoroutine = StartTask(EasePosition(LocalPostionToReturn, null));
        ScaleCoroutine = StartTask(EaseScale(SizeToReturn));
    }

    private IEnumerator EasePosition(Vector3 target, SceneObject? arrivalSound)
    {
        while (Vector3.Distance(Transform.LocalPosition, target) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalPosition = (4 * Transform.LocalPosition + target) / 5;
        }
        arrivalSound?.GetComponent<SoundScript>()?.SoundPlayNumber(0);
    }

    private IEnumerator EaseScale(Vector3 target)
    {
        while (MathF.Abs(Transform.LocalScale.X - target.X) > 0.01f)
        {
            yield return Wait.EndOfFrame;
            Transform.LocalScale = (4 * Transform.LocalScale + target) / 5;
        }
    }
}
