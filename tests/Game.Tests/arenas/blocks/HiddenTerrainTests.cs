/*
 * Moves a block with a disabled mesh into a trigger volume that carries
 * EnableDownTerrainMeshAtCollide and checks that the mesh is switched on only if the block is on
 * the terrain layer.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas.Blocks;

/// <summary>A volume that shows hidden terrain meshes on contact, and only terrain's.</summary>
public class HiddenTerrainTests
{
    [Theory]
    [InlineData(GameLayers.Terrain, true)]
    [InlineData(GameLayers.Storey, false)]
    public void A_hidden_mesh_entering_the_volume_is_shown_only_on_the_terrain_layer(int layer, bool shown)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        phone.LoadArena(offline: true);
        var app = phone.App;
        app.Run(2);
        var volume = app.CreateObject("Reveal");
        volume.Transform.Position = new Vector3(40, 0, 40);
        volume.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        volume.AddComponent<EnableDownTerrainMeshAtCollide>();
        var block = app.CreateObject("Hidden");
        block.Layer = layer;
        block.Transform.Position = new Vector3(40, 5, 40);
        block.Add(new BoxCollider());
        // Kinematic and without gravity, so the block stays where the test puts it and enters the
        // volume only by the move below.
        block.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var mesh = block.Add(new MeshRenderer { Enabled = false });
        // Starts 5 above the volume, which shows that the mesh stays hidden until contact.
        app.Run(5);
        Assert.False(mesh.Enabled);
        block.Transform.Position = new Vector3(40, 0, 40);
        app.Run(5);
        Assert.Equal(shown, mesh.Enabled);
    }
}
