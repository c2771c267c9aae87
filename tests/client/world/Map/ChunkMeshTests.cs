/*
 * Counts the meshes alive on the headless device while one chunk is created repeatedly and then
 * destroyed, to show that its buffers are replaced and released.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine;
using Quarn.Engine.Headless;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Map;

/// <summary>The device buffers behind a map chunk's mesh live as long as the chunk: every map makes its chunks anew.</summary>
public sealed class ChunkMeshTests : IDisposable
{
    private readonly MapFixture _f = new();

    public ChunkMeshTests()
    {
        // The chunk has to be in view and rendering switched on, or no draw call would happen and
        // no mesh would reach the device.
        var camera = _f.Runtime.Scene.CreateObject("camera");
        camera.LocalPosition = new Vector3(2, 2, -10);
        camera.Add<Camera>().OrthographicSize = 4;
        _f.Runtime.RenderEnabled = true;
    }

    public void Dispose() => _f.Dispose();

    private RecordingBackend Backend => (RecordingBackend)_f.Runtime.Graphics.Backend;

    [Fact]
    public void A_chunk_made_again_keeps_one_mesh_on_the_device_and_a_destroyed_one_none()
    {
        // A first frame lets the scene's other meshes settle before the baseline is taken.
        _f.WorldFixture.EngineFrame(1 / 60f);
        int before = Backend.LiveMeshCount;
        var chunk = TileChunkMesh.Make(_f.Runtime.Scene);
        var sprite = new Sprite(_f.Ground, new RectF(0, 0, 8, 8));
        for (int i = 0; i < 5; i++)
        {
            chunk.Create(new Int2(4, 4));
            chunk.SetSprite(sprite, 5);
            _f.WorldFixture.EngineFrame(1 / 60f);
            Assert.True(Backend.Stats.DrawCalls > 0, "the chunk was not drawn");
        }
        Assert.Equal(before + 1, Backend.LiveMeshCount);

        // The count is read after one more frame, which gives the destruction time to reach the
        // device.
        chunk.Object.Destroy();
        _f.WorldFixture.EngineFrame(1 / 60f);
        Assert.Equal(before, Backend.LiveMeshCount);
    }
}
