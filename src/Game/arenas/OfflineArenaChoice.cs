using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What offline play adds to the menu's road: the tap sound of the arena objects, the golden bombs that
/// count each arena's wins above its object, and the rule of the arena list button.</summary>
public static class OfflineArenaChoice
{
    public const string GoldenBombsName = "GoldenBombs";
    public static readonly Color Gold = Color.FromBytes(0xff, 0xcc, 0x33);

    /// <summary>Adds the pieces to the menu scene: call after the road's arena objects are made.</summary>
    public static void AddTo(App app, SceneObject lvlObjects, SceneObject? arenaListButton)
    {
        var sound = app.CreateObject(ClickOnArenaObj.ContinueSoundName);
        sound.AddComponent<AudioSource>();
        sound.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.Click2]], DontDoublePlay = true });
        foreach (var arena in lvlObjects.GetComponentsInChildren<ClickOnArenaObj>(includeInactive: true)) GoldenBombs(app, arena.SceneObject);
        arenaListButton?.AddComponent<ShowHideArenaList>();
    }

    /// <summary>Five small golden bombs in a row along the front rim of the arena object, hidden until its wins
    /// show them. The first win's stands in the middle, the later ones to either side, so any number looks centred.</summary>
    private static void GoldenBombs(App app, SceneObject arena)
    {
        var row = app.CreateObject(GoldenBombsName, arena.Transform);
        row.Transform.LocalPosition = new Vector3(0, 0.35f, -1.95f);
        var show = row.AddComponent<ShowGoldenBombForLevel>();
        for (int i = 0; i < ShowGoldenBombForLevel.MostShown; i++)
        {
            var bomb = app.CreateObject("GoldenBomb" + i, row.Transform);
            int side = (i + 1) / 2 * (i % 2 == 1 ? 1 : -1);
            bomb.Transform.LocalPosition = new Vector3(side * 0.62f, 0, 0);
            bomb.Transform.LocalScale = new Vector3(0.48f);
            bomb.Add(new MeshRenderer { Shape = MeshShape.Sphere, Color = Gold });
            var fuse = app.CreateObject("Fuse", bomb.Transform);
            fuse.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
            fuse.Transform.LocalScale = new Vector3(0.18f, 0.3f, 0.18f);
            fuse.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Color = new Color(0.35f, 0.25f, 0.15f) });
            bomb.SetActive(false);
            show.GoldenBombObjList.Add(bomb);
        }
    }
}
