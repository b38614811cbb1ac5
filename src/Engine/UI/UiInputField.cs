namespace Cellblast.Engine;

/// <summary>What an input field accepts.</summary>
public enum InputContent
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>
/// A one-line text box. A press focuses it; typed characters go in (up to <see cref="CharacterLimit"/>, 0 for no
/// limit), Backspace removes the last one, and Enter or a press elsewhere (or the field going away) ends the edit:
/// <see cref="EndEdit"/> is raised and the methods bound in <see cref="OnEndEdit"/> are called with the text.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";

    public string Placeholder = "";
    public int CharacterLimit;
    public InputContent ContentType = InputContent.Standard;
    public float FontSize = 28f;
    public TextAlign Align = TextAlign.Left;
    public Color TextColor = new(0.1f, 0.1f, 0.12f);
    public Color PlaceholderColor = new(0.45f, 0.45f, 0.5f, 0.8f);
    public Color BackgroundColor = Color.White;
    public Color FocusOutline = new(0.2f, 0.5f, 1f);

    /// <summary>In reference pixels.</summary>
    public float CornerRadius = 6f;

    public float Padding = 10f;

    /// <summary>When the text is wider than the field, its size shrinks (not below <see cref="MinFontSize"/>) until it
    /// fits; text that still does not fit shows its end while typed into, so the caret stays in sight.</summary>
    public bool AutoSize;

    public float MinFontSize = 12f;

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;
    public event Action<string>? Selected;
    public event Action<string>? Deselected;

    public UiCallList OnValueChanged { get; } = new();
    public UiCallList OnEndEdit { get; } = new();
    public UiCallList OnSelect { get; } = new();
    public UiCallList OnDeselect { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            Notify();
        }
    }

    public void SetTextWithoutNotify(string value) => _text = Limit(value ?? "");

    public bool IsFocused => Ui.Focused == this;

    /// <summary>Gives the field the typing focus, ending any other field's edit.</summary>
    public void Focus()
    {
        if (Interactable && IsActiveAndEnabled) Ui.Focus(this);
    }

    /// <summary>Ends the edit now if the field has the focus.</summary>
    public void EndEditing() => Ui.EndEdit(this);

    public override void OnPointerDown(PointerEvent e) => Focus();

    protected internal override void OnDisable() => Ui.EndEdit(this);

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;

    private bool Accepts(char c) => !char.IsControl(c) && ContentType switch
    {
        InputContent.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0),
        InputContent.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && _text.Length == 0) || (c == '.' && !_text.Contains('.')),
        InputContent.Alphanumeric => char.IsLetterOrDigit(c),
        _ => true,
    };

    internal void TakeTyping(InputState input)
    {
        var text = _text;
        foreach (var c in input.TypedCharacters)
            if (Accepts(c) && (CharacterLimit <= 0 || _text.Length < CharacterLimit)) _text += c;
        if (input.GetKeyDown(KeyCode.Backspace) && _text.Length > 0) _text = _text[..^1];
        if (_text != text) Notify();
        if (input.GetKeyDown(KeyCode.Enter)) EndEditing();
    }

    private void Notify()
    {
        ValueChanged?.Invoke(_text);
        OnValueChanged.Invoke(App.Log, _text, hasValue: true);
    }

    internal void RaiseSelected()
    {
        Selected?.Invoke(_text);
        OnSelect.Invoke(App.Log, _text, hasValue: true);
    }

    internal void RaiseEndEdit()
    {
        EndEdit?.Invoke(_text);
        OnEndEdit.Invoke(App.Log, _text, hasValue: true);
        Deselected?.Invoke(_text);
        OnDeselect.Invoke(App.Log, _text, hasValue: true);
    }

    protected internal override void Emit(UiDrawContext ctx)
    {
        var r = ScreenRect;
        bool focused = IsFocused;
        ctx.Add(new UiRect(r, BackgroundColor, CornerRadius * PixelScale, focused ? FocusOutline : null, focused ? 2 * PixelScale : 0));
        float pad = Padding * PixelScale;
        var inner = new PixelRect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height);
        bool caret = focused && ((long)(ctx.UnscaledTime * 2) & 1) == 0;
        string shown = _text.Length == 0 && !focused ? Placeholder : _text + (caret ? "|" : "");
        if (shown.Length == 0) return;
        var color = _text.Length == 0 && !focused ? PlaceholderColor : TextColor;
        float size = FontSize * PixelScale;
        var align = Align;
        if (AutoSize)
        {
            // Measured with the caret while typed into, so the size does not change as it blinks.
            var measured = focused ? _text + "|" : shown;
            size = FittedSize(measured, inner.Width, ctx.Measurer);
            if (focused && ctx.Measurer.Measure(measured, size).X > inner.Width) align = TextAlign.Right;
        }
        ctx.Add(new UiClipBegin(r));
        ctx.Add(new UiText(inner, new[] { new TextRun(shown, color) }, size, align, false));
        ctx.Add(new UiClipEnd());
    }

    private float FittedSize(string text, float width, ITextMeasurer measurer)
    {
        float size = FontSize * PixelScale, least = MathF.Min(MinFontSize * PixelScale, size);
        while (size > least && measurer.Measure(text, size).X > width) size = MathF.Max(least, size * 0.9f);
        return size;
    }
}
