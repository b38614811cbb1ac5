namespace Cellblast.Engine;

/// <summary>Size of the app's window or screen in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>A window size the game asks for (a resolution chosen in its settings); the host applies it to a
    /// window that is not full screen and clears it.</summary>
    public (int Width, int Height)? RequestedWindowSize { get; private set; }

    public void RequestWindowSize(int width, int height) => RequestedWindowSize = (Math.Max(1, width), Math.Max(1, height));

    /// <summary>Full screen (true) or a window (false) the game asks for; the host applies it and clears it.</summary>
    public bool? RequestedFullScreen { get; private set; }

    public void RequestFullScreen(bool on) => RequestedFullScreen = on;

    public bool? TakeFullScreenRequest()
    {
        var r = RequestedFullScreen;
        RequestedFullScreen = null;
        return r;
    }

    /// <summary>Takes the pending request, if any (the host calls this).</summary>
    public (int Width, int Height)? TakeWindowSizeRequest()
    {
        var r = RequestedWindowSize;
        RequestedWindowSize = null;
        return r;
    }
}
