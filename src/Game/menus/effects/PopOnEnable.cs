/*
 * OnEnable enlarges the element and starts Restore, which puts the scale back after scaleTime
 * unscaled seconds; OnDisable puts it back at once when the element is hidden midway.
 */
using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Pops an element in when it is shown: it appears a little bigger for a moment.</summary>
public sealed class PopOnEnable : Component
{
    public float scaleSize = 1.2f;
    public float scaleTime = 0.2f;
    public Vector3 OrigScale = Vector3.One;
    private bool _popping;

    protected override void OnEnable()
    {
        // During a pop the current scale is the enlarged one, and saving it would make 1.2 times
        // grow to 1.44.
        if (!_popping) OrigScale = Transform.LocalScale;
        _popping = true;
        Transform.LocalScale = OrigScale * scaleSize;
        StartTask(Restore());
    }

    protected override void OnDisable()
    {
        if (!_popping) return;
        Transform.LocalScale = OrigScale;
        _popping = false;
    }

    private IEnumerator Restore()
    {
        yield return Wait.UnscaledSeconds(scaleTime);
        Transform.LocalScale = OrigScale;
        _popping = false;
    }
}
