using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builders for the match's interface: screen canvases, placed labels, buttons and name boards.</summary>
public static class GameUi
{
    /// <summary>A screen canvas drawn over the scene; higher sort orders draw on top.</summary>
    public static SceneObject ScreenCanvas(App app, string name, int sortOrder = 0, Transform? parent = null)
    {
        var o = app.CreateObject(name, parent);
        o.Add(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A label object under <paramref name="parent"/>, placed at an anchor in reference pixels.</summary>
    public static UiLabel Label(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size,
        float fontSize, string text = "")
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Place(anchor, offset, size);
        return o.Add(new UiLabel { Text = text, FontSize = fontSize, Shadow = new Color(0, 0, 0, 0.6f), Wrap = true });
    }

    /// <summary>A panel object under <paramref name="parent"/>.</summary>
    public static UiPanel Panel(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Place(anchor, offset, size);
        return o.AddComponent<UiPanel>();
    }

    /// <summary>A button with a caption that calls <paramref name="click"/>.</summary>
    public static UiButton Button(App app, string name, Transform parent, Anchor anchor, Vector2 offset, Vector2 size,
        string caption, Action click)
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Place(anchor, offset, size);
        var button = o.AddComponent<UiButton>();
        button.Clicked += click;
        var text = app.CreateObject("Caption", o.Transform);
        text.AddComponent<RectLayout>().Fill();
        text.Add(new UiLabel { Text = caption, FontSize = 28 });
        return button;
    }

    /// <summary>A small board in the world at <paramref name="localPosition"/> above its parent, holding one label.</summary>
    public static UiLabel WorldLabel(App app, string name, Transform parent, Vector3 localPosition)
    {
        var board = app.CreateObject(name, parent);
        board.Transform.LocalPosition = localPosition;
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // Text under about 7 screen pixels cannot be read: far boards (the road's last arenas) are left out.
        board.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(240, 48), ReceivesPointer = false, MinWorldScale = 0.25f });
        return board.Add(new UiLabel { FontSize = 30, Outline = new Color(0, 0, 0, 0.8f) });
    }
}
