/*
 * Checks how a component's pixel position, quarter turns, flips and layer become a transform and a
 * drawing order. The first test pins the rotation and the pixel correction that goes with it; the
 * other two pass whole components to PositionComponentFromData, once for a SpriteRenderer and once
 * for an AnimationRunner. Both targets must agree on the scale of 0.125 world units a pixel and on
 * the depth taken from the layer.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine.Rendering;
using Quarn.Model.Files.Animation;
using Quarn.Testing;

namespace Quarn.Client.Core.Animation;

public sealed class ComponentPlacementTests
{
    /// <summary>
    /// Each quarter turn adds 90 degrees and each of the two flips 180, wrapped into 0 to 270: 5
    /// turns give 90, -1 gives 270, and both flips together cancel out.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0f, 0, 0)]
    [InlineData(1, false, false, 90f, 1, 0)]
    [InlineData(0, true, false, 180f, 0, 1)]
    [InlineData(1, false, true, 270f, 0, 0)]
    [InlineData(2, false, false, 180f, 1, 1)]
    [InlineData(3, false, false, 270f, 0, 1)]
    [InlineData(5, false, false, 90f, 1, 0)]
    [InlineData(-1, false, false, 270f, 0, 1)]
    [InlineData(1, true, true, 90f, 1, 0)]
    public void Rotation_and_pixel_corrections(int quarterTurns, bool flipped, bool bodyFlipped, float r, int cx, int cy)
    {
        Assert.Equal(r, ComponentAnimationDataExtensions.GetWeaponRotation(quarterTurns, flipped, bodyFlipped));
        // The cx column leaves out the pixel that a flipped body takes off, so the row with 270
        // degrees and a flipped body expects (-1, 0).
        Assert.Equal((cx - (bodyFlipped ? 1 : 0), cy), ComponentAnimationDataExtensions.GetWeaponOffset(r, flipped, bodyFlipped));
    }

    [Fact]
    public void A_component_drawn_by_a_renderer_sits_at_its_pixels_in_world_units_in_front_by_its_layer()
    {
        OwnContext.Get();
        using var t = new HeadlessRuntime();
        var renderer = t.Runtime.Scene.CreateObject("weapon").Add<SpriteRenderer>();
        renderer.PositionComponentFromData(new AnimationComponentData(3, 5, 2, false, 1, AnimationComponentType.Weapon), bodyFlipped: false, layerOrder: 3);
        // The order is the component's layer times layerOrder, 2 * 3 = 6. A higher order gives a
        // more negative z, and the same small depth is added to y.
        Assert.Equal(6, renderer.SortingOrder);
        Assert.False(renderer.FlipX);
        Assert.Equal(-0.0026f, ComponentAnimationDataExtensions.LayerDepth(6), 6);
        var p = renderer.Object.LocalPosition;
        Assert.Equal((3 + 1) * 0.125f, p.X, 6);
        Assert.Equal((5 * 0.125f) - 0.0026f, p.Y, 6);
        Assert.Equal(-0.0026f, p.Z, 6);
        Assert.Equal(90f, renderer.Object.LocalEulerAngles.Z, 3);

        // The renderer is used again, so the second call has to overwrite what the first left. A
        // layer of -1 makes the order -1 * 2 = -2, which puts z on the positive side, behind.
        renderer.PositionComponentFromData(new AnimationComponentData(3, 5, -1, false, 0, AnimationComponentType.Head), bodyFlipped: true, layerOrder: 2);
        Assert.Equal(-2, renderer.SortingOrder);
        Assert.True(renderer.FlipX);
        // cx 1 less b 1, and x mirrored.
        Assert.Equal((1 - 1 - 3) * 0.125f, renderer.Object.LocalPosition.X, 6);
        Assert.Equal(0.0012f, renderer.Object.LocalPosition.Z, 6);
        Assert.Equal(0f, ComponentAnimationDataExtensions.LayerDepth(0));
    }

    [Fact]
    public void A_component_drawn_by_a_runner_takes_the_layer_and_the_facing()
    {
        OwnContext.Get();
        using var t = new HeadlessRuntime();
        var obj = t.Runtime.Scene.CreateObject("head");
        var rig = obj.Add<RecordingRig>();
        var runner = obj.Add<AnimationRunner>();
        runner.SetSwitch(new AnimationSwitch("s", [new AnimationLoop("still", false, false, -1, AnimationPhase.Still, [new AnimationFrame(0, 0, 8, 8, 4, 0, 100, null)])]));
        runner.PositionComponentFromData(new AnimationComponentData(1, 2, 1, true, 0, AnimationComponentType.Head), bodyFlipped: false, layerOrder: 4);
        // The layer, 1 * 4, reaches the rig before a frame has run.
        Assert.Equal(4, rig.Layer);
        t.Frame();
        Assert.True(runner.Flipped);
        // The component has no quarter turns; the 180 degrees come from its flip alone, and they
        // bring the one-pixel correction that makes y 2 + 1 = 3 below.
        Assert.Equal(180f, obj.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(0.125f, (3 * 0.125f) + ComponentAnimationDataExtensions.LayerDepth(4), ComponentAnimationDataExtensions.LayerDepth(4)), obj.LocalPosition);
    }
}
