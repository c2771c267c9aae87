using Quarn.Content.Generation;
using Quarn.Content.Tests.Support;
using Quarn.Model.Files.Map;
using Quarn.Model.Files.Map.Chunks;

namespace Quarn.Content.Tests;

/// <summary>The committed maps' camera zones keep the view on the map, wherever the player stands.</summary>
public sealed class CameraZoneTests
{
    // The largest 16:9 view at the world's whole-number pixel scales from 720 lines up is under 36 × 20 tiles.
    private const float ViewWidth = 36, ViewHeight = 20;

    [Theory]
    [InlineData("hub.map")]
    [InlineData("wilds.map")]
    public void Every_tile_has_a_camera_zone_away_from_the_rim_one_whose_reach_stays_on_the_map_and_holds_the_view(string name)
    {
        MapFile map;
        using (FileStream s = File.OpenRead(Path.Combine(Repository.Data, name)))
        {
            map = MapFile.Read(s);
        }
        var size = map.Header!.ContentSize;
        var offset = map.Header.ContentCoords;
        Assert.True(size.X >= ViewWidth && size.Y >= ViewHeight, $"{name} is smaller than the view");

        // As the client fills them: each zone's bounding rectangle in file order, a later zone winning; no-camera
        // points (and their four neighbours) have none.
        var zoneOf = new (int X0, int Y0, int X1, int Y1, string Label)?[size.X, size.Y];
        foreach (ZoneChunk zone in map.Chunks!.OfType<ZoneChunk>())
        {
            var points = zone.Points.Select(p => (X: p.Coordinates.X - offset.X, Y: p.Coordinates.Y - offset.Y)).ToList();
            if (zone.Label == "no-camera")
            {
                foreach (var (x, y) in points)
                {
                    foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        if (x + dx >= 0 && y + dy >= 0 && x + dx < size.X && y + dy < size.Y)
                        {
                            zoneOf[x + dx, y + dy] = null;
                        }
                    }
                }
                continue;
            }
            if (!zone.Label.StartsWith("camera-", StringComparison.Ordinal) || points.Count == 0)
            {
                continue;
            }
            var bounds = (points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X) + 1, points.Max(p => p.Y) + 1, zone.Label);
            for (int y = bounds.Item2; y < bounds.Item4; y++)
            {
                for (int x = bounds.Item1; x < bounds.Item3; x++)
                {
                    if (x >= 0 && y >= 0 && x < size.X && y < size.Y)
                    {
                        zoneOf[x, y] = bounds;
                    }
                }
            }
        }

        var faults = new SortedSet<string>(StringComparer.Ordinal);
        for (int y = 0; y < size.Y; y++)
        {
            for (int x = 0; x < size.X; x++)
            {
                if (zoneOf[x, y] is not { } z)
                {
                    faults.Add($"tile ({x}, {y}) lies in no camera zone, so the view there is free to leave the map");
                    continue;
                }
                // A zone holds its own tiles, so within a margin of the edge no zone can keep the view wholly on the map.
                bool rim = x < Maps.CameraMarginSide || x >= size.X - Maps.CameraMarginSide
                    || y < Maps.CameraMarginBelow || y >= size.Y - Maps.CameraMarginAbove;
                if (rim)
                {
                    continue;
                }
                // The view may reach this far past the zone: beyond the map it shows the background.
                float left = z.X0 - Maps.CameraMarginSide, right = z.X1 + Maps.CameraMarginSide;
                float bottom = z.Y0 - Maps.CameraMarginBelow, top = z.Y1 + Maps.CameraMarginAbove;
                if (left < 0 || bottom < 0 || right > size.X || top > size.Y)
                {
                    faults.Add($"{z.Label} lets the view past the map's edge");
                }
                if (right - left < ViewWidth || top - bottom < ViewHeight)
                {
                    faults.Add($"{z.Label} is too small for the view, which then sits fixed on it");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{name}: {string.Join("; ", faults.Take(8))}");
    }
}
