using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A look: after <see cref="Delay"/> its object grows from <see cref="StartScale"/> to
/// <see cref="EndScale"/> across x and z over <see cref="GrowTime"/> seconds, fading as it goes, then hides.</summary>
public sealed class SpreadingRing : Component
{
    public float Delay;
    public float GrowTime = 0.4f;
    public float StartScale = 0.3f, EndScale = 4f;
    /// <summary>Grows upwards too (a cloud rather than a ring).</summary>
    public bool GrowY;
    public MeshRenderer? Renderer;

    private float _age;
    private float _alpha = 1f;

    protected override void Start()
    {
        if (Renderer != null) _alpha = Renderer.Color.A;
        Apply(0f);
    }

    protected override void Update()
    {
        _age += App.Time.DeltaTime;
        float t = (_age - Delay) / GrowTime;
        if (t > 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Apply(Math.Clamp(t, 0f, 1f));
        if (Renderer != null) Renderer.Enabled = t >= 0f;
    }

    private void Apply(float t)
    {
        float s = StartScale + (EndScale - StartScale) * t;
        Transform.LocalScale = new Vector3(s, GrowY ? s * 0.6f : Transform.LocalScale.Y, s);
        if (Renderer != null) Renderer.Color = Renderer.Color with { A = _alpha * (1f - t) };
    }
}
