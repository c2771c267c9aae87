/*
 * Checks how the asset libraries look things up: by key, by rank or rarity, by size or by
 * position, and what they return when nothing matches. The tests fill a library's public lists,
 * call Load where lookups depend on an index built from them, and then query it. Missing entries
 * are treated differently from library to library: some give null, some a default, the first entry
 * or the nearest one. Textures come from a headless runtime, and the log is swapped in the client
 * context where messages matter.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Audio;
using Quarn.Client.Core.Sfx;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Testing;

namespace Quarn.Client.Core.Libraries;

public sealed class AssetLibraryTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public void Dispose()
    {
        // One test puts a recording log into the context; it is taken out here whether or not that
        // test ran.
        ClientContext.Current.Log = null!;
        _t.Dispose();
    }

    /// <summary>
    /// Each call makes its own texture, so sprites are told apart by reference, while the name
    /// serves as the lookup key.
    /// </summary>
    private Sprite Sprite(string name) =>
        new(_t.Runtime.Graphics.CreateTexture(8, 8, TextureFormat.Rgba32), new RectF(0, 0, 8, 8), name: name);

    [Fact]
    public void Colours_by_type_rank_and_rarity()
    {
        var red1 = new Vector4(1, 0, 0, 1);
        var red2 = new Vector4(0.5f, 0, 0, 1);
        // Red is listed twice on purpose: for colours the later entry replaces the earlier one,
        // unlike the libraries that refuse duplicate keys.
        var colors = new ColorLibrary { ServerColors = [new(ColorType.Red, red1), new(ColorType.Red, red2)], RarityColors = [new(Rarity.Rare, red1)] };
        colors.Load();
        Assert.Equal(red2, colors.Get(ColorType.Red));
        // A type without an entry gives the zero vector, fully transparent, whereas the value 8
        // gives white without being listed.
        Assert.Equal(Vector4.Zero, colors.Get(ColorType.Blue));
        Assert.Equal(ColorLibrary.White, colors.Get((ColorType)8));
        Assert.Equal(red1, colors.Rarity(Rarity.Rare));
        // A rarity without an entry falls back to ScrollSub.
        Assert.Equal(colors.ScrollSub, colors.Rarity(Rarity.Epic));
        // Ranks share colours: a player moderator is still shown as a player, and a hidden admin
        // as an admin.
        Assert.Equal(
            [colors.GuestName, colors.PlayerName, colors.ModeratorName, colors.AdminName],
            new[] { RankType.Guest, RankType.PlayerModerator, RankType.Moderator, RankType.HiddenAdmin }.Select(colors.Name));
        Assert.Equal(0.4f, colors.IndicatorAlpha);
        Assert.Equal(new Vector4(1f, 0.92156863f, 0.015686275f, 1f), colors.Level);
        // TrySet finds a colour by its name as text and reports an unknown name with false instead
        // of throwing.
        Assert.True(colors.TrySet("Level", red1));
        Assert.Equal(red1, colors.Level);
        Assert.False(colors.TrySet("Nothing", red1));
        Assert.Equal(49, ColorLibrary.NamedColors.Count);
    }

    /// <summary>
    /// The sprite at position p serves diameter p + 1. The cases fit rounding the diameter, halves
    /// to even, taking one off and clamping: radius 1.25 gives 2.5, then 2, then position 1; radius
    /// 0.75 gives 1.5, then 2, also position 1; radius 9 stops at the last sprite.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1)]
    [InlineData(0.2f, 0)]
    [InlineData(9f, 4)]
    [InlineData(0.75f, 1)]
    public void Circle_sprites_serve_a_diameter_each(float radius, int position)
    {
        var sprites = Enumerable.Range(0, 5).Select(i => Sprite("c" + i)).ToList();
        Assert.Same(sprites[position], IndicatorLibrary.GetDiameterSprite(radius, sprites));
    }

    /// <summary>
    /// Position is not simply the width: width 1 already picks the third sprite. Zero width stays
    /// on the first and width 10 stops at the last.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 2)]
    [InlineData(10f, 3)]
    [InlineData(0f, 0)]
    public void Projectile_sprites_by_width(float width, int position)
    {
        var lib = new IndicatorLibrary { ProjectileSprites = Enumerable.Range(0, 4).Select(i => Sprite("p" + i)).ToList() };
        Assert.Same(lib.ProjectileSprites[position], lib.GetProjectile(width));
    }

    [Fact]
    public void Status_sprites_are_cached_when_found_and_asked_again_when_missing()
    {
        var slowed = Sprite("world-ui-status-slowed");
        var lib = new SpriteLibrary { Sprites = [slowed] };
        lib.Load();
        Assert.Same(slowed, lib.Get(StatusEffects.Slowed));
        Assert.Null(lib.Get(StatusEffects.Speedy));
        // The earlier miss must not be remembered, or the new sprite would stay invisible. Loading
        // again also rebuilds the index from scratch, since the slowed sprite, still in the list,
        // does not count as a duplicate.
        lib.Sprites.Add(Sprite("world-ui-status-speedy"));
        lib.Load();
        Assert.NotNull(lib.Get(StatusEffects.Speedy));
    }

    [Fact]
    public void Badges_ranks_and_themes()
    {
        Assert.Equal("<sprite name=\"month\">", SpriteLibrary.GetBadge(BadgeType.Monthly));
        // No badge and the plain member rank give empty text, not null, so the result can be
        // joined to a name directly.
        Assert.Equal(string.Empty, SpriteLibrary.GetBadge(BadgeType.None));
        Assert.Equal(string.Empty, SpriteLibrary.GetRank(RankType.Member));
        Assert.Equal("<sprite name=\"p-mod\">", SpriteLibrary.GetRank(RankType.PlayerModerator));
        Assert.Equal("<sprite name=\"moderator\">", SpriteLibrary.GetRank(RankType.Moderator));
        Assert.Equal("<sprite name=\"brindlecraft\">", SpriteLibrary.GetRank(RankType.Admin));

        var first = new BlessingTheme(1, null, null, null, null, null, null);
        var lib = new SpriteLibrary { BlessingThemes = [first, new BlessingTheme(2, null, null, null, null, null, null)] };
        lib.Load();
        Assert.Equal(2, lib.GetBlessingTheme(2).Type);
        // An unknown type gets the first theme; only a library without themes gives the shared
        // Empty one.
        Assert.Same(first, lib.GetBlessingTheme(9));
        Assert.Same(BlessingTheme.Empty, new SpriteLibrary().GetBlessingTheme(1));
    }

    [Fact]
    public void Duplicate_keys_fail_the_load_except_for_sound_effects()
    {
        Assert.Throws<ArgumentException>(() => new SpriteLibrary { Sprites = [Sprite("a"), Sprite("a")] }.Load());
        Assert.Throws<ArgumentException>(() => new MusicLibrary { MusicSets = [new MusicSet { Label = "x" }, new MusicSet { Label = "x" }] }.Load());
        Assert.Throws<ArgumentException>(() => new BackgroundLibrary { Backgrounds = [new() { Key = "k" }, new() { Key = "k" }] }.Load());
        // Mesh names are compared without regard to case, so "Box" and "box" collide.
        Assert.Throws<ArgumentException>(() => new MeshLibrary { Meshes = [new Mesh { Name = "Box" }, new Mesh { Name = "box" }] }.Load());

        var log = new RecordingLog();
        // The log must be in place before Load, because sound effect conflicts are reported there
        // instead of thrown.
        ClientContext.Current.Log = log;
        var first = new SfxClip { Label = "hit", ServerId = 3 };
        // The clips cover a repeated label, a repeated server id under a new label, and no server
        // id at all. The first holder keeps the label or id; "other" loses id 3 but can still be
        // found by its label.
        var sfx = new SfxLibrary { SfxGroups = [new SfxGroup("g", [first, new SfxClip { Label = "hit" }, new SfxClip { Label = "other", ServerId = 3 }, new SfxClip { Label = "quiet" }])] };
        sfx.Load();
        Assert.Same(first, sfx.Get("hit"));
        Assert.Same(first, sfx.Get(3));
        // Clips without a server id are not indexed under 0, so asking for 0 finds nothing.
        Assert.Null(sfx.Get(0));
        Assert.NotNull(sfx.Get("other"));
        Assert.Contains(log.Entries, e => e.Message == "Sfx Label conflict found on hit");
        Assert.Contains(log.Entries, e => e.Message == "Sfx ServerId conflict found on other");
    }

    [Fact]
    public void Cursors_clamp_music_and_backgrounds_fall_back()
    {
        var tex = _t.Runtime.Graphics.CreateTexture(4, 4, TextureFormat.Rgba32);
        var cursors = new CursorLibrary { Cursors = [new(tex, Vector2.Zero), new(tex, Vector2.One)] };
        // Positions outside the list are clamped to its ends, here 7 to the last and -2 to the
        // first. An empty list has no valid position and throws.
        Assert.Equal(Vector2.One, cursors.Get(7).Hotspot);
        Assert.Equal(Vector2.Zero, cursors.Get(-2).Hotspot);
        Assert.Throws<ArgumentException>(() => new CursorLibrary().Get(0));

        var calm = new MusicSet { Label = string.Empty };
        var music = new MusicLibrary { MusicSets = [calm] };
        music.Load();
        // A null label is looked up as the empty one, so a set with an empty label acts as the
        // default; an unknown label gives null.
        Assert.Same(calm, music.Get(null));
        Assert.Null(music.Get("boss"));

        var hub = new BackgroundDefinition { Key = "hub" };
        var backgrounds = new BackgroundLibrary { Backgrounds = [hub, new() { Key = "wilds" }] };
        backgrounds.Load();
        Assert.Same(hub, backgrounds.Get("nowhere"));
        Assert.Equal("wilds", backgrounds.Get("wilds")!.Key);
    }

    [Fact]
    public void The_first_model_keeps_a_shared_sprites_mesh_while_both_models_have_meta_data()
    {
        var raw = new Mesh { Name = "a" };
        raw.SetPositions([new(0, 0, 0), new(2, 1, 0)]);
        raw.SetUv0([new(0, 0), new(1, 1)]);
        var other = new Mesh { Name = "b" };
        other.SetPositions([new(0, 0, 0), new(5, 5, 5)]);
        other.SetUv0([new(0, 0), new(1, 1)]);
        var lib = new MeshLibrary { Meshes = [raw, other] };
        lib.Load();
        var sprite = Sprite("s");
        lib.Add("a", raw, sprite);
        lib.Add("b", other, sprite);
        // The sprite keeps the bounds of "a"; had "b" replaced them, Max would be (5, 5, 5).
        // Lookups by model name still find both.
        Assert.Equal(new Vector3(2, 1, 0), lib.GetMetaData(sprite)!.Max);
        Assert.NotNull(lib.GetMetaData("a"));
        Assert.NotNull(lib.GetMetaData("b"));
        Assert.Same(raw, lib.GetRaw("A"));
        // Clear drops the data made by Add but keeps the raw meshes indexed by Load.
        lib.Clear();
        Assert.Null(lib.GetMetaData("a"));
        Assert.Same(raw, lib.GetRaw("a"));
    }
}
