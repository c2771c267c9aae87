/*
 * Checks the minimap's two halves: the texture that holds one coloured pixel per tile inside a
 * margin, and the window that chooses which part of it is visible. Tests load a world, then set
 * the view, scroll, drag or write tiles, and compare sizes, corners and pixels with values worked
 * out by hand. Tile writes change the pixel buffer at once and mark it dirty, and a frame uploads
 * it to the engine texture.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tests.Hud.Minimap;

public sealed class MinimapTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly Colors _colors = new();
    private readonly MinimapTexture _texture;
    private readonly MinimapWindow _map;
    private readonly RawImage _image;

    public MinimapTests()
    {
        _texture = _t.Runtime.Scene.CreateObject("map texture").Add(new MinimapTexture { Colors = _colors });
        _image = _t.Runtime.Scene.CreateObject("map image").Add<RawImage>();
        _map = _t.Runtime.Scene.CreateObject("minimap").Add(new MinimapWindow
        {
            MapTexture = _texture,
            TextureImage = _image,
        });
    }

    public void Dispose() => _t.Dispose();

    private void NewWorld(int w, int h)
    {
        // The texture must be sized before the window is reset, because the window's limits come
        // from the texture.
        _texture.NewWorld(new MapInfoData("hub", "hub", new Int2(w, h), default));
        _map.NewWorld();
    }

    [Fact]
    public void Texture_has_a_margin_and_the_window_a_greatest_side()
    {
        NewWorld(100, 50);
        Assert.Equal((102, 52), (_texture.Width, _texture.Height));
        Assert.Equal((102, 52), (_texture.Texture!.Width, _texture.Texture.Height));
        // The greatest window is 1.1 times the longer side: 1.1 * 102 = 112.2.
        Assert.Equal(112.2f, MinimapWindow.MaxWindow(102, 52), 3);
        // One is added to each coordinate for the margin: column 13 in row 35 of a texture 102
        // wide is 13 + 3570 = 3583.
        Assert.Equal(12 + 1 + (102 * (34 + 1)), _texture.PixelIndex(12, 34));
        // Tiles off the map give -1, even x = 100, which would still fall inside the margin.
        Assert.Equal(-1, _texture.PixelIndex(100, 0));
        Assert.Equal(-1, _texture.PixelIndex(-1, 0));
        Assert.True(_texture.Pixels.ToArray().All(static b => b == 0));

        _map.SetUV(new Vector2(50, 25), 1000);
        Assert.Equal(112.2f, _map.Size, 3);
        // The whole texture centred: the window reaches equally past both edges.
        Assert.Equal((102 - 112.2f) / 2 / 102, _map.Corner.X, 4);
        Assert.Equal((52 - 112.2f) / 2 / 52, _map.Corner.Y, 4);

        // A request for 10 is raised to the smallest window of 40.
        _map.SetUV(new Vector2(50, 25), 10);
        Assert.Equal(40f, _map.Size);
    }

    /// <summary>
    /// Without a loaded map the sides sent by the world are held between 1 and MaxMapSide; a loaded
    /// map's size is used instead when there is one.
    /// </summary>
    [Theory]
    [InlineData(100, 50, null, null, 100, 50)]
    [InlineData(1_000_000, -5, null, null, MinimapTexture.MaxMapSide, 1)]
    [InlineData(1_000_000, 1_000_000, 64, 32, 64, 32)]
    public void Texture_size_comes_from_the_loaded_map_or_a_cap(int sx, int sy, int? lx, int? ly, int w, int h)
    {
        Int2? loaded = lx is { } x && ly is { } y ? new Int2(x, y) : null;
        Assert.Equal((w, h), MinimapTexture.GetMapSize(new Int2(sx, sy), loaded));
    }

    [Fact]
    public void A_tiny_texture_caps_the_window_below_the_minimum()
    {
        NewWorld(10, 8);
        _map.SetUV(new Vector2(5, 4), 5);
        // The texture is 12 by 10, so the greatest size of 13.2 wins over the usual minimum of 40.
        Assert.Equal(1.1f * 12, _map.Size, 4);
    }

    [Fact]
    public void Wheel_zooms_once_per_fixed_step()
    {
        NewWorld(100, 50);
        _map.SetUV(new Vector2(50, 25), 60);
        _map.AddScroll(-1);
        _map.AddScroll(-3);
        // The two scrolls are taken together as one step outwards, 60 * 1.5 = 90, however far the
        // wheel turned. The step uses them up, so the next one changes nothing.
        _map.StepZoom(0);
        Assert.Equal(90f, _map.Size, 3);
        _map.StepZoom(0);
        Assert.Equal(90f, _map.Size, 3);
        _map.AddScroll(2);
        _map.StepZoom(0);
        // One step inwards multiplies by 0.75: 90 becomes 67.5.
        Assert.Equal(67.5f, _map.Size, 3);

        _map.CanScrollMinimap = static () => false;
        _map.AddScroll(2);
        _map.StepZoom(0);
        Assert.Equal(67.5f, _map.Size, 3);
    }

    [Fact]
    public void Pinching_to_twice_the_distance_halves_the_size_and_panning_stops_at_the_bounds()
    {
        NewWorld(200, 200);
        _map.SetUV(new Vector2(100, 100), 100);
        _map.OnDragBegin(1, new Vector2(100, 100));
        _map.OnDragBegin(2, new Vector2(120, 100));
        // A third finger neither changes the pinch nor starts a pan.
        _map.OnDragBegin(3, new Vector2(0, 0));
        // The fingers go from 20 to 40 apart, so the size falls from 100 to 50.
        _map.OnDrag(2, new Vector2(140, 100), new Vector2(20, 0));
        Assert.Equal(50f, _map.Size, 3);
        _map.OnDragEnd(1);
        _map.OnDragEnd(2);

        _map.OnDragBegin(1, Vector2.Zero);
        _map.OnDrag(1, new Vector2(-10_000, 0), new Vector2(-10_000, 0));
        float far = _map.Offset.X;
        float corner = _map.Corner.X;
        // The right bound mirrors the left one: the greatest window reaches 0.05 past the edge, so
        // the corner stops at 1.05 - 50 / 202, about 0.802.
        Assert.Equal(1 - ((202 - (1.1f * 202)) / 2 / 202) - (50f / 202), corner, 4);
        // The overshoot is not stored in the offset; otherwise these 10 pixels back would
        // disappear into the 10000 dragged before.
        _map.OnDrag(1, new Vector2(-9_990, 0), new Vector2(10, 0));
        Assert.True(_map.Offset.X < far, "panning back moves the view at once");
    }

    [Fact]
    public void Hiding_with_a_pan_recentres_on_the_next_focus()
    {
        NewWorld(200, 200);
        _map.SetFocus(new Vector2(100, 100));
        _map.OnDragBegin(1, Vector2.Zero);
        _map.OnDrag(1, new Vector2(30, 0), new Vector2(30, 0));
        _map.OnDragEnd(1);
        Assert.NotEqual(Vector2.Zero, _map.Offset);
        // Hiding is what arms the reset; without it the pan would survive the next focus on the
        // same point.
        _map.Object.SetActive(false);
        _map.Object.SetActive(true);
        _map.SetFocus(new Vector2(100, 100));
        Assert.Equal(Vector2.Zero, _map.Offset);
        Assert.Equal(new Vector2(100, 100), _map.Focus);
    }

    [Fact]
    public void Tile_colours_follow_ceiling_object_and_ground()
    {
        _colors.Set(1, new Rgba(0, 200, 0, 255));
        _colors.Set(2, new Rgba(100, 100, 100, 255));
        _colors.Set(3, new Rgba(200, 0, 0, 255), hide: true);
        _colors.Set(4, new Rgba(0, 0, 200, 255), ratio: 0.5f);
        _colors.Set(5, new Rgba(10, 20, 30, 255), ratio: 0.25f);

        // The tile's first three values are ground, object and ceiling. A ceiling with a colour
        // hides everything below it.
        Assert.Equal(new Rgba(100, 100, 100, 255), MinimapTexture.GetColor(_colors, new Tile(1, 4, 2, 0), 0, 0));
        // Object 3 is marked as hidden, so the ground shows through.
        Assert.Equal(new Rgba(0, 200, 0, 255), MinimapTexture.GetColor(_colors, new Tile(1, 3, 0, 0), 0, 0));
        // A ratio of 0.5 mixes half of the object's blue 200 with half of the ground's green 200.
        Assert.Equal(new Rgba(0, 100, 100, 255), MinimapTexture.GetColor(_colors, new Tile(1, 4, 0, 0), 0, 0));
        // With no ground to mix with, the object's colour is used whole despite its ratio.
        Assert.Equal(new Rgba(10, 20, 30, 255), MinimapTexture.GetColor(_colors, new Tile(0, 5, 0, 0), 0, 0));
        Assert.Equal(default, MinimapTexture.GetColor(_colors, new Tile(9, 9, 9, 0), 0, 0));

        NewWorld(100, 50);
        _t.Frame();
        Assert.False(_texture.IsDirty);
        _texture.SetTile(new CoordTile(new Int2(12, 34), new Tile(1, 0, 0, 0)));
        // This tile lies outside the map and must be passed over without an error.
        _texture.SetTile(new CoordTile(new Int2(500, 34), new Tile(1, 0, 0, 0)));
        Assert.True(_texture.IsDirty);
        // The pixel index is multiplied by four bytes, and one more selects green.
        Assert.Equal(200, _texture.Pixels[((12 + 1 + (102 * 35)) * 4) + 1]);
        _t.Frame();
        Assert.False(_texture.IsDirty);
    }

    [Fact]
    public void The_uploaded_texture_has_the_south_of_the_map_at_its_bottom_as_the_markers_do()
    {
        // Textures take rows from the bottom: the map's south row must be the texture's bottom row inside the
        // margin, or the picture stands upside down under markers placed by world position.
        _colors.Set(1, new Rgba(0, 0, 200, 255));
        _colors.Set(2, new Rgba(200, 0, 0, 255));
        NewWorld(10, 6);
        _texture.SetTile(new CoordTile(new Int2(3, 0), new Tile(1, 0, 0, 0)));
        _texture.SetTile(new CoordTile(new Int2(3, 5), new Tile(2, 0, 0, 0)));
        _t.Frame();

        byte[] rows = _texture.Texture!.ReadPixels();
        // Reads one pixel from the texture's own rows, with y = 0 at the bottom and the margin
        // included.
        Rgba At(int x, int y)
        {
            int i = (x + (y * _texture.Width)) * 4;
            return new Rgba(rows[i], rows[i + 1], rows[i + 2], rows[i + 3]);
        }

        // Map tile (3, 0) lands at (4, 1) and tile (3, 5) at (4, 6), each moved by the margin.
        Assert.Equal(new Rgba(0, 0, 200, 255), At(4, 1));
        Assert.Equal(new Rgba(200, 0, 0, 255), At(4, 6));
        // Rows 0 and 7 are the margin of a texture 8 high and stay clear.
        Assert.Equal(default, At(4, 0));
        Assert.Equal(default, At(4, 7));
    }

    private sealed class Colors : IMinimapColors
    {
        private readonly Dictionary<ushort, MinimapColor> _colors = [];

        public void Set(ushort type, Rgba color, float ratio = 0, bool hide = false) => _colors[type] = new MinimapColor(color, ratio, hide);

        /// <summary>
        /// A type that was never set returns false with a default colour.
        /// </summary>
        public bool TryGetColor(ushort type, int x, int y, out MinimapColor color) => _colors.TryGetValue(type, out color);
    }
}
