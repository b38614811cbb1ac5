using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Sends an analytics event named after its object (or <see cref="EventName"/>) when enabled, when
/// disabled, or on request with a suffix.</summary>
public sealed class AnaliticsSend_script : Component
{
    public string EventName = "";
    public bool SendOnEnable;
    public bool SendOnDisable;

    private string Event => EventName.Length > 0 ? EventName : EventName = Name;

    protected override void OnEnable()
    {
        if (SendOnEnable) Analytics.LogEvent(App, Event);
    }

    protected override void OnDisable()
    {
        if (SendOnDisable) Analytics.LogEvent(App, Event);
    }

    public void SendEvent(string AddInfo) => Analytics.LogEvent(App, Event + AddInfo);
}
