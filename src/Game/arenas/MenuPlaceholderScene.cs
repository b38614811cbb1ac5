using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Build index 0 until the main menu is written: a camera over an empty stage, and Enter, Space, a click or the
/// gamepad's south button opens the first arena. Replace the <see cref="Register"/> call to bring in the real menu.
/// </summary>
public static class MenuPlaceholderScene
{
    public const string SceneName = "Menu";

    public static void Register(App app)
    {
        int index = app.Scenes.Add(SceneName, Build);
        if (index != 0) throw new InvalidOperationException($"the menu must be build index 0, but {index} scenes came before it");
    }

    private static void Build(App app)
    {
        var camera = app.CreateObject("MainCamera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 3, -8);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        app.CreateObject("MenuPlaceholder").AddComponent<MenuPlaceholderStart>();
    }
}

/// <summary>Opens build index 1 on a key, a click or a gamepad press.</summary>
public sealed class MenuPlaceholderStart : Component
{
    /// <summary>An offline round's results leave the game world stopped; the menu runs it again.</summary>
    protected override void Start() => App.Time.TimeScale = 1f;

    protected override void Update()
    {
        var input = App.Input;
        bool go = input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space) || input.GetMouseButtonDown(0) ||
                  input.GetButtonDown(GamepadButton.South);
        if (go && App.Scenes.BuildList.Count > 1 && !App.Scenes.IsLoadPending) App.Scenes.Load(1);
    }
}
