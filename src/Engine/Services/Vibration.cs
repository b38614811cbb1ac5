namespace Cellblast.Engine;

/// <summary>The phone's vibration: the standard vibration and three short patterns.</summary>
public interface IVibration
{
    void Init();
    void Vibrate();
    void VibratePop();
    void VibratePeek();
    void VibrateNope();
}

/// <summary>Vibration on a device that has none: every call does nothing.</summary>
public sealed class NoVibration : IVibration
{
    public void Init() { }
    public void Vibrate() { }
    public void VibratePop() { }
    public void VibratePeek() { }
    public void VibrateNope() { }
}

/// <summary>Counts vibration calls; tests use it to see whether something vibrated.</summary>
public sealed class RecordingVibration : IVibration
{
    public int Initialised { get; private set; }
    public List<string> Calls { get; } = new();
    public void Init() => Initialised++;
    public void Vibrate() => Calls.Add("standard");
    public void VibratePop() => Calls.Add("pop");
    public void VibratePeek() => Calls.Add("peek");
    public void VibrateNope() => Calls.Add("nope");
}
