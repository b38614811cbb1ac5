/*
 * Plays a fly-in, show and fly-back sequence that starts whenever the component is enabled.
 * OnEnable stores the object's local pose and parent, then hangs it under the camera. FixedUpdate
 * eases it to newLocalPosition, runs rotateTimer down there, returns it to the old parent and
 * eases it home, where the component switches itself off.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On an arena object of the road, disabled until a reveal: the object flies in front of the camera, spins there
/// with its caption, fireworks and sound, then flies back to its place and disables itself.
/// </summary>
public sealed class NewArenaShow : Component
{
    public SceneObject? MainCamera;
    public Vector3 newLocalPosition = new(0, 0, 100);
    public SceneObject? txtObject;
    public float rotateTimer = 5f;
    public SceneObject? PartSystSalut;
    public SceneObject? SoundObj_ArenaShow;
    public SceneObject? SoundObj_Salut;
    public Vector3 oldPosition;
    public Vector3 oldRotation;
    public SceneObject? oldParent;

    /// <summary>Distance under which the object counts as arrived.</summary>
    private const float Near = 5f;

    private bool _flyingBack;

    protected override void OnEnable()
    {
        MainCamera ??= App.MainCamera?.SceneObject;
        // The pose is local to the old parent, so it must be read before SetParent changes what
        // local means.
        oldPosition = Transform.LocalPosition;
        oldRotation = Transform.LocalEulerAngles;
        oldParent = Transform.Parent?.SceneObject;
        _flyingBack = false;
        if (MainCamera != null) Transform.SetParent(MainCamera.Transform, keepWorld: true);
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.AngularVelocity = new Vector3(0, 0.3f, 0);
            body.IsKinematic = false;
        }
        SoundObj_ArenaShow?.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (rotateTimer > 0)
        {
            // Each step covers a twentieth of the remaining distance, leaving 95%: from 100 units
            // away it takes 59 steps to come under Near.
            Transform.LocalPosition = (19f * Transform.LocalPosition + newLocalPosition) / 20f;
            if (Vector3.Distance(Transform.LocalPosition, newLocalPosition) < Near)
            {
                // The timer runs only while the object is near the camera point, so the flight
                // there doesn't shorten the show.
                rotateTimer -= App.Time.FixedDeltaTime;
                txtObject?.SetActive(true);
                PartSystSalut?.SetActive(true);
                SoundObj_Salut?.SetActive(true);
            }
            return;
        }
        if (!_flyingBack)
        {
            // The flag makes the change of parent happen once; from here local positions are again
            // in the space oldPosition was saved in.
            _flyingBack = true;
            Transform.SetParent(oldParent?.Transform, keepWorld: true);
            txtObject?.SetActive(false);
            PartSystSalut?.SetActive(false);
        }
        Transform.LocalPosition = (19f * Transform.LocalPosition + oldPosition) / 20f;
        if (Vector3.Distance(Transform.LocalPosition, oldPosition) >= Near) return;
        // Easing only approaches the target, so the last stretch is closed by setting the exact
        // saved pose.
        Transform.LocalPosition = oldPosition;
        Transform.LocalEulerAngles = oldRotation;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = true;
        }
        Enabled = false;
        SoundObj_ArenaShow?.SetActive(false);
        SoundObj_Salut?.SetActive(false);
    }
}
