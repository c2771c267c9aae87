/*
 * Checks how freshly loaded libraries reach the attack warnings: the re-anchored lane sprites, the
 * sorting layers the warnings draw on, a line set up from the library, and the live colours. The
 * sprite and colour libraries sit in shared static context, so the fields remember what was there
 * before a test and Dispose puts it back. xUnit makes a new instance per test, which gives each
 * one its own EffectRuntime. Tests that need sprites build them through Upright, then read the
 * results from LineSprites, LineIndicator or LibraryIndicatorColors.
 */
using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Client.Core;
using Quarn.Client.WorldView.Fixtures;

namespace Quarn.Client.WorldView.Indicators;

/// <summary>The loaded indicator sprites and colours as the attacks' warnings use them.</summary>
public sealed class IndicatorSetupTests : IDisposable
{
    private readonly EffectRuntime _t = new();
    /// <summary>
    /// Field initialisers run before the test body, so this and the colours below hold the values
    /// from before the test replaced them. Null is a valid value to remember and restore.
    /// </summary>
    private readonly IndicatorLibrary? _loaded = Library.Indicator;
    private readonly ColorLibrary? _colors = Library.Color;

    /// <summary>
    /// xUnit calls this after a failed assertion too, so a replaced library does not leak into the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        OwnContext.Get().Libraries.Indicator = _loaded;
        OwnContext.Get().Libraries.Color = _colors;
        _t.Dispose();
    }

    /// <summary>
    /// Each call gives a new library on a new texture with equal contents. The reload checks rely
    /// on this, because they compare references.
    /// </summary>
    private IndicatorLibrary Upright()
    {
        var texture = _t.Runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32, new byte[64 * 64 * 4], "indicators");
        // The lanes are 3, 5 and 7 pixels wide, starting at x 0, 8 and 16 so they don't overlap.
        // At 8 pixels per unit that is 0.375, 0.625 and 0.875 units.
        return new IndicatorLibrary
        {
            CircleOutlineSprites = [new Sprite(texture, new RectF(0, 0, 8, 8))],
            // Lanes as they ship: standing on their bottom middle.
            ProjectileSprites = [.. Enumerable.Range(0, 3).Select(n => new Sprite(texture, new RectF(n * 8, 0, 3 + (2 * n), 32), new Vector2(0.5f, 0), 8, default, "lane-" + n))],
        };
    }

    [Fact]
    public void Loaded_lanes_start_lines_at_their_left_edges_middle_keeping_their_pictures()
    {
        var loaded = Upright();
        var lines = LineSprites.For(loaded)!;
        // Asking twice with one library must give the same object, so the re-anchoring is done
        // once per loaded library.
        Assert.Same(lines, LineSprites.For(loaded));
        Assert.Same(loaded.CircleOutlineSprites, lines.CircleOutlineSprites);
        Assert.Equal(loaded.ProjectileSprites.Count, lines.ProjectileSprites.Count);
        for (int i = 0; i < lines.ProjectileSprites.Count; i++)
        {
            var (lane, line) = (loaded.ProjectileSprites[i], lines.ProjectileSprites[i]);
            // A pivot at the left edge's middle makes a line grow away from its start when its
            // size is set.
            Assert.Equal(new Vector2(0, 0.5f), line.Pivot);
            Assert.Equal((lane.Texture, lane.Rect, lane.Name, lane.PixelsPerUnit), (line.Texture, line.Rect, line.Name, line.PixelsPerUnit));
        }
        // A library loaded again is anchored again.
        var reloaded = Upright();
        // The reloaded library has equal contents, so this passes only if the result follows the
        // library's identity.
        Assert.NotSame(lines, LineSprites.For(reloaded));
        Assert.Same(reloaded.ProjectileSprites[2].Texture, LineSprites.For(reloaded)!.ProjectileSprites[2].Texture);
        Assert.Null(LineSprites.For(null));
    }

    [Fact]
    public void Every_warning_shape_lies_on_the_ground_under_the_shots_and_the_notices_over_them()
    {
        var layers = new SortingLayers();
        Presentation.WorldSortingLayers.Define(layers);
        var scene = _t.Runtime.Scene;
        Renderable[] warnings =
        [
            scene.CreateObject("line").Add<LineIndicator>().Renderer,
            scene.CreateObject("circle").Add<CircleIndicator>().Renderer,
            scene.CreateObject("slash").Add<SlashIndicator>().Object.Get<MeshRenderer>()!,
        ];
        foreach (var renderer in warnings)
        {
            // Layers are compared by their defined order; the layer's name alone says nothing
            // about what is drawn over what.
            int order = layers.OrderOf(renderer.SortingLayer);
            // Over the ground's flat shadows, under the flying pictures and the numbers and bubbles over them.
            Assert.True(order > layers.OrderOf(Rigs.SpriteRig.ShadowLayer), $"{renderer.Object.Name} on {renderer.SortingLayer}");
            Assert.True(order < layers.OrderOf(Rigs.SpriteRig.EntitiesLayer), $"{renderer.Object.Name} on {renderer.SortingLayer}");
            Assert.True(order < layers.OrderOf(SortingLayers.Default), $"{renderer.Object.Name} on {renderer.SortingLayer}");
        }
    }

    [Fact]
    public void A_line_set_up_from_the_loaded_library_draws_its_lane_from_its_start()
    {
        // Clears the sprites held by the world view, leaving the loaded library as the source.
        // Both assignments must come before Setup.
        WorldViewState.Current.IndicatorSprites = null;
        OwnContext.Get().Libraries.Indicator = Upright();
        var line = _t.Runtime.Scene.CreateObject("line").Add<LineIndicator>();
        // The width 0.625 is exactly that of lane-1: 5 pixels at 8 per unit.
        line.Setup(new Ixen.Game.Shared.Vec2(3, 4), new Vector2(6, 0.625f), 0, 0, 0, 0, projectile: true);
        var sprite = line.Renderer.Sprite!;
        Assert.Equal("lane-1", sprite.Name);
        Assert.Equal(new Vector2(0, 0.5f), sprite.Pivot);
        // Without a fill time it is full from its first frame, the whole length from its start.
        _t.Frame();
        Assert.Equal(new Vector2(6, 0.625f), line.Renderer.Size);
    }

    [Fact]
    public void Attack_colours_are_the_loaded_libraries_read_live_and_the_clients_own_before_one_is_loaded()
    {
        OwnContext.Get().Libraries.Color = null;
        // Taken while no library is loaded and kept to the end, so the later assertions pass only
        // if its properties look the library up on each read.
        var colors = LibraryIndicatorColors.Instance;
        Assert.Equal(DefaultIndicatorColors.Instance.HostileColor, colors.HostileColor);
        Assert.Equal(DefaultIndicatorColors.Instance.IndicatorAlpha, colors.IndicatorAlpha);

        // The seven colours all differ, so two swapped properties would be noticed.
        var loaded = new ColorLibrary
        {
            SelfColor = new Vector4(0.1f, 0.2f, 0.3f, 1),
            IndifferentColor = new Vector4(0.2f, 0.2f, 0.2f, 1),
            HostileColor = new Vector4(0.9f, 0.5f, 0.4f, 1),
            HostileEffectColor = new Vector4(0.6f, 0, 0.6f, 1),
            BenefitialColor = new Vector4(0, 0.8f, 0, 1),
            AlteringColor = new Vector4(0.8f, 0.8f, 0, 1),
            TrueDamageColor = new Vector4(1, 1, 1, 1),
            IndicatorAlpha = 0.4f,
        };
        OwnContext.Get().Libraries.Color = loaded;
        // The library holds float vectors and the indicators use Rgba, so the expected side is
        // converted first. Both lists must keep the same order.
        Assert.Equal(
            new[] { loaded.SelfColor, loaded.IndifferentColor, loaded.HostileColor, loaded.HostileEffectColor, loaded.BenefitialColor, loaded.AlteringColor, loaded.TrueDamageColor }.Select(Rgba.FromVector),
            [colors.SelfColor, colors.IndifferentColor, colors.HostileColor, colors.HostileEffectColor, colors.BenefitialColor, colors.AlteringColor, colors.TrueDamageColor]);
        Assert.Equal(0.4f, colors.IndicatorAlpha);

        // A library loaded again shows at once.
        OwnContext.Get().Libraries.Color = new ColorLibrary { HostileColor = new Vector4(0, 0, 1, 1) };
        Assert.Equal(new Rgba(0, 0, 255), colors.HostileColor);
    }
}
