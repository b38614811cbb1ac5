using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// What the open arena choice shows: the sign "choose an arena" low on the screen above the back button, and four hand pointers in the 3D view over the open arenas nearest the character. All of it
/// starts hidden; the offline-mode component shows and hides it.
/// </summary>
public static class ArenaChoiceSign
{
    public const string SignName = "ChooseArenaSign";
    public const int Pointers = 4;

    public static void AddTo(App app, MainMenuScript menu, UpdatePlayersOnline road)
    {
        var sign = MenuWidgets.Layer(app, SignName, menu.Transform);
        // Low, above the back button, so the arenas up the road and the pointers over them stay in view.
        var banner = GameUi.Panel(app, "Banner", sign.Transform, Anchor.Bottom, new Vector2(0, 114), new Vector2(560, 96));
        banner.Color = MenuWidgets.PanelColor;
        banner.Outline = new Color(1, 1, 1, 0.25f);
        // A sign, not a control: a tap on it reaches the arena seen behind it.
        banner.BlocksPointer = false;
        var title = MenuWidgets.Text(app, "Title", banner.Transform, Anchor.Top, new Vector2(0, -6), new Vector2(520, 48), 34, "ArenaChoice.Title");
        title.Color = MenuWidgets.Gold;
        MenuWidgets.Text(app, "Text", banner.Transform, Anchor.Bottom, new Vector2(0, 6), new Vector2(520, 36), 22, "ArenaChoice.Text");
        var back = MenuWidgets.Button(app, "ChooseArenaBackButton", sign.Transform, Anchor.Bottom, new Vector2(0, 30), new Vector2(300, 72), "Menu.Back", MenuWidgets.QuietColor);
        var script = back.SceneObject.AddComponent<ChooseArenaBackButtonScript>();
        back.OnClick.Add(script, nameof(ChooseArenaBackButtonScript.FindOfflineSceneMngForBack));
        road.ChooseArenaSign = sign;

        var pointers = new SceneObject[Pointers];
        for (int i = 0; i < Pointers; i++) pointers[i] = HandPointer(app, i);
        (road.hand_pointer1, road.hand_pointer2, road.hand_pointer3, road.hand_pointer4) = (pointers[0], pointers[1], pointers[2], pointers[3]);
    }

    /// <summary>A golden hand pointing down: a palm with a finger cone under it.</summary>
    private static SceneObject HandPointer(App app, int index)
    {
        var o = app.CreateObject("hand_pointer" + (index + 1));
        var hand = app.CreateObject("Hand", o.Transform);
        hand.Transform.LocalScale = new Vector3(1.8f);
        var palm = app.CreateObject("Palm", hand.Transform);
        palm.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        palm.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.35f);
        palm.Add(new MeshRenderer { Shape = MeshShape.Cube, Color = MenuWidgets.Gold });
        var finger = app.CreateObject("Finger", hand.Transform);
        finger.Transform.LocalScale = new Vector3(0.32f, -0.7f, 0.32f);
        finger.Add(new MeshRenderer { Shape = MeshShape.Cone, Color = MenuWidgets.Gold });
        o.Add(new HandPointer { Index = index, Hand = hand });
        o.SetActive(false);
        return o;
    }
}

/// <summary>A hand pointer of the arena choice: it hovers, bobbing, over the open arena that is the
/// <see cref="Index"/>-th nearest to the character among those taking taps, and hides when there is none.</summary>
public sealed class HandPointer : Component
{
    public int Index;
    public SceneObject? Hand;
    /// <summary>Height over the arena object, above its name board.</summary>
    public float Height = 3.0f;
    private float _time;

    protected override void LateUpdate()
    {
        _time += App.Time.UnscaledDeltaTime;
        var target = Target();
        Hand?.SetActive(target != null);
        if (target == null) return;
        Transform.Position = target.Transform.Position + new Vector3(0, Height + 0.25f * MathF.Sin(_time * 5f), 0);
    }

    private SceneObject? Target()
    {
        float from = Find("CameraFollow")?.Transform.Position.Z ?? 0f;
        return Find(MenuWorld.LvlObjectsName)?.GetComponentsInChildren<ClickOnArenaObj>(includeInactive: false)
            .Where(c => c.Arena != null && OfflineArenaStart.IsOpen(App, c.Arena) && c.SceneObject.GetComponents<BoxCollider>().Any(b => b.Enabled))
            .OrderBy(c => MathF.Abs(c.Transform.Position.Z - from))
            .Skip(Index).FirstOrDefault()?.SceneObject;
    }
}
