using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Object templates of the arenas built on blocks: ice that cracks under feet, and water to fall into.</summary>
public static class BlockTemplates
{
    public const string IceBlock = "IceBlock";
    public const string Water = "Water";

    public static readonly Color Ice = Color.FromBytes(0xa8, 0xdc, 0xfa);
    public static readonly Color IceShard = Color.FromBytes(0xf0, 0xfa, 0xff);
    public static readonly Color WaterBlue = Color.FromBytes(0x2e, 0x7c, 0xc4);

    public static void Register(App app)
    {
        app.Templates.Register(IceBlock, BuildIceBlock);
        app.Templates.Register(Water, BuildWater);
    }

    /// <summary>
    /// A solid cell of ice on the terrain layer. Its child "IceCrack" is a thin trigger volume over the top that
    /// feels the feet of whoever stands on it; its shards and crack sound play when the block breaks.
    /// </summary>
    private static SceneObject BuildIceBlock(App app)
    {
        var o = app.CreateObject(IceBlock);
        o.Layer = GameLayers.Terrain;
        o.AddComponent<BoxCollider>();
        o.Add(new MeshRenderer { Color = Ice });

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
        o.AddComponent<WaterDanger>();
        return o;
    }
}
