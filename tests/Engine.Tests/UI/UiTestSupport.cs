using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.UI;

/// <summary>A headless app with one screen canvas, and helpers to place widgets and press the mouse or fingers.</summary>
internal sealed class UiFixture
{
    public const float Frame = 1f / 60f;

    public App App { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => UiSystem.Get(App);
    public MemoryLog Log { get; } = new();

    public UiFixture(int width = 1280, int height = 720)
    {
        App = Core.TestApps.Headless(log: Log);
        App.Screen.Width = width;
        App.Screen.Height = height;
        Canvas = App.CreateObject("Canvas").AddComponent<Canvas>();
        App.Step(Frame);
    }

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) with its rectangle placed.</summary>
    public SceneObject Place(string name, Anchor anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var o = App.CreateObject(name, (parent ?? Canvas.SceneObject).Transform);
        o.AddComponent<RectLayout>().Place(anchor, offset, size);
        return o;
    }

    /// <summary>Input coordinates (bottom-left, y up) of a point given from the top-left.</summary>
    public Vector2 FromTop(float x, float y) => new(x, App.Screen.Height - y);

    public static Vector2 Center(UiWidget w) => w.ScreenRect.Center;

    /// <summary>Runs one frame with the mouse at a top-left point, held or not.</summary>
    public void Mouse(Vector2 topLeft, bool held)
    {
        App.Input.BeginFrame();
        App.Input.SetMouse(FromTop(topLeft.X, topLeft.Y), held);
        App.Step(Frame);
    }

    public void Click(Vector2 topLeft)
    {
        Mouse(topLeft, true);
        Mouse(topLeft, false);
    }

    public void Finger(int id, Vector2 topLeft)
    {
        App.Input.BeginFrame();
        App.Input.SetFinger(id, FromTop(topLeft.X, topLeft.Y));
        App.Step(Frame);
    }

    public void LiftFinger(int id)
    {
        App.Input.BeginFrame();
        App.Input.ReleaseFinger(id);
        App.Step(Frame);
    }

    public void Type(string text, params KeyCode[] keys)
    {
        App.Input.BeginFrame();
        foreach (var c in text) App.Input.Type(c);
        foreach (var k in keys) App.Input.SetKey(k, true);
        App.Step(Frame);
        App.Input.BeginFrame();
        foreach (var k in keys) App.Input.SetKey(k, false);
        App.Step(Frame);
    }
}

/// <summary>Records the pointer calls its object gets, and the bound methods called on it.</summary>
internal sealed class PointerProbe : Component
{
    public readonly List<string> Calls = new();
    public override void OnPointerDown(PointerEvent e) => Calls.Add("down");
    public override void OnPointerUp(PointerEvent e) => Calls.Add("up");
    public override void OnPointerClick(PointerEvent e) => Calls.Add("click");

    public void TextMeshUpdated(string text) => Calls.Add("edited:" + text);
    public void Pressed() => Calls.Add("pressed");
    public void Chosen(int which) => Calls.Add("chosen:" + which);
}
