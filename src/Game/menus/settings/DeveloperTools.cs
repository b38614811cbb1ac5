using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Opens the developer area after <see cref="ClickToEnable"/> taps on its hidden spot; the count is not
/// kept, so the area is hidden again at the next start.</summary>
public sealed class EnableDebugOptions : Component
{
    public int ClickToEnable = 7;
    public SceneObject? DebugObj1, DebugObj2, DebugObj3, DebugObj4;
    public int ClickToEnableCounter;

    public void onClickEnableDebug()
    {
        ClickToEnableCounter++;
        if (ClickToEnableCounter < ClickToEnable) return;
        foreach (var o in new[] { DebugObj1, DebugObj2, DebugObj3, DebugObj4 }) o?.SetActive(true);
    }
}

/// <summary>Shows the frame rate: every 0.2 s of real time, one over the real frame time, rounded to even.</summary>
public sealed class FrameRateScript : Component
{
    public UiLabel? TextMeshText;
    private float _wait;

    protected override void Start() => TextMeshText ??= GetComponent<UiLabel>();

    protected override void Update()
    {
        _wait -= App.Time.UnscaledDeltaTime;
        if (_wait > 0 || TextMeshText == null) return;
        _wait = 0.2f;
        float dt = App.Time.UnscaledDeltaTime;
        if (dt > 0) TextMeshText.Text = Math.Round(1f / dt, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The vibration test buttons: the standard vibration and the three short patterns.</summary>
public sealed class VibrationTest : Component
{
    protected override void Start() => App.Vibration.Init();

    public void Vibration1() => App.Vibration.Vibrate();

    public void Vibration2() => App.Vibration.VibratePop();

    public void Vibration3() => App.Vibration.VibratePeek();

    public void Vibration4() => App.Vibration.VibrateNope();
}

/// <summary>The field that forces the arena of the next match this phone chooses as master (0: no forcing).</summary>
public sealed class LvlEditScript : Component
{
    public void TextMeshUpdated(string text)
    {
        if (DeveloperNumber.Parse(App, text, "arena number") is { } n && PhotonConnect_script.Of(App) is { } matchmaking)
            matchmaking.ForceLvlToLoad = n;
    }
}

/// <summary>The field that sets how many players a room waits for.</summary>
public sealed class PlayersCountEditScript : Component
{
    public void TextMeshUpdated(string text)
    {
        if (DeveloperNumber.Parse(App, text, "player count") is { } n && PhotonConnect_script.Of(App) is { } matchmaking)
            matchmaking.ExpectedPlayersToStart = n;
    }
}

internal static class DeveloperNumber
{
    /// <summary>The whole number in a developer field; null (nothing changes) when it holds none.</summary>
    public static int? Parse(App app, string text, string what)
    {
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0) return n;
        app.Log.Warn($"Developer {what} field: not a whole number: {text}");
        return null;
    }
}
