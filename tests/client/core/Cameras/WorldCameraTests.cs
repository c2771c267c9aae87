/*
 * Checks the arithmetic of WorldCamera and ObliqueCamera on a headless runtime, against values
 * worked out by hand. The constructor puts the runtime into the current client context and keeps
 * its platform, through which tests set the screen size. Make sizes the screen, then builds a
 * camera object at depth -10. Tests of camera state run a frame before they read the projection,
 * viewport or globals, while the pixel scale is tested as a plain static call.
 */
using System.Numerics;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Cameras;

public sealed class WorldCameraTests : CoreTestBase
{
    private readonly HeadlessRuntime _core = new();
    private readonly HeadlessPlatform _platform;

    public WorldCameraTests()
    {
        ClientContext.Current.Runtime = _core.Runtime;
        _platform = (HeadlessPlatform)_core.Runtime.Platform;
    }

    /// <summary>
    /// The shared context lets go of the runtime before the runtime is disposed, so nothing can
    /// reach a disposed runtime through it; the base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        ClientContext.Current.Runtime = null;
        _core.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The depth of -10 matters to callers: the projection test expects it back as the 10 in M24,
    /// and the position test expects Z to stay -10.
    /// </summary>
    private (WorldCamera World, Camera Camera) Make(int width, int height)
    {
        _platform.ScreenWidth = width;
        _platform.ScreenHeight = height;
        var obj = _core.Runtime.Scene.CreateObject("camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        var camera = obj.Add<Camera>();
        return (obj.Add<WorldCamera>(), camera);
    }

    /// <summary>
    /// On square screens at Normal the ratio to the 200 reference is easy to follow: 500 gives 2.5
    /// and rounds down to 2, 700 gives 3.5 and rounds up to 4. A 100 pixel screen gives 0.5, which
    /// would round to 0, so the expected 1 shows a lower bound of one.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, RelativeScale.Normal, 8)]
    [InlineData(1920, 1080, RelativeScale.Large, 6)]
    [InlineData(1920, 1080, RelativeScale.Small, 11)]
    [InlineData(200, 200, RelativeScale.Normal, 1)]
    [InlineData(100, 100, RelativeScale.Normal, 1)]
    [InlineData(200, 200, RelativeScale.Large, 1)]
    [InlineData(200, 200, RelativeScale.Small, 2)]
    [InlineData(500, 500, RelativeScale.Normal, 2)]
    [InlineData(700, 700, RelativeScale.Normal, 4)]
    public void Pixel_scale_is_whole_and_rounds_halves_to_even(int w, int h, RelativeScale scale, int k) =>
        Assert.Equal(k, WorldCamera.PixelScale(w, h, new Vector2(200, 200), scale));

    /// <summary>
    /// The size is height / (2 × scale × 8), at 8 pixels to a world unit: 1080 / (2 × 8 × 8) =
    /// 8.4375, and 200 / (2 × 1 × 8) = 12.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 8.4375f)]
    [InlineData(200, 200, 12.5f)]
    public void Orthographic_size_is_half_the_even_height_over_the_scaled_pixels(int w, int h, float size)
    {
        var (_, camera) = Make(w, h);
        _core.Frame();
        Assert.Equal(size, camera.OrthographicSize);
        Assert.Equal(Vector3.UnitY, camera.SortAxis);
    }

    /// <summary>
    /// Each side of 1921 × 1081 loses one pixel to become even, and that one pixel times the render
    /// scale of 0.5 gives the published 0.5.
    /// </summary>
    [Fact]
    public void Odd_screen_draws_even_rows_and_publishes_the_lost_pixel_times_the_render_scale()
    {
        var (_, camera) = Make(1921, 1081);
        _core.Runtime.Graphics.RenderScale = 0.5f;
        _core.Frame();
        Assert.Equal(new RectInt(0, 0, 1920, 1080), camera.PixelViewport);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), _core.Runtime.Graphics.Globals.GetVector(WorldCamera.CameraOffsetGlobal));
    }

    [Fact]
    public void Projection_is_the_shear_matrix_lifting_depth_toward_the_camera_up_the_screen()
    {
        var (_, camera) = Make(200, 200);
        _core.Frame();
        // A 200 × 200 screen gives a half height of 12.5, and being square it has the same half
        // width, so M11 equals M22.
        float s = 12.5f, n = camera.Near, f = camera.Far;
        var p = camera.Projection;
        Assert.Equal(2f / (2 * s), p.M11, 6);
        Assert.Equal(2f / (2 * s), p.M22, 6);
        // The shear adds view depth to height. The ground lies at view depth -10, so M23
        // contributes -10 / s and M24 cancels it with +10 / s.
        Assert.Equal(1f / s, p.M23, 6);
        Assert.Equal(10f / s, p.M24, 6);
        Assert.Equal(-2f / (f - n), p.M33, 6);
        Assert.Equal(-(f + n) / (f - n), p.M34, 6);
        Assert.Equal(1f, p.M44);
        Assert.Equal(0f, p.M12 + p.M13 + p.M14 + p.M21 + p.M31 + p.M32 + p.M41 + p.M42 + p.M43);

        // A point at depth 0 lands where a plain orthographic camera puts it; one unit toward the camera lifts it a unit.
        var ground = camera.WorldToScreenPoint(new Vector3(2, 3, 0));
        var raised = camera.WorldToScreenPoint(new Vector3(2, 3, -1));
        // The screen centre is 100 and a unit is 8 pixels, so (2, 3) lands at (116, 124) and the
        // raised point at height 132.
        Assert.Equal(100 + 2 * 8, ground.X, 3);
        Assert.Equal(100 + 3 * 8, ground.Y, 3);
        Assert.Equal(ground.Y + 8, raised.Y, 3);
    }

    [Fact]
    public void No_reference_keeps_the_projection_and_the_mouse_at_the_centre_is_the_camera()
    {
        var (world, camera) = Make(640, 480);
        // One zero component is enough to switch the custom projection off, which leaves the
        // camera's own size of 5 in force.
        world.ReferenceResolution = new Vector2(0, 200);
        _core.Frame();
        Assert.Null(camera.CustomProjection);
        Assert.Equal(5f, camera.OrthographicSize);

        world.ReferenceResolution = new Vector2(200, 200);
        world.SnapPosition = true;
        // Both coordinates fall on whole pixels at 8 pixels to a unit (3.5 × 8 = 28), so snapping
        // must leave them unchanged and the comparison can be exact.
        world.WorldPosition = new Vector2(3.5f, -2);
        _core.Input.MoveMouse(320, 240);
        _core.Frame();
        Assert.Equal(new Vector3(3.5f, -2, -10), camera.Object.WorldPosition);
        Assert.Equal(world.WorldPosition, world.GetWorldPositionOfMouse());
    }

    /// <summary>
    /// Four frames leave the counter at 2, so the later ones did not apply the matrix again.
    /// Changing the size raises it to 3, and one more frame without a change keeps it there.
    /// </summary>
    [Fact]
    public void Oblique_applies_at_enable_and_twice_after_then_only_on_change()
    {
        _platform.ScreenWidth = 400;
        _platform.ScreenHeight = 200;
        var obj = _core.Runtime.Scene.CreateObject("oblique");
        var camera = obj.Add<Camera>();
        camera.OrthographicSize = 4;
        var oblique = obj.Add<ObliqueCamera>();
        _core.Frames(4);
        Assert.Equal(2, oblique.Applied);
        var p = camera.Projection;
        // The angle is -45 degrees in radians, so sine and cosine differ in sign and M13 and M23
        // both come out near -0.088 at size 4.
        float theta = 45f * -0.017453292f;
        Assert.Equal(0.5f / 4 * MathF.Sin(theta), p.M13, 6);
        Assert.Equal(-(0.5f / 4) * MathF.Cos(theta), p.M23, 6);
        // The 400 × 200 screen has an aspect of 2, so size 4 makes the view 2 × 4 × 2 = 16 units
        // wide.
        Assert.Equal(2f / 16, p.M11, 6);

        camera.OrthographicSize = 8;
        _core.Frame();
        Assert.Equal(3, oblique.Applied);
        Assert.Equal(-(0.5f / 8) * MathF.Cos(theta), camera.Projection.M23, 6);
        _core.Frame();
        Assert.Equal(3, oblique.Applied);
    }
}
