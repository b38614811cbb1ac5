/*
 * Builds the scene objects for the arena's power-ups and for the bursts played when one is taken.
 * The Kinds table drives it: Register walks the table and hands the catalog one factory per kind,
 * and that factory runs Build when an object of the template is wanted. Build assembles the body,
 * the pick-up, the effect and the visuals, calling the kind's Draw through a Looks helper and Glow
 * for the discs. The two take effects skip the table and come from BuildTake. Register has to run
 * before a template is created by name or looked up in the catalog.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The ten power-up templates and the two take effects. Every power-up is a small solid body on the grid with
/// its pick-up, one effect, the display copy's component (off), a floating and turning item of its own shape and
/// colour, a good (golden) or bad (green) glow under it, the question-box skin and the burst of the display copy.
/// Each is recorded in the <see cref="PowerupCatalog"/> with whether it is a disease.
/// </summary>
public static class PowerupTemplates
{
    /// <summary>
    /// Each name serves as template key, catalog key (compared ordinally, so case matters), root
    /// object name and the value given to the pick-up as this_Prefab_for_show_animation. Use the
    /// constant rather than a copy of its text, or these uses drift apart.
    /// </summary>
    public const string Bomb = "PowerUp_Bomb";
    public const string Fire = "PowerUp_Fire";
    public const string Speed = "PowerUp_Speed";
    public const string Jump = "PowerUp_Jump";
    public const string Kick = "PowerUp_Kick";
    public const string Throw = "PowerUp_Throw";
    public const string Magnet = "PowerUp_Magnet";
    public const string Shield = "PowerUp_Shield";
    public const string DiseaseBombDrop = "PowerUp_DiseaseBombDrop";
    public const string DiseaseSlowFire = "PowerUp_DiseaseSlowFire";
    public const string TakeGood = "TakePowerup_good";
    public const string TakeBad = "TakePowerup_bad";

    /// <summary>One kind: template, effect, whether a disease, its name's localization key, its colour, the help
    /// legend's picture and the item's look.</summary>
    public sealed record Kind(string Template, Func<Component> Effect, bool IsDisease, string NameKey, Color Color, string Icon, Action<Looks> Draw)
    {
        /// <summary>Localization key of the help legend's line.</summary>
        public string LegendKey => "Help." + NameKey;
    }

    /// <summary>
    /// These colours must stay above Kinds. Static initializers run in the order they are written,
    /// and the bomb-drop entry reads Sick while the table is being built, so a later declaration
    /// would hand it an unset colour. Colours named inside the draw lambdas are read later, when an
    /// item is drawn.
    /// </summary>
    private static readonly Color Ink = Color.FromBytes(0x26, 0x26, 0x32);
    private static readonly Color Brass = Color.FromBytes(0xe0, 0xaa, 0x40);
    private static readonly Color White = Color.FromBytes(0xfa, 0xfa, 0xfa);
    private static readonly Color Gold = Color.FromBytes(0xff, 0xd2, 0x4a);
    private static readonly Color Sick = Color.FromBytes(0x7c, 0xe0, 0x3a);

    /// <summary>The ten kinds, boons first, in the order the help legend lists them.</summary>
    public static readonly IReadOnlyList<Kind> Kinds =
    [
        new(Bomb, () => new powerup_addbomb_script(), false, "PowerUp.Bomb", Color.FromBytes(0xff, 0x8a, 0x2a), "pu-bomb", l =>
        {
            l.Part(MeshShape.Sphere, new(0, 0, 0), new(0.46f), Ink);
            l.Part(MeshShape.Cylinder, new(0, 0.24f, 0), new(0.16f, 0.05f, 0.16f), Brass);
            l.Part(MeshShape.Sphere, new(0, 0.33f, 0), new(0.12f), Color.FromBytes(0xff, 0xa0, 0x30), "glow");
        }),
        new(Fire, () => new powerup_addblowdist_script(), false, "PowerUp.Fire", Color.FromBytes(0xff, 0x50, 0x20), "pu-fire", l =>
        {
            l.Part(MeshShape.Cone, new(0, 0, 0), new(0.42f, 0.6f, 0.42f), Color.FromBytes(0xff, 0x50, 0x20), "glow");
            l.Part(MeshShape.Cone, new(0, -0.08f, 0), new(0.26f, 0.36f, 0.26f), Color.FromBytes(0xff, 0xe0, 0x50), "glow");
        }),
        new(Speed, () => new powerup_addspeed_script(), false, "PowerUp.Speed", Color.FromBytes(0x30, 0xd0, 0xff), "pu-speed", l =>
        {
            // Turning by -90 degrees about z lays both cones along x, one behind the other, like a
            // fast-forward sign. Scale applies before rotation, so the y scale of 0.3 becomes
            // their length along x.
            foreach (float x in new[] { -0.12f, 0.14f })
                l.Part(MeshShape.Cone, new(x, 0, 0), new(0.34f, 0.3f, 0.2f), Color.FromBytes(0x30, 0xd0, 0xff), rotation: new(0, 0, -90));
        }),
        new(Jump, () => new powerup_addjump_script(), false, "PowerUp.Jump", Color.FromBytes(0x50, 0xe0, 0x70), "pu-jump", l =>
        {
            // The discs land at y = -0.16, -0.04 and 0.08, a stack of spring coils under the red
            // plate at 0.22.
            for (int i = 0; i < 3; i++)
                l.Part(MeshShape.Cylinder, new(0, -0.16f + i * 0.12f, 0), new(0.36f, 0.05f, 0.36f), Color.FromBytes(0x50, 0xe0, 0x70));
            l.Part(MeshShape.Cube, new(0, 0.22f, 0), new(0.32f, 0.07f, 0.32f), Color.FromBytes(0xf0, 0x50, 0x50));
        }),
        new(Kick, () => new powerup_addkick_script(), false, "PowerUp.Kick", Color.FromBytes(0xc0, 0x78, 0x30), "pu-kick", l =>
        {
            l.Part(MeshShape.Cube, new(0, 0.06f, -0.06f), new(0.2f, 0.34f, 0.22f), Color.FromBytes(0xc0, 0x78, 0x30));
            l.Part(MeshShape.Cube, new(0, -0.14f, 0.06f), new(0.22f, 0.14f, 0.44f), Color.FromBytes(0xc0, 0x78, 0x30));
            l.Part(MeshShape.Cube, new(0, -0.23f, 0.06f), new(0.24f, 0.04f, 0.46f), White);
        }),
        new(Throw, () => new powerup_addthrow_script(), false, "PowerUp.Throw", Color.FromBytes(0xf0, 0x40, 0x50), "pu-throw", l =>
        {
            l.Part(MeshShape.Sphere, new(0, 0.04f, 0), new(0.38f, 0.4f, 0.34f), Color.FromBytes(0xf0, 0x40, 0x50));
            l.Part(MeshShape.Sphere, new(-0.19f, 0.02f, 0.06f), new(0.14f, 0.2f, 0.14f), Color.FromBytes(0xf0, 0x40, 0x50));
            l.Part(MeshShape.Cylinder, new(0, -0.2f, 0), new(0.28f, 0.08f, 0.26f), White);
        }),
        new(Magnet, () => new powerup_addmagnite_script(), false, "PowerUp.Magnet", Color.FromBytes(0xe8, 0x30, 0x40), "pu-magnet", l =>
        {
            foreach (float x in new[] { -0.15f, 0.15f })
            {
                l.Part(MeshShape.Cube, new(x, 0.02f, 0), new(0.12f, 0.36f, 0.14f), Color.FromBytes(0xe8, 0x30, 0x40));
                l.Part(MeshShape.Cube, new(x, 0.24f, 0), new(0.12f, 0.1f, 0.14f), Color.FromBytes(0xd8, 0xdc, 0xe4));
            }
            l.Part(MeshShape.Cube, new(0, -0.18f, 0), new(0.42f, 0.12f, 0.14f), Color.FromBytes(0xe8, 0x30, 0x40));
        }),
        new(Shield, () => new powerup_addshield_script(), false, "PowerUp.Shield", Color.FromBytes(0x50, 0x90, 0xff), "pu-shield", l =>
        {
            // The quarter turn about x stands the disc on its edge with a flat face towards z. The
            // white bars are centred at z = 0.05 so that they stand out from that face instead of
            // being buried in the disc.
            l.Part(MeshShape.Cylinder, new(0, 0.02f, 0), new(0.46f, 0.07f, 0.46f), Color.FromBytes(0x50, 0x90, 0xff), rotation: new(90, 0, 0));
            l.Part(MeshShape.Cube, new(0, 0.02f, 0.05f), new(0.08f, 0.3f, 0.04f), White);
            l.Part(MeshShape.Cube, new(0, 0.06f, 0.05f), new(0.24f, 0.08f, 0.04f), White);
        }),
        new(DiseaseBombDrop, () => new powerup_addDeseaseBombDrop_script(), true, "PowerUp.DiseaseBombDrop", Sick, "pu-sickdrop", l =>
        {
            l.Part(MeshShape.Sphere, new(0, 0.04f, 0), new(0.4f, 0.38f, 0.38f), Color.FromBytes(0xc8, 0xf0, 0x90));
            foreach (float x in new[] { -0.08f, 0.08f })
                l.Part(MeshShape.Sphere, new(x, 0.06f, 0.16f), new(0.1f, 0.12f, 0.06f), Ink);
            l.Part(MeshShape.Cube, new(0, -0.15f, 0.06f), new(0.2f, 0.08f, 0.18f), Color.FromBytes(0xc8, 0xf0, 0x90));
        }),
        new(DiseaseSlowFire, () => new powerup_addDeseaseSlowmo_script(), true, "PowerUp.DiseaseSlowFire", Color.FromBytes(0xa0, 0x60, 0xe0), "pu-sickslow", l =>
        {
            l.Part(MeshShape.Cone, new(0, -0.1f, 0), new(0.3f, 0.22f, 0.3f), Color.FromBytes(0xa0, 0x60, 0xe0), rotation: new(180, 0, 0));
            l.Part(MeshShape.Cone, new(0, 0.1f, 0), new(0.3f, 0.22f, 0.3f), Color.FromBytes(0xa0, 0x60, 0xe0));
            foreach (float y in new[] { -0.23f, 0.23f })
                l.Part(MeshShape.Cylinder, new(0, y, 0), new(0.36f, 0.04f, 0.36f), Color.FromBytes(0x8a, 0x5a, 0x30));
        }),
    ];

    /// <summary>Every template of this group: the ten power-ups and the two take effects.</summary>
    public static IEnumerable<string> Names => Kinds.Select(k => k.Template).Append(TakeGood).Append(TakeBad);

    /// <summary>How much larger than its drawing an item lies in the arena: most of a cell, to read from the camera.</summary>
    public const float ItemScale = 1.6f;

    public static void Register(App app)
    {
        var catalog = PowerupCatalog.Of(app);
        // The loop variable is new on each pass, so each factory keeps its own kind. Nothing is
        // built here: the factory runs per created object, which gives every power-up its own
        // parts and its own effect component.
        foreach (var kind in Kinds)
            catalog.Register(app, kind.Template, kind.IsDisease, kind.NameKey, a => Build(a, kind));
        // Registered directly with the templates, so the catalog has no entry for either take
        // effect: IsDisease answers false even for TakeBad, and Get returns null.
        app.Templates.Register(TakeGood, a => BuildTake(a, TakeGood, Gold));
        app.Templates.Register(TakeBad, a => BuildTake(a, TakeBad, Sick));
    }

    /// <summary>Shapes of one item, under one parent.</summary>
    public sealed class Looks(App app, SceneObject parent)
    {
        /// <summary>
        /// Numbers the parts Part0, Part1 and so on. The count belongs to this Looks, so use one
        /// Looks per parent to keep sibling names distinct.
        /// </summary>
        private int _n;

        /// <summary>
        /// Adds one mesh under the parent, placed in the parent's local space with the rotation in
        /// degrees. Parts cast no shadow of their own; in a power-up the ShadowCaster on the root
        /// stands for the whole item.
        /// </summary>
        public SceneObject Part(MeshShape shape, Vector3 position, Vector3 scale, Color color, string material = "default", Vector3 rotation = default)
        {
            var o = app.CreateObject("Part" + _n++, parent.Transform);
            o.Transform.LocalPosition = position;
            o.Transform.LocalScale = scale;
            if (rotation != default) o.Transform.LocalRotation = VectorMath.Euler(rotation);
            o.Add(new MeshRenderer { Shape = shape, Color = color, Material = material, CastShadow = false });
            return o;
        }
    }

    /// <summary>Builds the item of <paramref name="kind"/> under <paramref name="parent"/> (the help legend shows it too).</summary>
    public static void DrawItem(App app, SceneObject parent, Kind kind) => kind.Draw(new Looks(app, parent));

    /// <summary>
    /// Layout: the root holds the body and the logic; GFX below it floats and carries both the item
    /// and the question box; glows, burst and sound hang on the root, so they do not bob or turn.
    /// </summary>
    private static SceneObject Build(App app, Kind kind)
    {
        var root = app.CreateObject(kind.Template);
        root.Add(new BoxCollider { Size = new Vector3(0.7f) });
        // Frozen rotation keeps the body upright when it is pushed. The visible turning comes from
        // PowerupFloat on GFX and never touches the collider.
        root.Add(new Rigidbody { Mass = 5f, Constraints = RigidbodyConstraints.FreezeRotation });
        var pick = root.AddComponent<powerup_onCollision>();
        pick.this_Prefab_for_show_animation = kind.Template;
        pick.TakeAnimationAsGood = !kind.IsDisease;
        pick.NameKey = kind.NameKey;
        root.Add(kind.Effect());
        // Added switched off, yet its references are filled in below, so it has all it needs once
        // something enables it.
        var show = root.Add(new powerup_show_script { Enabled = false });
        root.AddComponent<CenterPositions_script>();
        root.Add(new UpdateToNetwork_script { SendMoveUpdate = false });
        root.Add(new ShadowCaster { Radius = 0.3f, LayerMask = GameLayers.ObstacleMask });

        var gfx = app.CreateObject("GFX", root.Transform);
        // PowerupFloat overwrites the local position and rotation of GFX each frame, so an offset
        // set on GFX would be lost. Put offsets and scale on its children, as Item does.
        gfx.AddComponent<PowerupFloat>();
        var item = app.CreateObject("Item", gfx.Transform);
        item.Transform.LocalScale = new Vector3(ItemScale);
        DrawItem(app, item, kind);
        show.MeshObj = gfx;

        // Both glows are built for every kind and one is switched off. The question-box skin
        // switches both on, so the glow colour does not give away a disease; dropping the unused
        // one would break that disguise.
        var good = Glow(app, root, "GlowGood", Gold, rise: 0.6f);
        var bad = Glow(app, root, "GlowBad", Sick, rise: 0.25f);
        good.SetActive(!kind.IsDisease);
        bad.SetActive(kind.IsDisease);
        pick.PowerUp_glow_good_partSyst = good;
        pick.PowerUp_glow_bad_PartSyst = bad;
        show.PowerUp_glow_good_partSyst = good;
        show.PowerAup_glow_bad_PartSyst = bad;

        // This object stays active and only its Box child starts hidden, because the skin decides
        // in its own Start whether to show. It must also sit below the object with
        // powerup_onCollision, whose name it searches upwards for and whose last two digits it
        // reads.
        var question = app.CreateObject("QuestionBox", gfx.Transform);
        var skin = question.AddComponent<powerup_QuestionRandom_script>();
        var box = app.CreateObject("Box", question.Transform);
        var boxLooks = new Looks(app, box);
        boxLooks.Part(MeshShape.Cube, Vector3.Zero, new Vector3(0.72f), Color.FromBytes(0xb0, 0x70, 0xf0));
        var mark = app.CreateObject("Mark", box.Transform);
        mark.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        mark.Add(new TextLabel { Text = "?", FontSize = 0.8f, Color = White });
        box.SetActive(false);
        skin.BoxMesh = box;
        // The skin hides Item, not GFX: the box is itself under GFX and would vanish along with
        // it.
        skin.HiddenMesh = item;
        skin.GoodAnimation = good;
        skin.BadAnimation = bad;
        show.QuestionObj = question;

        var burst = app.CreateObject("ShowBurst", root.Transform);
        // Emits for 0.3 seconds at 120 a second, about 36 sparks in the kind's own colour. The
        // object is switched off below and waits for the display component that holds this
        // reference.
        show.PowerUp_show_partSyst = burst.Add(new ParticleSystem
        {
            StartColor = kind.Color, StartSize = 0.35f, StartSpeed = 3f, StartLifetime = 0.45f, EmissionRate = 120, Duration = 0.3f,
            Loop = false, ShapeRadius = 0.2f, Additive = true,
        });
        burst.SetActive(false);

        var audio = app.CreateObject("ShowAudio", root.Transform);
        audio.AddComponent<AudioSource>();
        var bank = SoundBank.Of(app);
        // The list holds a single clip, so the kind alone decides the sound: the bad pick-up sound
        // for a disease, the good one otherwise.
        audio.Add(new SoundScript { AudioClipListAtEnable = [bank[kind.IsDisease ? SoundNames.PickupBad : SoundNames.PickupGood]] });
        audio.SetActive(false);
        show.AudioObj = audio;
        return root;
    }

    /// <summary>A glowing disc under the item and sparks rising from it.</summary>
    private static SceneObject Glow(App app, SceneObject root, string name, Color color, float rise)
    {
        var glow = app.CreateObject(name, root.Transform);
        glow.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        // The disc is a child of its own so that its flattening scale of 0.02 in y stays off the
        // object that emits the sparks.
        var disc = app.CreateObject("Disc", glow.Transform);
        disc.Transform.LocalScale = new Vector3(0.92f, 0.02f, 0.92f);
        disc.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Color = color, Material = "glow", CastShadow = false });
        // At 9 sparks a second living 0.9 seconds, about 8 are in the air at once. The negative
        // gravity keeps them climbing, and rise sets their starting speed: 0.6 for the golden
        // glow, 0.25 for the green.
        glow.Add(new ParticleSystem
        {
            StartColor = color with { A = 0.8f }, StartSize = 0.14f, StartSpeed = rise, StartLifetime = 0.9f, EmissionRate = 9, Loop = true,
            PlayOnAwake = true, ShapeRadius = 0.3f, Gravity = -0.2f, Additive = true,
        });
        return glow;
    }

    /// <summary>The burst on the taker: a ring of sparks in the good or bad colour that goes after twice its length.</summary>
    private static SceneObject BuildTake(App app, string name, Color color)
    {
        var o = app.CreateObject(name);
        // Plays as soon as it is created, about 35 sparks in 0.25 seconds. TakePowerup_selfdestroy
        // reads this Duration in its Start and removes the object after 0.5 seconds, so changing
        // Duration also changes how long the effect lives.
        o.Add(new ParticleSystem
        {
            StartColor = color, StartSize = 0.3f, StartSpeed = 3.5f, StartLifetime = 0.5f, EmissionRate = 140, Duration = 0.25f,
            Loop = false, PlayOnAwake = true, ShapeRadius = 0.4f, Additive = true, Gravity = -0.3f,
        });
        o.AddComponent<TakePowerup_selfdestroy>();
        return o;
    }
}
