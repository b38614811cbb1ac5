using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Scrolls a background picture sideways; also drives the arena's background cloud panels, whose
/// speed the camera turn changes for a while and then restores from <see cref="speed_normal_saved"/>.</summary>
public sealed class MenuBgMove : Component
{
    public float speed;
    public float speed_normal_saved;

    /// <summary>Horizontal offset of the picture's window, 0 to 1.</summary>
    public float pos;

    public UiImage? image;

    protected override void Start()
    {
        image ??= GetComponent<UiImage>();
        speed_normal_saved = speed;
    }

    protected override void Update()
    {
        pos += speed * App.Time.DeltaTime;
        if (pos > 1) pos -= 1;
    }
}
