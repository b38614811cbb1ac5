using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The shape that stands for each player colour when the colour-blind marks are on.</summary>
public static class ColorBlindShapes
{
    public static readonly IReadOnlyDictionary<string, string> ByColor = new Dictionary<string, string>
    {
        ["golub"] = "circle", ["krasn"] = "triangle", ["orang"] = "square", ["rozov"] = "heart", ["siniy"] = "diamond", ["zelen"] = "star",
    };

    public static string? Of(string colorCode) => ByColor.TryGetValue(colorCode, out var shape) ? shape : null;
}

/// <summary>
/// On "PlayerManager": while the colour-blind marks are on, every character carries its colour's shape above its
/// head (a white shape with a dark rim, readable on any ground); when they are off the marks hide.
/// </summary>
public sealed class ColorBlindMarks : Component
{
    public const string MarkName = "ColorBlindMark";
    private int _frame;

    protected override void LateUpdate()
    {
        if (_frame++ % 10 != 0) return;
        bool on = GameSettings.ColorBlind(App);
        foreach (var character in App.FindAll<playerSetup_script>())
        {
            // Figures standing in the shop or the online panel's preview hang under a place of their own: no mark.
            if (character.Transform.Parent != null) continue;
            var mark = character.SceneObject.Transform.Children.FirstOrDefault(c => c.Name == MarkName)?.SceneObject;
            if (mark == null)
            {
                if (!on || ColorBlindShapes.Of(character.CurColor) is not { } shape) continue;
                mark = Build(App, character.SceneObject, shape);
            }
            if (mark.ActiveSelf != on) mark.SetActive(on);
        }
    }

    private static SceneObject Build(App app, SceneObject character, string shape)
    {
        var board = app.CreateObject(MarkName, character.Transform);
        board.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        board.Transform.LocalScale = new Vector3(0.01f);
        board.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(48, 48), ReceivesPointer = false });
        var rim = app.CreateObject("Rim", board.Transform);
        rim.AddComponent<RectLayout>().Fill(-4);
        rim.Add(new UiImage { Sprite = shape, Color = new Color(0.1f, 0.1f, 0.15f), PreserveAspect = true });
        var face = app.CreateObject("Shape", board.Transform);
        face.AddComponent<RectLayout>().Fill(2);
        face.Add(new UiImage { Sprite = shape, Color = Color.White, PreserveAspect = true });
        return board;
    }
}

/// <summary>On the round results: the player's colour shape, shown while the colour-blind marks are on.</summary>
public sealed class ColorBlindBadge : Component
{
    protected override void Update()
    {
        var image = GetComponent<UiImage>();
        if (image == null) return;
        var shape = ColorBlindShapes.Of(PlayerDataManager_script.Of(App)?.PlayerColor ?? "");
        bool show = GameSettings.ColorBlind(App) && shape != null;
        image.Enabled = show;
        if (show) image.Sprite = shape;
    }
}
