namespace Cellblast.Engine;

/// <summary>Size of the app's window or screen in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; set; }
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;
}
