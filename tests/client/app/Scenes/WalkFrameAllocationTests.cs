using System.Diagnostics;
using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Map;
using Quarn.Model.Files.Map;
using Vector2 = System.Numerics.Vector2;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// A character standing and walking over the shipped maps with the camera on it, the HUD over it: once the walk's
/// chunks have been met, a thousand frames of either allocate nothing, also where the view keeps meeting new sets
/// of chunks and merging them again.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class WalkFrameAllocationTests
{
    private static ShippedGameScene Scene(string mapName, out Int2 size)
    {
        var scene = new ShippedGameScene("quarn-walk-frames", static s =>
        {
            OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(s.Root, "app");
            ShippedContentSet.Store();
            ShippedContentSet.FrameUntilDone(s, Library.LoadAsync(Stopwatch.GetTimestamp() | 1));
        });
        scene.Frame();
        var map = Assert.IsType<MapView>(scene.World.Services.Map);
        MapFile file;
        using (var stream = File.OpenRead(Path.Combine(ShippedContentSet.Folder(), mapName)))
        {
            file = MapFile.Read(stream);
        }
        size = file.Header!.ContentSize;
        map.NewMap(size);
        scene.World.LoadMapFile(file);
        return scene;
    }

    [Theory]
    [InlineData("hub.map")]
    [InlineData("wilds.map")]
    public void Standing_and_walking_across_chunks_allocate_nothing_once_the_walk_is_known(string mapName)
    {
        using var scene = Scene(mapName, out var size);
        var map = Assert.IsType<MapView>(scene.World.Services.Map);
        var character = scene.Character();
        var chunks = new HashSet<(int, int)>();
        void At(Vector2 p)
        {
            character.SetPosition(new Vec2(p.X, p.Y));
            scene.World.CameraSystem.CameraView.WorldPosition = new Vec2(p.X, p.Y);
            map.SetViewPosition(p, new Vector2(48, 27));
            chunks.Add(((int)p.X / 16, (int)p.Y / 16));
            scene.Frame();
        }
        // Across the map and back a little higher: every frame of it moves the view, and most meet other chunks.
        Vector2 Walk(int i)
        {
            float t = (i % 500) / 500f;
            float x = t < 0.5f ? t * 2 : 2 - (t * 2);
            float y = t < 0.5f ? 0.3f : 0.6f;
            return new Vector2(4 + (x * (size.X - 8)), y * size.Y);
        }
        var still = Walk(0);
        for (int i = 0; i < 1000; i++)
        {
            At(Walk(i));
        }
        for (int i = 0; i < 120; i++)
        {
            At(still);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            At(still);
        }
        long standing = GC.GetAllocatedBytesForCurrentThread() - before;

        chunks.Clear();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            At(Walk(i));
        }
        long walking = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(chunks.Count >= 4, chunks.Count + " chunks walked through");
        Assert.True(standing == 0 && walking == 0, string.Create(CultureInfo.InvariantCulture, $"{standing} B standing, {walking} B walking over 1,000 frames each"));
    }
}
