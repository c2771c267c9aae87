/*
 * Checks the conversions between the engine's vector types and Ixen's own. Components differ in
 * size and sign, so a swapped, dropped or negated one would fail.
 */
using System.Drawing;
using System.Numerics;
using Ixen.Game.Shared;

namespace Ixen.Game.Tests.Geometry;

public class ConversionsTests
{
    [Fact]
    public void Vectors_convert_component_for_component()
    {
        Assert.Equal(new Point(3, -4), Conversions.ToEngine(new Int2(3, -4)));
        Assert.Equal(new Vector2(1.5f, -2f), Conversions.ToEngine(new Vec2(1.5f, -2f)));
        Assert.Equal(new Vector3(1.5f, -2f, 7f), Conversions.ToEngine(new Vec3(1.5f, -2f, 7f)));
        Assert.Equal(new Int2(3, -4), Conversions.ToIxen(new Point(3, -4)));
        Assert.Equal(new Vec2(1.5f, -2f), Conversions.ToIxen(new Vector2(1.5f, -2f)));
    }
}
