using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps a typed name when the end of editing puts the field back to the value it had when selected
/// (as an on-screen keyboard does when it closes).</summary>
public sealed class TMPEndEditInputField_PlayerName : Component
{
    public string startValue = "";
    public string changedValue = "";

    private UiInputField? Field => GetComponent<UiInputField>();

    public void OnSelect(string value) => startValue = changedValue = value;

    public void OnDeselect(string value) => startValue = changedValue = value;

    public void OnValueChanged(string value)
    {
        if (value != startValue) changedValue = value;
    }

    public void OnEndEdit(string value)
    {
        if (value == startValue && Field is { } field) field.SetTextWithoutNotify(changedValue);
        startValue = changedValue;
    }
}
