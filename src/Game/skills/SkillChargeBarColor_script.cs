using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Paints the charge bar's fill by its value every <see cref="WaiTime"/> seconds: empty, below half,
/// above half, full. Exactly half keeps the colour it had.</summary>
public sealed class SkillChargeBarColor_script : Component
{
    public Color Color0 = new(0.45f, 0.45f, 0.5f);
    public Color Color1 = new(0.95f, 0.35f, 0.2f);
    public Color Color2 = new(1f, 0.8f, 0.2f);
    public Color Color3 = new(0.3f, 0.9f, 0.35f);
    public UiImage? FillObject;
    public float WaiTime = 0.5f;
    public float OldSliderValue;
    public UiSlider? SliderComp;

    protected override void Start()
    {
        SliderComp = GetComponent<UiSlider>();
        if (SliderComp == null) return;
        Paint(Color0);
        OldSliderValue = SliderComp.Value;
        StartTask(ColorCoroutine());
    }

    private IEnumerator ColorCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(WaiTime);
            var slider = SliderComp!;
            float v = slider.Value;
            if (v == OldSliderValue) continue;
            var color = ColorFor(v, slider.MaxValue);
            if (color is { } c) Paint(c);
            OldSliderValue = v;
        }
    }

    /// <summary>The fill colour of a value, or null for exactly half (keep the colour).</summary>
    public Color? ColorFor(float value, float max)
    {
        if (value == 0f) return Color0;
        if (value == max) return Color3;
        if (value < max / 2) return Color1;
        if (value > max / 2) return Color2;
        return null;
    }

    private void Paint(Color c)
    {
        if (FillObject != null) FillObject.Color = c;
        if (SliderComp != null) SliderComp.FillColor = c;
    }
}
