using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The screen resolution choice: window sizes and full screen. A choice applies at once and is stored ("ResW" and
/// "ResH" for a window, "FullScreen" for full screen), so the next start opens the same way. The markers show the
/// current choice when the panel opens.
/// </summary>
public sealed class SetResoltionScript : Component
{
    /// <summary>The window sizes offered, width x height, in the order of their markers.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = [(1280, 720), (1600, 900), (1920, 1080), (720, 1280), (900, 1600)];

    /// <summary>The marker of each size (same order as <see cref="Sizes"/>) and of full screen.</summary>
    public List<SceneObject?> SizeMarkers = new();
    public SceneObject? FullScreenMarker;

    protected override void OnEnable() => ShowCurrent();

    /// <summary>Applies and stores size <paramref name="index"/> of <see cref="Sizes"/>.</summary>
    public void SetResoltion(int index)
    {
        if (index < 0 || index >= Sizes.Count) return;
        var (w, h) = Sizes[index];
        App.Settings.SetInt(GameSettings.WidthKey, w);
        App.Settings.SetInt(GameSettings.HeightKey, h);
        GameSettings.SetFlag(App, GameSettings.FullScreenKey, false);
        App.Screen.RequestFullScreen(false);
        App.Screen.RequestWindowSize(w, h);
        Show(index, full: false);
    }

    public void SetFullScreen()
    {
        GameSettings.SetFlag(App, GameSettings.FullScreenKey, true);
        App.Screen.RequestFullScreen(true);
        Show(-1, full: true);
    }

    private void ShowCurrent()
    {
        if (GameSettings.FullScreen(App))
        {
            Show(-1, full: true);
            return;
        }
        var size = GameSettings.Resolution(App) ?? (App.Screen.Width, App.Screen.Height);
        Show(Sizes.ToList().IndexOf(size), full: false);
    }

    private void Show(int index, bool full)
    {
        for (int i = 0; i < SizeMarkers.Count; i++) SizeMarkers[i]?.SetActive(i == index);
        FullScreenMarker?.SetActive(full);
    }
}
