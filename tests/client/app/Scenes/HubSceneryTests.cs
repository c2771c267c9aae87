using System.Diagnostics;
using Ixen.Game.Shared;
using Quarn.Client.Core;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Map;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Files.Map;
using Environment = Quarn.Client.WorldView.Characters.Environment;
using Data = Quarn.Client.Core.DataStore.Data;
using Vector2 = System.Numerics.Vector2;

namespace Quarn.Client.Tests.Scenes;

/// <summary>
/// The game scene as the client builds it, over the shipped assets and the content set's data as a sync stores
/// it, headless, with the hub map loaded: its scenery is drawn at its cells with the content's pictures.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class HubSceneryTests : IDisposable
{
    private static readonly Vector2 s_plaza = new(27, 18);

    private readonly ShippedGameScene _scene;
    private readonly Runtime _runtime;
    private readonly WorldView.World _world;

    public HubSceneryTests()
    {
        _scene = new ShippedGameScene("quarn-hub-scenery-tests", static s =>
        {
            OwnContext.Get().Data.ApplicationDataFolder = Path.Combine(s.Root, "app");
            ShippedContentSet.Store();
            // A hash of its own, so an earlier load in this process does not count as this one.
            ShippedContentSet.FrameUntilDone(s, Library.LoadAsync(Stopwatch.GetTimestamp() | 1));
        });
        _runtime = _scene.Runtime;
        _world = _scene.World;
        Frame();
    }

    public void Dispose() => _scene.Dispose();

    private void Frame() => _scene.Frame();

    private static MapFile ReadHub()
    {
        using var stream = File.OpenRead(Path.Combine(ShippedContentSet.Folder(), "hub.map"));
        return MapFile.Read(stream);
    }

    [Fact]
    public void The_hub_map_shows_its_trees_fountain_and_other_scenery_drawn_at_their_cells()
    {
        var map = Assert.IsType<MapView>(_world.Services.Map);
        var file = ReadHub();
        map.NewMap(file.Header!.ContentSize);
        _world.LoadMapFile(file);
        map.SetViewPosition(s_plaza, new Vector2(48, 27));
        for (int i = 0; i < 3; i++)
        {
            Frame();
        }

        var pieces = map.GetObjects().OfType<Environment>().ToList();
        var names = pieces.Select(p => p.Definition!.Name).ToHashSet(StringComparer.Ordinal);
        Assert.Contains("Fountain", names);
        Assert.True(names.Contains("Oak Tree") || names.Contains("Pine Tree"), "no tree near the plaza: " + string.Join(", ", names));
        foreach (var piece in pieces)
        {
            string what = piece.Definition!.Name + " at " + piece.Position.ToString();
            Assert.True(piece.Object.ActiveInHierarchy, what + " is not in the scene");
            // The piece stands on the cell that names it.
            var tile = map.GetTile((int)piece.Position.X, (int)piece.Position.Y);
            Assert.Equal(piece.Definition.Type, tile!.Value.ObjectType);
            // Walls are meshes, drawn by their mesh rig; the rest are sprites.
            if (piece is WorldView.Characters.Environment3d || piece.Definition.Textures.Length == 0 || piece.Definition.Textures[0].Length == 0)
            {
                continue;
            }
            var renderer = piece.SpriteRig?.SpriteRenderer;
            Assert.True(renderer != null, what + " (" + piece.GetType().Name + ") has no sprite renderer");
            Assert.True(renderer.Enabled, what + " has its renderer off");
            var sprite = renderer.Sprite;
            Assert.NotNull(sprite);
            // The picture is one of its own texture's frames from the loaded content, not the missing one.
            var animation = Library.Texture.Get(piece.Definition.Textures[piece.TextureIndex]);
            Assert.NotNull(animation);
            var frames = animation.GetFrames().Select(f => (f.Width, f.Height)).ToHashSet();
            Assert.Contains(((int)sprite.Rect.Width, (int)sprite.Rect.Height), frames);
            // Shown as drawn: no flash, which the object shader would paint over the whole piece.
            Assert.Equal(0, renderer.Color.B);
            // Placed over its own cell.
            var at = renderer.Object.WorldPosition;
            Assert.InRange(at.X, piece.Position.X - 1, piece.Position.X + 2);
        }

        // The view moves away: every piece goes back to its pool and none stays active.
        map.SetViewPosition(new Vector2(-500, -500), new Vector2(48, 27));
        Frame();
        Assert.Empty(map.GetObjects());
        Assert.All(pieces, p => Assert.False(p.Object.ActiveSelf));
    }
}
