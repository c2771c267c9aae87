/*
 * Pins the geometry that MeshUtils builds: arcs, tiled grids, tinted copies, sprite-mapped copies
 * and the rotation direction. Arc meshes are cached per spread and shared between callers, so
 * several tests check that deriving a copy leaves its source without colours. Vertex order,
 * winding and texture coordinates are asserted by index, so reordering vertices in the builder
 * breaks these tests even if the shape looks the same.
 */
using System.Numerics;
using Quarn.Client.Core.Meshes;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Meshes;

public sealed class MeshUtilsTests
{
    /// <summary>
    /// The mesh is a strip of inner and outer vertex pairs closed by one tip, so triangles are
    /// always vertices minus 2. A spread of 10 gives the same 9 vertices as 90, which shows a lower
    /// limit on the number of segments.
    /// </summary>
    [Theory]
    [InlineData(90, 9, 7)]
    [InlineData(360, 19, 17)]
    [InlineData(10, 9, 7)]
    [InlineData(252, 13, 11)]
    public void Arc_has_two_rims_narrowing_to_a_point(int spread, int vertices, int triangles)
    {
        var mesh = MeshUtils.CreateArcMesh(spread);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.Indices.Length);
        Assert.Equal(spread + " Arc", mesh.Name);
        Assert.Equal(new Vector3(0.35f, 0, 0), mesh.Positions[0]);
        Assert.Equal(new Vector3(1, 0, 0), mesh.Positions[1]);
        Assert.Equal(new Vector2(1, 0.5f), mesh.Uv0[^1]);
        // Steps along the arc, with the tip as the last: 9 vertices give 5, that is four pairs and
        // the tip. One step moves U by 1/n, here 0.2, as checked on vertex 2 below.
        int n = (vertices + 1) / 2;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float radius = new Vector2(mesh.Positions[i].X, mesh.Positions[i].Y).Length();
            // Even indices lie on the inner rim and odd ones on the outer. The last index is even
            // as well, yet the tip sits on the outer radius, with V halfway at 0.5.
            bool outer = i % 2 == 1 || i == mesh.VertexCount - 1;
            Assert.Equal(outer ? 1f : 0.35f, radius, 4);
            Assert.Equal(outer ? (i == mesh.VertexCount - 1 ? 0.5f : 1f) : 0f, mesh.Uv0[i].Y);
        }
        // Clockwise: the far end lies at -spread degrees in the usual counter-clockwise sense.
        float far = spread * MathF.PI / 180f;
        Assert.Equal(MathF.Cos(far), mesh.Positions[^1].X, 4);
        Assert.Equal(-MathF.Sin(far), mesh.Positions[^1].Y, 4);
        Assert.Equal(1f / n, mesh.Uv0[2].X, 5);
        Assert.Equal([2, 1, 0, 3, 2, 1], mesh.Indices[..6]);
        // The strip ends on the tip: with 9 vertices the last triangle is 8, 7, 6.
        Assert.Equal([vertices - 1, vertices - 2, vertices - 3], mesh.Indices[^3..]);
    }

    /// <summary>
    /// Callers asking for the same spread share one mesh object, so changing it in place would show
    /// up for each of them.
    /// </summary>
    [Fact]
    public void Arc_is_made_once_per_spread()
    {
        Assert.Same(MeshUtils.CreateArcMesh(120), MeshUtils.CreateArcMesh(120));
        Assert.NotSame(MeshUtils.CreateArcMesh(120), MeshUtils.CreateArcMesh(121));
    }

    [Fact]
    public void Tiled_two_by_three_has_cells_row_by_row()
    {
        var none = new Vector2(0.25f, 0.75f);
        var mesh = MeshUtils.CreateTiled(2, 3, none);
        // 2 × 3 cells with four vertices and two triangles each: 6 × 4 = 24 vertices and 6 × 6 =
        // 36 indices. Cells share no vertices.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.Indices.Length);
        // Cell (1, 2) is quad 5: vertices 20 to 23, its corners in order around the cell.
        Assert.Equal([new(1, 2, 0), new(2, 2, 0), new(2, 3, 0), new(1, 3, 0)], mesh.Positions[20..24]);
        // Quad 5 starts at index 5 × 6 = 30 and at vertex 5 × 4 = 20.
        Assert.Equal([20, 23, 22, 22, 21, 20], mesh.Indices[30..36]);
        Assert.All(mesh.Uv0, uv => Assert.Equal(none, uv));
        var padded = MeshUtils.CreateTiledVertices(2, 3, 0.01f);
        // Padding pushes each corner outward from its own cell. Vertex 22 is the third corner of
        // cell (1, 2), so (2, 3) becomes (2.01, 3.01).
        Assert.Equal(new Vector3(-0.01f, -0.01f, 0), padded[0]);
        Assert.Equal(new Vector3(2.01f, 3.01f, 0), padded[22]);
        // A zero or negative size gives empty arrays instead of an exception.
        Assert.Empty(MeshUtils.CreateTiled(0, 4, none).Positions);
        Assert.Empty(MeshUtils.CreateTiledIndices(-1, 4));
    }

    [Fact]
    public void Time_and_colors_copy_the_shape_with_one_colour_and_stamp()
    {
        var source = MeshUtils.CreateArcMesh(90);
        var color = new Rgba(10, 20, 30, 40);
        var copy = MeshUtils.ApplyTimeAndColors(source, color, 12.5f);
        Assert.NotSame(source, copy);
        Assert.Equal("90 Arc", copy.Name);
        Assert.Equal(source.Positions, copy.Positions);
        Assert.Equal(source.Indices, copy.Indices);
        Assert.Equal(source.Uv0, copy.Uv0);
        Assert.All(copy.Colors, c => Assert.Equal(color, c));
        // The time stamp travels in X of the second UV channel, one equal value per vertex, and Y
        // stays 0.
        Assert.All(copy.Uv1, t => Assert.Equal(new Vector2(12.5f, 0), t));
        Assert.Equal(source.VertexCount, copy.Uv1.Length);
        Assert.Empty(source.Colors);
    }

    [Fact]
    public void Time_and_colors_written_into_an_earlier_copy_reuse_its_buffers_for_the_same_shape_and_take_a_new_shape_whole()
    {
        var narrow = MeshUtils.CreateArcMesh(90);
        var copy = MeshUtils.ApplyTimeAndColors(narrow, new Rgba(1, 2, 3, 4), 1f);
        // The array and the version are remembered before the refill. Same array with a higher
        // version means the data was overwritten in place and still flagged as changed.
        var colors = copy.Colors;
        int version = copy.Version;

        Assert.Same(copy, MeshUtils.ApplyTimeAndColors(narrow, new Rgba(9, 9, 9, 9), 2f, copy));
        Assert.Same(colors, copy.Colors);
        Assert.True(copy.Version > version, "the refill was not marked as a change");
        Assert.All(copy.Colors, c => Assert.Equal(new Rgba(9, 9, 9, 9), c));
        Assert.All(copy.Uv1, t => Assert.Equal(new Vector2(2f, 0), t));

        var wide = MeshUtils.CreateArcMesh(300);
        Assert.Same(copy, MeshUtils.ApplyTimeAndColors(wide, Rgba.White, 3f, copy));
        Assert.Equal("300 Arc", copy.Name);
        // The copy takes the position and index arrays of the cached arc by reference, so writing
        // into them would alter the arc as well.
        Assert.Same(wide.Positions, copy.Positions);
        Assert.Same(wide.Indices, copy.Indices);
        Assert.Equal(wide.VertexCount, copy.Colors.Length);
        Assert.Equal(wide.VertexCount, copy.Uv1.Length);
        // The cached arcs themselves stay without colours.
        Assert.Empty(narrow.Colors);
        Assert.Empty(wide.Colors);
    }

    [Fact]
    public void Map_uvs_to_sprite_fits_coordinates_into_the_sprite_rectangle()
    {
        // Gives the test its own client context before the runtime is created.
        OwnContext.Get();
        using var t = new HeadlessRuntime();
        var texture = t.Runtime.Graphics.CreateTexture(64, 32, TextureFormat.Rgba32);
        // In a 64 × 32 texture this rectangle spans U from 16/64 = 0.25 to 24/64 = 0.375, and V
        // from 8/32 = 0.25 to 12/32 = 0.375. A coordinate of 0.5 therefore lands at 0.25 + 0.5 ×
        // 0.125 = 0.3125.
        var sprite = new Sprite(texture, new RectF(16, 8, 8, 4), name: "gem");
        var source = MeshUtils.CreateTiled(1, 1, Vector2.Zero);
        source.SetUv0([new(0, 0), new(1, 0), new(1, 1), new(0.5f, 0.5f)]);
        var copy = MeshUtils.MapUvsToSprite(source, sprite);
        Assert.Equal("gem-m", copy.Name);
        Assert.Equal([new(0.25f, 0.25f), new(0.375f, 0.25f), new(0.375f, 0.375f), new(0.3125f, 0.3125f)], copy.Uv0);
        Assert.Equal(source.Positions, copy.Positions);
    }

    /// <summary>
    /// The rows are in degrees but RotateVector takes radians. Results are compared to five
    /// decimals because the cosine of a float π/2 is not exactly 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 90, 0, -1)]
    [InlineData(0, 1, 90, 1, 0)]
    [InlineData(1, 0, 180, -1, 0)]
    public void Rotate_vector_turns_clockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = MeshUtils.RotateVector(new Vector2(x, y), degrees * MathF.PI / 180f);
        Assert.Equal(ex, r.X, 5);
        Assert.Equal(ey, r.Y, 5);
    }
}
