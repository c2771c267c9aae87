/*
 * Checks scenery pieces in a test world: their ambient effect, their fading when the player walks
 * behind them, their registration as targets and their choice among several textures. Each test
 * adds the textures, defines the scenery from JSON that names them, and puts it in the world
 * through Place. It then reads the piece directly or after a frame, as the colour on the sprite is
 * written by the frame update and not by the opacity query.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Rigs;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters for tests
/// that share library state.
/// </summary>
[Collection(LibraryState.Name)]
public sealed class EnvironmentTests
{
    /// <summary>
    /// Follows the order a piece needs: created and activated, then given its definition, then its
    /// position, and only then added to the world. The effect is taken and the hit and interaction
    /// entries are made on joining, so definition and place have to be known by then.
    /// </summary>
    private static Environment Place(LookWorld w, ObjectDefinition definition, Vec2 at, WorldObjectType type = WorldObjectType.Environment)
    {
        var obj = LookTemplates.Create(w.Fixture.Runtime.Scene, type);
        obj.SetActive(true);
        var piece = obj.Get<Environment>()!;
        piece.Load(definition);
        piece.SetPosition(at);
        piece.AddToWorld(w.World);
        return piece;
    }

    [Fact]
    public void A_piece_takes_its_ambient_effect_from_the_world_it_is_added_to_and_gives_it_back_on_unload()
    {
        using var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("env-oak"));
        var campfire = w.Fixture.Define("""{"class": "environment", "Type": 4640, "Name": "Campfire", "Textures": ["env-oak"], "Effect": {"Name": "campfire", "Offset": {"X": 0.5, "Y": 1, "Z": 2}}}""");
        var piece = Place(w, campfire, new Vec2(4, 4));
        var effect = Assert.IsType<TestEffect>(piece.Effect);
        Assert.Equal("ambient campfire", effect.Kind);
        // Exactly one effect was handed out, and it is the one the piece holds.
        Assert.Same(effect, Assert.Single(w.Look.Effects));

        // Taken again only after it went back: a piece added twice keeps its one effect.
        piece.AddToWorld(w.World);
        Assert.Single(w.Look.Effects);
        // Leaving the world and unloading are separate steps, in this order; the effect is checked
        // after both, when it must be returned and the reference cleared.
        piece.RemoveFromWorld();
        piece.Unload();
        Assert.True(effect.Returned);
        Assert.Null(piece.Effect);
    }

    [Fact]
    public void A_walk_behind_piece_fades_to_027_inside_its_box_and_is_opaque_one_tile_outside()
    {
        using var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("class-warrior"));
        w.Textures.Add(w.Textures.Still("env-oak"));
        w.Fixture.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        // The oak is marked walkable and the rock collides. Both use the same sprite at the same
        // place, so only the definition can account for one fading and the other not.
        var oak = w.Fixture.Define("""{"class": "environment", "Type": 4608, "Name": "Oak Tree", "Textures": ["env-oak"], "Flags": ["WalkablePlayer"]}""");
        var rock = w.Fixture.Define("""{"class": "environment", "Type": 4624, "Name": "Rock", "Textures": ["env-oak"], "Collides": true}""");
        var tree = Place(w, oak, new Vec2(10, 10));
        var stone = Place(w, rock, new Vec2(10, 10));
        // Nobody to walk behind it yet.
        Assert.Equal(1f, tree.GetOpacity());

        // The 8-pixel sprite is one tile: its box reaches one tile either way of (10, 10.5).
        Assert.Equal((1f, 1f), tree.GetOpacityDimensions());
        var player = w.Spawn<Character>(5, 768, 10, 10.5f);
        // Fading follows the controlled character, so the spawned one has to be made the player's
        // own before the opacity can change.
        w.Control(5);
        // The cases below are worked out from this exact position, so a spawn that shifted it
        // would make their numbers meaningless.
        Assert.Equal(new Vec2(10, 10.5f), player.Position);
        // The player stands still at (10, 10.5); the pieces are placed around it.
        (float X, float Y, float Opacity)[] cases = [(10, 10, 0.27f), (9.1f, 10, 0.27f), (8.5f, 10, 0.27f + (0.73f * 0.5f)), (8, 10, 1f), (10, 8, 1f), (10, 12, 1f), (12, 10, 1f)];
        foreach (var (x, y, opacity) in cases)
        {
            tree.SetPosition(new Vec2(x, y));
            stone.SetPosition(new Vec2(x, y));
            Assert.Equal(opacity, tree.GetOpacity(), 4);
            Assert.Equal(1f, stone.GetOpacity());
        }
        tree.SetPosition(new Vec2(10, 10));
        w.Fixture.Frame();
        // The frame carries the opacity over to the sprite's alpha as a rounded byte: 0.27 × 255 =
        // 68.85, so 69.
        Assert.Equal((byte)MathF.Round(0.27f * 255), tree.SpriteRig!.SpriteRenderer!.Color.A);
        w.Fixture.Frame();
        Assert.Equal((byte)255, stone.SpriteRig!.SpriteRenderer!.Color.A);
        Assert.True(tree.NearTransparency);
        Assert.False(stone.NearTransparency);
    }

    [Fact]
    public void Scenery_registers_as_hittable_and_interactable_until_it_leaves()
    {
        using var w = new LookWorld();
        w.Textures.Add(w.Textures.Still("env-crate"));
        var crate = w.Fixture.Define("""{"class": "environment", "Type": 4632, "Name": "Crate", "Textures": ["env-crate"], "Flags": ["Hittable"], "InteractType": "Activate"}""");
        var piece = Place(w, crate, new Vec2(3, 4));
        // Scenery flagged Hittable identifies itself with the Enemy mask.
        Assert.Equal(EntityMasks.Enemy, piece.IdentityMask);
        Assert.True(piece.Hittable);
        Assert.Contains(piece, w.World.Interaction.Interactables);
        // The hit point is the middle of the tile, half a tile from the corner at (3, 4).
        Assert.Equal(new Vec2(3.5f, 4.5f), piece.HitPosition);

        // Leaving the world is enough to end both registrations; no Unload is needed.
        piece.RemoveFromWorld();
        Assert.False(piece.Hittable);
        Assert.DoesNotContain(piece, w.World.Interaction.Interactables);
    }

    [Fact]
    public void A_piece_with_variants_shows_the_same_one_on_the_same_tile()
    {
        using var w = new LookWorld();
        foreach (string name in new[] { "env-a", "env-b", "env-c" })
        {
            w.Textures.Add(w.Textures.Still(name));
        }
        var flowers = w.Fixture.Define("""{"class": "environment", "Type": 4628, "Name": "Flowers", "Textures": ["env-a", "env-b", "env-c"], "Flat": true}""");
        for (int x = 0; x < 6; x++)
        {
            var a = Place(w, flowers, new Vec2(x, 2));
            // Another spot on the same tile: for x = 3 it is (3.4, 2.7), which still belongs to
            // tile (3, 2).
            var b = Place(w, flowers, new Vec2(x + 0.4f, 2.7f));
            // The variant is computed from the tile's coordinates and the number of textures, not
            // drawn at run time, so the piece looks the same whenever it is loaded again.
            Assert.Equal(Core.Definitions.GridRandom.Range(x, 2, 0, 3), a.TextureIndex);
            Assert.Equal(a.TextureIndex, b.TextureIndex);
            // Flat scenery lies in the shadow layer and never fades.
            Assert.Equal(SpriteRig.ShadowLayer, a.SpriteRig!.SpriteRenderer!.SortingLayer);
            Assert.False(a.NearTransparency);
        }
    }
}
