namespace Cellblast.Engine;

/// <summary>
/// A pressable rectangle. Its object's components hear pointer down, up and click (click only when released over
/// the button); the button itself raises <see cref="PressedDown"/>, <see cref="Released"/> and <see cref="Clicked"/>
/// and runs the methods bound in <see cref="OnClick"/>. Its text is a child <see cref="UiLabel"/>.
/// </summary>
public sealed class UiButton : UiSelectable
{
    public Color NormalColor = new(0.22f, 0.5f, 0.92f);
    public Color PressedColor = new(0.15f, 0.36f, 0.7f);
    public Color DisabledColor = new(0.5f, 0.5f, 0.5f, 0.8f);

    /// <summary>In reference pixels.</summary>
    public float CornerRadius = 10f;

    public Color? Outline;
    public float OutlineWidth = 2f;

    /// <summary>A sprite drawn in the state's colour instead of the rectangle.</summary>
    public string? Sprite;

    public event Action? PressedDown;
    public event Action? Released;
    public event Action? Clicked;

    /// <summary>Methods bound to the click by name.</summary>
    public UiCallList OnClick { get; } = new();

    /// <summary>Held down by a pointer that is still over it.</summary>
    public bool IsPressed => Ui.IsHeld(SceneObject, over: true);

    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    public override void OnPointerDown(PointerEvent e) => PressedDown?.Invoke();
    public override void OnPointerUp(PointerEvent e) => Released?.Invoke();
    public override void OnPointerClick(PointerEvent e) => InvokeClick();

    /// <summary>Runs everything a click runs (the event and the bound methods), as when the player taps it.</summary>
    public void InvokeClick()
    {
        Clicked?.Invoke();
        OnClick.Invoke(App.Log);
    }

    protected internal override void Emit(UiDrawContext ctx)
    {
        var color = CurrentColor;
        if (Sprite != null) ctx.Add(new UiSprite(ScreenRect, Sprite, color, ScreenRotation));
        else ctx.Add(new UiRect(ScreenRect, color, CornerRadius * PixelScale, Outline, Outline == null ? 0 : OutlineWidth * PixelScale));
    }
}
