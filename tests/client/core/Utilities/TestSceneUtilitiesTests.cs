using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Testing;

namespace Quarn.Client.Core.Utilities;

/// <summary>The generation menu's parameters and the two visual test components.</summary>
public sealed class TestSceneUtilitiesTests : IDisposable
{
    // Made first: everything below reaches the client's services, and they are this test's own.
    private readonly ClientContext _context = OwnContext.Get();
    private readonly HeadlessRuntime _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("250", "0.5", 250, 0.5f)]
    [InlineData(" 12 ", "-3", 12, -3f)]
    [InlineData("", "", 1000, 1f)]
    [InlineData("12.5", "abc", 1000, 1f)]
    [InlineData("99999999999", "1e40", 1000, 1f)]
    [InlineData("-4", "NaN", -4, 1f)]
    public void The_menu_copies_its_fields_into_the_generator_with_defaults_for_what_does_not_parse(string points, string land, int count, float value)
    {
        var obj = _t.Runtime.Scene.CreateObject("menu");
        var menu = obj.Add<GenerationMenu>();
        menu.Generator = obj.Add<Generator>();
        menu.PointCountInput = _t.Runtime.Scene.CreateObject("points").Add<InputField>();
        menu.LandValueInput = _t.Runtime.Scene.CreateObject("land").Add<InputField>();
        menu.PointCountInput.Text = points;
        menu.LandValueInput.Text = land;

        foreach (Action act in new Action[] { menu.Generate, menu.Relax, menu.OnChange })
        {
            menu.Generator.PointCount = 7;
            menu.Generator.LandValue = 7f;
            act();
            Assert.Equal((count, value), (menu.Generator.PointCount, menu.Generator.LandValue));
        }
    }

    [Fact]
    public void The_flag_keeps_its_first_piece_still_and_swings_the_last_fully()
    {
        var flag = _t.Runtime.Scene.CreateObject("flag");
        flag.WorldPosition = new Vector3(10, 20, 3);
        for (int i = 0; i < 3; i++)
        {
            flag.CreateChild("piece" + i);
        }
        var test = flag.Add<FlagTest>();
        Assert.Equal(3, test.FlagComponents.Count);

        test.Place(5f);
        var p = test.FlagComponents.Select(static c => c.WorldPosition).ToArray();
        Assert.Equal(new Vector3(10, 20, 3), p[0]);
        // Piece 1 swings at half the depth of piece 2, each a second later in the wave.
        static float Wave(float t) => MathF.Sin(t) + (3 * MathF.Sin(3 * t));
        Assert.Equal(new Vector3(10.125f, 20 + (0.5f * Wave(4f)), 3), p[1]);
        Assert.Equal(new Vector3(10.25f, 20 + Wave(3f), 3), p[2]);

        // With a greater dampening the swing is capped at its share; a lone piece never moves.
        test.MaxDampening = 2f;
        test.Place(5f);
        Assert.Equal(20 + (0.5f * Wave(3f)), test.FlagComponents[2].WorldPosition.Y, 5);
        var lone = _t.Runtime.Scene.CreateObject("lone");
        lone.CreateChild("only");
        var single = lone.Add<FlagTest>();
        single.Place(1.3f);
        Assert.Equal(Vector3.Zero, single.FlagComponents[0].WorldPosition);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Projections() => new()
    {
        // Above the middle of the segment: the distance is to the foot.
        { new(0, 0), new(4, 0), new(2, 0.5f), new(2, 0), new(0, 0.5f) },
        // Before A and past B: the distance is to the nearer end.
        { new(0, 0), new(4, 0), new(-2, 0), new(-2, 0), new(-2, 0) },
        { new(0, 0), new(4, 0), new(5, 0.5f), new(5, 0), new(1, 0.5f) },
        // A and B at one x: measured along the segment all the same.
        { new(1, 0), new(1, 4), new(1.5f, 2), new(1, 2), new(0.5f, 0) },
        // A and B at one place: the segment is that point.
        { new(1, 1), new(1, 1), new(2, 1), new(1, 1), new(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Projection_finds_the_foot_and_the_distance_to_the_segment(Vector2 a, Vector2 b, Vector2 c, Vector2 foot, Vector2 distance)
    {
        var (f, d) = Vec2ProjectTest.Measure(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y), new Vec2(c.X, c.Y));
        Assert.Equal((foot.X, foot.Y), (f.X, f.Y));
        Assert.Equal((distance.X, distance.Y), (d.X, d.Y));
    }

    [Fact]
    public void Projection_scene_places_d_and_colours_c_every_late_frame()
    {
        var scene = _t.Runtime.Scene;
        var test = scene.CreateObject("test").Add<Vec2ProjectTest>();
        test.A = scene.CreateObject("a");
        test.B = scene.CreateObject("b");
        test.C = scene.CreateObject("c");
        test.D = scene.CreateObject("d");
        test.CRenderer = test.C.Add<SpriteRenderer>();
        test.B.WorldPosition = new Vector3(4, 0, 5);
        test.C.WorldPosition = new Vector3(3, 0.9f, 2);
        _t.Frame();
        Assert.Equal(new Vector3(3, 0, 0), test.D.WorldPosition);
        Assert.Equal(Vec2ProjectTest.Near, test.CRenderer.Color);

        test.C.WorldPosition = new Vector3(3, 1.1f, 2);
        _t.Frame();
        Assert.Equal(Vec2ProjectTest.Far, test.CRenderer.Color);
    }
}
