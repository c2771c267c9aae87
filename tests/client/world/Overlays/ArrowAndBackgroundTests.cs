/*
 * Covers two things drawn around the game view: the arrow that points along the movement input,
 * and the background quad that follows the camera. The arrow tests feed a hand-set Stick through a
 * ControlManager and read the shaft and circle that the indicator lays out. The background tests
 * call SetViewport directly to check quad and scroll against worked numbers, then let a frame do
 * the same from a real camera. All of them share one EffectRuntime, which supplies the scene,
 * graphics and world.
 */
using System.Numerics;
using Quarn.Client.Core.Input;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Fixtures;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Overlays;

public sealed class ArrowAndBackgroundTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each gets its own
    /// runtime, released by Dispose.
    /// </summary>
    private readonly EffectRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// An input whose state the test sets by hand; it always counts as active in the hierarchy and
    /// never as aiming.
    /// </summary>
    private sealed class Stick : IControlInput
    {
        public bool Active { get; set; }

        public bool ActiveInHeirarchy => true;

        public bool Aiming => false;

        public float Angle { get; set; }

        public float Magnitude { get; set; }
    }

    /// <summary>
    /// Compares to three decimals, since the positions come from single-precision sines and
    /// cosines.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    /// <summary>
    /// The last three values are the circle's x and y and the shaft's angle in degrees. In the
    /// second row the length is 0.5 · 0.3 · 10 = 1.5 and the angle a quarter turn, so the circle
    /// sits at (0, 1.5).
    /// </summary>
    [Theory]
    // magnitude, angle, camera half height → circle, shaft angle in degrees, shaft length
    [InlineData(1f, 0f, 10f, 3f, 0f, 0f)]
    [InlineData(0.5f, MathF.PI / 2, 10f, 0f, 1.5f, 90f)]
    [InlineData(1f, MathF.PI, 5f, -1.5f, 0f, 180f)]
    [InlineData(1f, MathF.PI * 1.5f, 20f, 0f, -6f, 270f)]
    public void The_arrow_reaches_three_tenths_of_the_cameras_half_height_along_the_input(float magnitude, float angle, float size, float x, float y, float degrees)
    {
        var stick = new Stick { Active = true, Magnitude = magnitude, Angle = angle };
        using var control = new ControlManager(_t.World, [stick], []);
        var camera = _t.Runtime.Scene.CreateObject("camera").Add<Camera>();
        camera.OrthographicSize = size;
        var arrow = _t.Runtime.Scene.CreateObject("arrow").Add<MovementAngleIndicator>();
        arrow.Shaft = arrow.Object.CreateChild("shaft");
        // A thickness other than 1 shows that only the shaft's x scale is replaced by the length.
        arrow.Shaft.LocalScale = new Vector3(1, 0.25f, 1);
        arrow.Circle = arrow.Object.CreateChild("circle");
        arrow.Camera = camera;
        arrow.ControlManager = control;
        arrow.OptionOn = true;
        var target = _t.Runtime.Scene.CreateObject("hero").Add<TestMapObject>();
        // Setting the target lays the arrow out at once. No frame is run before the checks, so
        // everything else must be assigned earlier.
        arrow.SetTarget(target);
        float length = magnitude * 0.3f * size;
        Near(new Vector3(x, y, 0), arrow.Circle.LocalPosition);
        // The shaft is stretched about its middle, so it sits halfway to the circle to reach from
        // the centre to it.
        Near(new Vector3(x / 2, y / 2, 0), arrow.Shaft.LocalPosition);
        Near(new Vector3(length, 0.25f, 1), arrow.Shaft.LocalScale);
        // Angles may come back negative: -90 is read as 270. The small margin keeps a rounding
        // error just below 0 from turning into 360.
        Assert.Equal(degrees, arrow.Shaft.LocalEulerAngles.Z < -0.01f ? arrow.Shaft.LocalEulerAngles.Z + 360 : arrow.Shaft.LocalEulerAngles.Z, 2);
        Assert.True(arrow.Shaft.ActiveSelf && arrow.Circle.ActiveSelf);
    }

    [Fact]
    public void The_arrow_hides_without_input_with_its_option_off_and_without_a_target()
    {
        // The magnitude is already 1, so it is the missing activity that hides the arrow.
        var stick = new Stick { Active = false, Magnitude = 1 };
        using var control = new ControlManager(_t.World, [stick], []);
        var arrow = _t.Runtime.Scene.CreateObject("arrow").Add<MovementAngleIndicator>();
        arrow.Shaft = arrow.Object.CreateChild("shaft");
        arrow.Circle = arrow.Object.CreateChild("circle");
        arrow.ControlManager = control;
        arrow.OptionOn = true;
        arrow.SetTarget(_t.Runtime.Scene.CreateObject("hero").Add<TestMapObject>());
        // With a target but no input the arrow's own object stays on and only its two parts are
        // hidden, so it can still react in later frames.
        Assert.True(arrow.Object.ActiveSelf);
        Assert.False(arrow.Shaft.ActiveSelf || arrow.Circle.ActiveSelf);

        stick.Active = true;
        _t.Frame();
        Assert.True(arrow.Shaft.ActiveSelf && arrow.Circle.ActiveSelf);
        arrow.OptionOn = false;
        _t.Frame();
        Assert.False(arrow.Shaft.ActiveSelf || arrow.Circle.ActiveSelf);

        // Losing the target switches off the whole object immediately, without waiting for a
        // frame.
        arrow.SetTarget(null);
        Assert.False(arrow.Object.ActiveSelf);
    }

    [Fact]
    public void The_background_covers_the_view_with_a_unit_to_spare_and_scrolls_its_texture_with_the_camera_and_time()
    {
        var background = _t.Runtime.Scene.CreateObject("background").Add<Background>();
        // The shader writes the offset into its colour so that the uniform is really used. The
        // texture's sides differ, which gives x and y different scales.
        var material = new Material(_t.Runtime.Graphics.CompileShader("sea", null, "#version 330\nuniform vec2 _UvOffset;\nout vec4 c;\nvoid main() { c = vec4(_UvOffset, 0, 1); }"), "sea")
        {
            MainTexture = _t.Runtime.Graphics.CreateTexture(16, 32, TextureFormat.Rgba32, new byte[16 * 32 * 4], "sea"),
        };
        background.Renderer.Material = material;
        background.SetViewport(new Vector2(10, 4), 5, 1920, 1080, 2);
        // Half the view's width is 5 · 1920 / 1080, about 8.889, and the spare unit makes it
        // 9.889; the height goes from 5 to 6 in the same way.
        float ex = (5 * 1920 / 1080f) + 1;
        Near(new Vector3(10, 4, 0), background.Viewport.Centre);
        Near(new Vector3(ex, 6, 0), background.Viewport.Extents);
        var positions = background.Mesh.Positions;
        Near(new Vector3(-ex, -6, 0), positions[0]);
        Near(new Vector3(ex, -6, 0), positions[1]);
        Near(new Vector3(ex, 6, 0), positions[2]);
        Near(new Vector3(-ex, 6, 0), positions[3]);

        // k = 8 / (16, 32) = (0.5, 0.25); O = (10, 4) + (1, 1) · 2 = (12, 6); C = (−6, 1.5), of which the
        // repeating texture shows the fraction (0, 0.5); h = (ex / 2, 1.5) around it.
        var uv = background.Mesh.Uv0;
        float hx = ex / 2;
        Assert.Equal(new[] { new Vector2(-hx, -1.5f), new Vector2(hx, -1.5f), new Vector2(hx, 1.5f), new Vector2(-hx, 1.5f) }, uv, new NearVectors());
        Assert.Equal(new Vector2(0, 0.5f), background.UvOffset, new NearVectors());
        var pushed = material.GetVector(Background.UvOffsetProperty);
        Assert.Equal(background.UvOffset, new Vector2(pushed.X, pushed.Y), new NearVectors());

        // Half the parallax and no drift: the texture moves half as far as the camera, and the quad stays as it was.
        int version = background.Mesh.Version;
        background.Parallax = 0.5f;
        background.ScrollSpeed = Vector2.Zero;
        background.SetViewport(new Vector2(10, 4), 5, 1920, 1080, 2);
        // The camera counts half: (5, 2) times k is (2.5, 0.5). With x negated as above, the
        // fractions are (0.5, 0.5).
        Assert.Equal(new Vector2(0.5f, 0.5f), background.UvOffset, new NearVectors());
        Assert.Equal(version, background.Mesh.Version);
        Assert.Equal([0, 1, 2, 2, 3, 0], background.Mesh.Indices);

        // Panning the camera moves the scroll alone; a taller view rebuilds the quad.
        background.SetViewport(new Vector2(13.5f, -2), 5, 1920, 1080, 3);
        Assert.Equal(version, background.Mesh.Version);
        // Half the camera is (6.75, -1), times k (3.375, -0.25). The fraction of -3.375 is 0.625
        // and that of -0.25 is 0.75. The later time adds nothing because the scroll speed is zero.
        Assert.Equal(new Vector2(0.625f, 0.75f), background.UvOffset, new NearVectors());
        background.SetViewport(new Vector2(13.5f, -2), 7, 1920, 1080, 3);
        Assert.NotEqual(version, background.Mesh.Version);
        // The half height grows by 2, so the upper right corner rises from 6 to 8 and moves out by
        // 2 · 1920 / 1080.
        Near(new Vector3(ex, 8, 0) + new Vector3(2 * 1920 / 1080f, 0, 0), background.Mesh.Positions[2]);
    }

    [Fact]
    public void The_background_moves_to_the_camera_and_keeps_its_depth_each_frame()
    {
        var camera = _t.Runtime.Scene.CreateObject("camera").Add<Camera>();
        camera.OrthographicSize = 4;
        camera.Object.WorldPosition = new Vector3(7, -3, -10);
        var background = _t.Runtime.Scene.CreateObject("background").Add<Background>();
        // The depth differs from the camera's -10, so copying the camera's whole position would be
        // noticed.
        background.Object.WorldPosition = new Vector3(0, 0, 50);
        background.GameCamera = camera;
        _t.Frame();
        Near(new Vector3(7, -3, 50), background.Object.WorldPosition);
        Near(new Vector3(7, -3, 0), background.Viewport.Centre);
        Assert.Equal(5, background.Viewport.Extents.Y, 3);
    }

    private sealed class NearVectors : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) < 1e-3f;

        /// <summary>
        /// Vectors that count as near have no common hash, so all get the same one and Equals alone
        /// decides.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
