using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Object templates of the arenas built on blocks: ice that cracks under feet, water to fall into, and
/// houses of destructible blocks.</summary>
public static class BlockTemplates
{
    public const string IceBlock = "IceBlock";
    public const string Water = "Water";
    public const string Splash = "Splash";
    public const string House = "House";
    public const string HouseBlock = "HouseBlock";
    public const string FallingFloor = "FallingFloor";


    /// <summary>Whole points a block of another player's house is worth.</summary>
    public const int HouseBlockPoints = 5;

    public static readonly Color Ice = Color.FromBytes(0xa8, 0xdc, 0xfa);
    public static readonly Color IceShard = Color.FromBytes(0xf0, 0xfa, 0xff);
    public static readonly Color WaterBlue = Color.FromBytes(0x2e, 0x7c, 0xc4);
    public static readonly Color Brick = Color.FromBytes(0xd8, 0x9a, 0x6a);
    public static readonly Color BrickBand = Color.FromBytes(0xa8, 0x5c, 0x3c);
    public static readonly Color Roof = Color.FromBytes(0x7c, 0x70, 0x9c);
    public static readonly Color MineFlag = Color.FromBytes(0x4c, 0xd0, 0x5c);
    public static readonly Color OtherFlag = Color.FromBytes(0xe8, 0x4c, 0x4c);
    public static readonly Color FlagPole = Color.FromBytes(0xf0, 0xf0, 0xf0);

    public static void Register(App app)
    {
        app.Templates.Register(IceBlock, BuildIceBlock);
        app.Templates.Register(Water, BuildWater);
        app.Templates.Register(Splash, BuildSplash);
        app.Templates.Register(House, BuildHouse);
        app.Templates.Register(HouseBlock, BuildHouseBlock);
        app.Templates.Register(FallingFloor, BuildFallingFloor);
    }

