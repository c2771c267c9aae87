/*
 * Checks the timing, geometry and pooling of the circle and slash indicators. The constructor
 * places a small sprite library in the world view's static state and registers the prefabs, after
 * which the tests take indicators from ObjectFactory and call Setup on them. Circle tests advance
 * EffectRuntime frames and read the object's scale. Slash tests read the mesh positions, colours
 * and rebuild counters directly after Setup.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Indicators;

public sealed class IndicatorTests : IDisposable
{
    private readonly EffectRuntime _t = new();

    public IndicatorTests()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32, new byte[64 * 64 * 4], "circles");
        // Must be in place before a test calls Setup. The outlines are squares of 8, 16, 24 and 32
        // pixels.
        WorldViewState.Current.IndicatorSprites = new IndicatorLibrary
        {
            CircleOutlineSprites = [.. Enumerable.Range(1, 4).Select(d => new Sprite(texture, new RectF(0, 0, d * 8, d * 8)))],
            ProjectileSprites = [new Sprite(texture, new RectF(0, 0, 8, 3))],
        };
        // ObjectFactory.Get finds an indicator by its type, so both prefabs have to be registered
        // before a test body runs.
        ObjectFactory.AddPrefab(ObjectTemplate.Of<SlashIndicator>("slash indicator"));
        ObjectFactory.AddPrefab(ObjectTemplate.Of<CircleIndicator>("circle indicator"));
    }

    public void Dispose()
    {
        WorldViewState.Current.IndicatorSprites = null;
        _t.Dispose();
    }

    [Fact]
    public void An_indicator_waits_empty_then_fills_with_an_ease_out_cubic_over_eighty_percent_of_its_fill_time()
    {
        // A fill time of zero counts as full even at a negative time, so this case wins over the
        // waiting one.
        Assert.Equal(1f, Indicator.FillAmount(-5, 0));
        Assert.Equal(0f, Indicator.FillAmount(-0.01f, 1));
        Assert.Equal(1f, Indicator.FillAmount(0.8f, 1), 4);
        Assert.Equal(1f, Indicator.FillAmount(3, 1));
        // The fill ends at 0.8, so 0.4 is halfway: an ease-out cubic gives 1 − 0.5³ = 0.875.
        float half = Indicator.FillAmount(0.4f, 1);
        Assert.True(half > 0.6f && half < 1, "ease-out: more than half full at half of the fill");

        var circle = ObjectFactory.Get<CircleIndicator>()!;
        circle.Setup(new Vec2(2, 3), 1, fillTime: 1, waitTime: 0.5f);
        Assert.Equal(0f, circle.Object.LocalScale.X);
        // These numbers fit frames of 0.125 seconds: four use up the wait of 0.5, four more reach
        // 0.5 of the fill, and the last four pass 0.8.
        _t.Frames(4);
        Assert.Equal(0f, circle.Object.LocalScale.X);
        _t.Frames(4);
        Assert.Equal(Indicator.FillAmount(0.5f, 1), circle.Object.LocalScale.X, 4);
        _t.Frames(4);
        Assert.Equal(1f, circle.Object.LocalScale.X, 4);

        // Setting up the same circle again restarts its timing; the scale is read after a frame
        // has applied it.
        circle.Setup(new Vec2(2, 3), 1, fillTime: 0, waitTime: 0);
        _t.Frame();
        Assert.Equal(1f, circle.Object.LocalScale.X);
    }

    /// <summary>
    /// Zero degrees counts as a whole circle, and exactly 90 stays within one quadrant without
    /// opening a second.
    /// </summary>
    [Theory]
    [InlineData(360f, 4)]
    [InlineData(0f, 4)]
    [InlineData(100f, 2)]
    [InlineData(90f, 1)]
    [InlineData(45f, 1)]
    public void A_slash_sector_uses_a_quad_per_quadrant_it_covers(float degrees, int quads)
    {
        var slash = ObjectFactory.Get<SlashIndicator>()!;
        slash.Setup(default, degrees * MathF.PI / 180f, 0, 1, 0, null, 0, 0);
        Assert.Equal(quads, slash.UsedQuads);
        var v = slash.Mesh.Positions;
        // The mesh keeps room for four quads of four vertices. Unused ones collapse to the origin,
        // so they cover no area.
        for (int q = quads; q < 4; q++)
        {
            Assert.All(v.Skip(4 * q).Take(4), p => Assert.Equal(Vector3.Zero, p));
        }
    }

    [Fact]
    public void A_100_degree_sector_has_one_full_quadrant_and_a_second_quad_cut_at_ten_degrees()
    {
        var slash = ObjectFactory.Get<SlashIndicator>()!;
        slash.Setup(default, 100 * MathF.PI / 180f, 0, 1, 0, null, 0, 0);
        // Vertices 0 to 3 are the first quad and 4 to 7 the second.
        var v = slash.Mesh.Positions;
        // The first quadrant whole, the sprite's radius 1 unit (16 px at 8 per unit).
        Assert.Equal(new Vector3(1, 1, 0), v[2]);
        // The cut: from the centre along 90°, then the edge at 100°, where the square's edge x = −tan 10°.
        Assert.Equal(Vector3.Zero, v[4]);
        Assert.Equal(0f, v[5].X, 5);
        Assert.Equal(1f, v[5].Y, 5);
        Assert.Equal(-MathF.Tan(10 * MathF.PI / 180f), v[7].X, 4);
        Assert.Equal(1f, v[7].Y, 4);
        // The cut quad repeats its last corner, which turns it into a triangle.
        Assert.Equal(v[6], v[7]);
        float edge = MathF.Atan2(v[7].Y, v[7].X) * 180 / MathF.PI;
        Assert.Equal(100f, edge, 3);
    }

    [Fact]
    public void The_same_sector_twice_keeps_its_mesh_and_the_same_colour_twice_keeps_its_colours()
    {
        var slash = ObjectFactory.Get<SlashIndicator>()!;
        slash.Setup(default, 1, 0, 1, 0, null, 0, 0);
        // Position and third argument change here without a rebuild. The next call changes the
        // fourth argument from 1 to 2, which does need new vertices.
        slash.Setup(new Vec2(4, 4), 1, 2, 1, 0, null, 0, 0);
        Assert.Equal(1, slash.Rebuilds);
        slash.Setup(default, 1, 0, 2, 0, null, 0, 0);
        Assert.Equal(2, slash.Rebuilds);

        slash.SetColor(new Rgba(255, 0, 0, 100));
        slash.SetColor(new Rgba(255, 0, 0, 100));
        // One write after two equal calls also shows that Setup itself counted none.
        Assert.Equal(1, slash.ColorWrites);
        slash.SetColor(new Rgba(0, 255, 0, 100));
        Assert.Equal(2, slash.ColorWrites);
        Assert.All(slash.Mesh.Colors, c => Assert.Equal(new Rgba(0, 255, 0, 100), c));
    }

    [Fact]
    public void A_slash_sector_handed_back_with_a_delay_returns_itself_once_the_time_has_passed()
    {
        var slash = ObjectFactory.Get<SlashIndicator>()!;
        int returned = 0;
        // Replaces the return to the pool with a counter, so a second return would be seen.
        slash.ReturnToPool = _ => returned++;
        slash.Setup(default, 1, 0, 1, 0, _t.World, 0, 0);
        slash.Return(0.1f);
        // The delay is 0.1: 0.05 is too early, 0.15 is past it, and the third frame must not
        // return it again.
        _t.Frame(0.05);
        Assert.Equal(0, returned);
        _t.Frame(0.1);
        Assert.Equal(1, returned);
        _t.Frame(0.1);
        Assert.Equal(1, returned);
    }
}
