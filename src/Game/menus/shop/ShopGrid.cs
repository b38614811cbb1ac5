using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Lays its children out as equal cells, row by row: more columns in a wide window than in a tall one.</summary>
public sealed class ShopGrid : Component
{
    public int WideColumns = 5;
    public int TallColumns = 3;
    public float Gap = 8f;
    private int _columns = -1;
    private int _count = -1;

    protected override void Update()
    {
        int columns = App.Screen.Aspect >= 1f ? WideColumns : TallColumns;
        var cells = Transform.Children.Select(c => c.SceneObject.GetComponent<RectLayout>()).OfType<RectLayout>().ToList();
        if (columns == _columns && cells.Count == _count) return;
        (_columns, _count) = (columns, cells.Count);
        int rows = Math.Max(1, (cells.Count + columns - 1) / columns);
        for (int i = 0; i < cells.Count; i++)
        {
            int col = i % columns, row = i / columns;
            var min = new Vector2((float)col / columns, 1f - (float)(row + 1) / rows);
            var max = new Vector2((float)(col + 1) / columns, 1f - (float)row / rows);
            cells[i].Stretch(min, max, new Vector2(Gap / 2), new Vector2(-Gap / 2));
        }
    }
}

/// <summary>A shop figure standing in the 3D view where a rectangle of the interface is, sized to it, turning.</summary>
public sealed class ShopFigure : Component
{
    public RectLayout? Target;
    /// <summary>How tall the figure is in world units, to fit it to the rectangle's height.</summary>
    public float FigureHeight = 1.3f;
    public float Distance = 6f;
    public float DegreesPerSecond = 60f;
    private float _turn;

    protected override void LateUpdate()
    {
        var camera = App.MainCamera;
        if (camera == null || Target == null) return;
        bool shown = Target.IsActiveAndEnabled && Target.ScreenRect.Height > 0;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(shown);
        if (!shown) return;
        var screen = App.Screen;
        var c = Target.ScreenCenter;
        Transform.Position = camera.ViewportToWorldPoint(new Vector3(c.X / screen.Width, c.Y / screen.Height, Distance));
        float pixelsPerUnit = screen.Height / (2f * Distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad));
        float fit = MathF.Min(Target.ScreenRect.Height * 0.8f, Target.ScreenRect.Width * 0.9f) / (FigureHeight * pixelsPerUnit);
        Transform.LocalScale = new Vector3(fit);
        _turn = (_turn + DegreesPerSecond * App.Time.UnscaledDeltaTime) % 360f;
        Transform.Rotation = camera.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180f + _turn) * Mathf.Deg2Rad);
    }
}