    /// <summary>
    /// A solid cell of ice on the terrain layer. Its child "IceCrack" is a thin trigger volume over the top that
    /// feels the feet of whoever stands on it; its shards and crack sound play when the block breaks.
    /// </summary>
    private static SceneObject BuildIceBlock(App app)
    {
        var o = SceneryTemplates.Block(app, IceBlock, Ice, isStatic: false);

        var volume = app.CreateObject("IceCrack", o.Transform);
        volume.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        volume.Transform.LocalScale = new Vector3(0.8f, 0.3f, 0.8f);
        volume.Add(new BoxCollider { IsTrigger = true });
        var shards = volume.Add(new ParticleSystem
        {
            StartColor = IceShard, StartSize = 0.25f, StartSpeed = 3f, StartLifetime = 0.6f, EmissionRate = 160,
            Duration = 0.15f, Loop = false, ShapeRadius = 0.4f, Gravity = 9f,
        });
        volume.AddComponent<AudioSource>();
        var sound = volume.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.BlockCrack]] });
        volume.Add(new TerrainIceScript { CrackPartSyst = shards, SoundComp_Crack = sound });
        return o;
    }

    /// <summary>
    /// A cell of open water: a flat surface a little below the floor's top with a kill volume under it, so that a
    /// character that falls in splashes and is lost.
    /// </summary>
    private static SceneObject BuildWater(App app)
    {
        var o = app.CreateObject(Water);
        var surface = SceneryTemplates.Part(o, "Surface", MeshShape.Cube, new Vector3(0, -0.4f, 0), new Vector3(1f, 0.05f, 1f), WaterBlue, isStatic: true);
        surface.GetComponent<MeshRenderer>()!.CastShadow = false;
        var volume = app.CreateObject("Sink", o.Transform);
        volume.Transform.LocalPosition = new Vector3(0, -0.9f, 0);
        volume.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        volume.Add(new BoxCollider { IsTrigger = true });
        volume.Add(new DestroyOnCollide { DestroyTerrain = false, DestroySceneObjects = false });
        var surfaceVolume = app.CreateObject("SplashVolume", o.Transform);
        surfaceVolume.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        surfaceVolume.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 0.1f, 1f) });
        surfaceVolume.Add(new BrizgiScript { BrizgiPartSystObj = Splash });
        o.AddComponent<WaterDanger>();
        return o;
    }

    /// <summary>A brick block of a house: fire breaks it like a crate; a block of another player's house scores.</summary>
    private static SceneObject BuildHouseBlock(App app)
    {
        var o = SceneryTemplates.BreakableBlock(app, HouseBlock, Brick, HouseBlockPoints);
        SceneryTemplates.Part(o, "Band", MeshShape.Cube, new Vector3(0, 0.1f, 0), new Vector3(1.03f, 0.1f, 1.03f), BrickBand, isStatic: false);
        SceneryTemplates.Part(o, "Roof", MeshShape.Cube, new Vector3(0, 0.47f, 0), new Vector3(1.06f, 0.08f, 1.06f), Roof, isStatic: false);
        return o;
    }

    /// <summary>
    /// A house of 3 x 3 cells centred on its position, the height of a character: the trigger volume with a
    /// kinematic body (so it meets the blocks that stand still), a green flag for this phone's own house, a red
    /// one for another's, and the dust of a house blown up as a whole.
    /// </summary>
    private static SceneObject BuildHouse(App app)
    {
        var o = app.CreateObject(House);
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.Add(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.2f, 0), Size = new Vector3(2.9f, 1.2f, 2.9f) });
        SceneObject Flag(string name, Color color)
        {
            var flag = app.CreateObject(name, o.Transform);
            SceneryTemplates.Part(flag, "Pole", MeshShape.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.08f, 1.8f, 0.08f), FlagPole, isStatic: false);
            SceneryTemplates.Part(flag, "Cloth", MeshShape.Cube, new Vector3(0.42f, 2.0f, 0), new Vector3(0.8f, 0.5f, 0.06f), color, isStatic: false);
            flag.SetActive(false);
            return flag;
        }
        var mine = Flag("MineHomeIndicator", MineFlag);
        var other = Flag("OtherHomeIndicator", OtherFlag);
        var dust = app.CreateObject("HouseDust", o.Transform);
        dust.Add(new ParticleSystem
        {
            StartColor = BrickBand, StartSize = 0.6f, StartSpeed = 3f, StartLifetime = 0.8f, EmissionRate = 120,
            Duration = 0.3f, Loop = false, ShapeRadius = 1.2f, PlayOnAwake = true,
        });
        dust.SetActive(false);
        o.Add(new HomeManagerScript { MineHomeIndicatorObj = mine, OtherHomeIndicatorObj = other, DestroyPartSyst = dust });
        return o;
    }

    /// <summary>
    /// One floor of the falling-floors arena, its near left cell at the position: its cells come when it starts
    /// (<see cref="FallingFloorCells"/>), and under it the volume "FallVolume" notices a player falling through.
    /// </summary>
    private static SceneObject BuildFallingFloor(App app)
    {
        var o = app.CreateObject(FallingFloor);
        o.AddComponent<FallingFloorCells>();
        int size = FallingFloorCells.Size;
        var volume = app.CreateObject("FallVolume", o.Transform);
        volume.Transform.LocalPosition = new Vector3((size - 1) / 2f, -2.5f, (size - 1) / 2f);
        volume.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(size + 2, 1, size + 2) });
        volume.AddComponent<Off03_OnFallScript>();
        return o;
    }

    /// <summary>A burst of white water drops that fall back.</summary>
    private static SceneObject BuildSplash(App app)
    {
        var o = app.CreateObject(Splash);
        o.Add(new ParticleSystem
        {
            StartColor = Color.FromBytes(0xe8, 0xf6, 0xff), StartSize = 0.3f, StartSpeed = 4f, StartLifetime = 0.7f,
            EmissionRate = 150, Duration = 0.2f, Loop = false, ShapeRadius = 0.3f, Gravity = 9f, PlayOnAwake = true,
        });
        return o;
    }
}
