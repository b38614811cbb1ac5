namespace Cellblast.Engine;

/// <summary>Text shown in the world at the object's position (a name over a character, a fuse count).</summary>
public sealed class TextLabel : Component
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float FontSize = 0.5f;

    /// <summary>Always turned towards the camera (the host draws it upright on the screen).</summary>
    public bool FaceCamera = true;

    /// <summary>Colour of a thin outline around the letters, or none.</summary>
    public Color? Outline = Color.Black;

    public TextAlign Align = TextAlign.Center;
}
