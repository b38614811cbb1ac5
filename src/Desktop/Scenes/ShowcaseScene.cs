/*
 * Builds a fixed yard from the game's own templates and then plays a short timed sequence in it.
 * Build places floor, scenery, game manager, camera and characters, and adds Show last, because
 * Show looks up a character and places bombs in the finished yard. Show acts on the app's clock: a
 * bomb at its start, a character's end at 2.2 seconds and a large bomb at 3.5.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Desktop.Scenes;

/// <summary>
/// A small yard for looking at the match's things without playing: the five characters in five colours, a
/// bomb that burns down and goes off among crates and pillars, and then an atomic one. Start it with
/// "--scene showcase --seconds S --screenshot FILE" to see a moment of it.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    public static void Register(App app) => app.Scenes.Add(Name, Build);

    /// <summary>
    /// Each character is one cell: '#' a pillar, 'B' a crate, anything else bare floor. The first
    /// row is the far side of the yard, with the highest z.
    /// </summary>
    private static readonly string[] Yard =
    [
        "...........",
        ".#.B.#.#.#.",
        "...B.B.....",
        ".#.B...B.#.",
        "...........",
        "...........",
        "...........",
    ];

    public static void Build(App app)
    {
        for (int z = 0; z < Yard.Length; z++)
        for (int x = 0; x < Yard[z].Length; x++)
        {
            // Flips the rows so that the text reads as seen from the camera's side: of the seven
            // rows, row 0 lands at z = 6 and row 6 at z = 0.
            var cell = new Vector3(x, 0, Yard.Length - 1 - z);
            app.Instantiate(SceneryTemplates.Floor, cell, Quaternion.Identity);
            var template = Yard[z][x] switch { '#' => SceneryTemplates.Pillar, 'B' => SceneryTemplates.Crate, _ => null };
            if (template != null) app.Instantiate(template, cell + Vector3.UnitY, Quaternion.Identity);
        }

        var manager = app.CreateObject(GameManager_script.ObjectName);
        // The manager is added disabled and handed to AddBlastEmitters, before Show places the
        // first bomb.
        var gm = manager.Add(new GameManager_script { Enabled = false });
        EffectTemplates.AddBlastEmitters(app, gm);

        var rig = app.CreateObject("CameraRig");
        // The middle of the yard: x runs from 0 to 10 and z from 0 to 6.
        rig.Transform.Position = new Vector3(5, 1, 3);
        var camObj = app.CreateObject("MainCamera", rig.Transform);
        camObj.Tag = "MainCamera";
        // The camera is 10 above the rig and about 7.8 away along the ground, which is a slope of
        // about 52 degrees. The pitch and yaw below therefore aim it at the rig, and a new offset
        // needs new angles.
        camObj.Transform.LocalPosition = new Vector3(-5.5f, 10f, -5.5f);
        camObj.Transform.LocalEulerAngles = new Vector3(52, 45, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Background = Color.FromBytes(0x5f, 0xbc, 0x49);
        rig.AddComponent<CameraFollowQuake>();
        rig.AddComponent<CameraFollowQuakeBig>();

        var colors = CharacterTemplates.Colors.Keys.ToList();
        for (int i = 0; i < CharacterTemplates.Kinds.Count; i++)
        {
            // The template's name is built from prefix, kind and colour, so it must match a
            // registered one. The remainder reuses colours if there are more kinds than colours.
            var name = CharacterTemplates.PrefabPrefix + CharacterTemplates.Kinds[i] + "_" + colors[i % colors.Count];
            var character = app.Instantiate(name, new Vector3(1 + 2 * i, 1, 1), Quaternion.Identity);
            character.GetComponentInChildren<PlayerNameSetup>()?.NameSetup(CharacterTemplates.Kinds[i]);
            // A turn of 200 degrees points the character towards negative z and a little to
            // negative x, the camera's side.
            character.FindChild("Rotate")!.Transform.LocalRotation = VectorMath.Euler(0, 200, 0);
        }
        app.CreateObject("Showcase").AddComponent<Show>();
    }

    /// <summary>A bomb at once with a short fuse, the hedgehog bursting with its grave, and an atomic bomb after.</summary>
    private sealed class Show : Component
    {
        /// <summary>
        /// The clock stays past each threshold, so these flags keep each event from repeating on
        /// every update.
        /// </summary>
        private bool _atomic, _burst;

        /// <summary>
        /// Cell (4, 4) is bare floor between the crates at x = 3 and x = 5. The fuse of 1.5 seconds
        /// ends before the next event at 2.2.
        /// </summary>
        protected override void Start() => Place(new Vector3(4, 1, 4), 3, 1.5f);

        protected override void Update()
        {
            if (!_burst && App.Time.Time >= 2.2)
            {
                _burst = true;
                // First throws when no character's name contains "yozh", so the kinds must keep
                // one that does.
                var hedgehog = App.FindAll<playerSetup_script>().First(p => p.Name.Contains("yozh"));
                hedgehog.PlayerDestroy(0.2f, 2, Vector3.Normalize(new Vector3(1, 0.5f, 1)), null);
                // The grave takes its colour and place from the character after PlayerDestroy, so
                // that call has to leave both readable.
                var grave = Instantiate(GraveTemplates.Prefix + hedgehog.CurColor, hedgehog.Transform.Position, Quaternion.Identity);
                grave.GetComponentInChildren<PlayerNameSetup>()?.NameSetup("R.I.P\nyozh");
            }
            if (_atomic || App.Time.Time < 3.5) return;
            _atomic = true;
            Place(new Vector3(6, 1, 5), StatLimits.AtomicBlowDistance, 1f);
        }

        private void Place(Vector3 at, int length, float fuse)
        {
            var bomb = Instantiate(BombTemplates.Bomb, at, Quaternion.Identity).GetComponent<bomb_setup_script>()!;
            // Reach, fuse and colours are set straight after Instantiate, in the same call,
            // replacing what the template gave.
            bomb.BlowDistance = length;
            bomb.BombTimer = fuse;
            (bomb.ColorMain, bomb.ColorGlow) = CharacterTemplates.BlastColors(CharacterTemplates.Colors["krasn"]);
        }
    }
}
