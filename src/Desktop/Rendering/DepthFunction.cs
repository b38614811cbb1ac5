namespace Cellblast.Desktop.Rendering;

/// <summary>
/// glDepthFunc, which Raylib does not expose, looked up in the system's OpenGL library. Silhouettes need it to draw
/// only where something stands in front; where it cannot be found they are left out.
/// </summary>
public static unsafe class DepthFunction
{
    private const int GlLequal = 0x0203, GlGreater = 0x0204;
    private static readonly delegate* unmanaged<int, void> Func = Find();

    public static bool Available => Func != null;

    /// <summary>Draw only where the surface is behind what is already there.</summary>
    public static void Behind()
    {
        if (Func != null) Func(GlGreater);
    }

    /// <summary>Back to Raylib's usual test.</summary>
    public static void Normal()
    {
        if (Func != null) Func(GlLequal);
    }

    private static delegate* unmanaged<int, void> Find() => (delegate* unmanaged<int, void>)GlLibrary.Find("glDepthFunc");
}
