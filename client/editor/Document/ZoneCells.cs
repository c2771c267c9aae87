namespace MapEditor.Document;

/// <summary>
/// The zones one cell belongs to when it belongs to more than one: a map file may hold zones that overlap (nested
/// camera zones), and a save must give each of them back every cell. The zones are kept oldest first, so the
/// newest is on top: it is the one the view shows, a click opens and a brush replaces. Immutable; equal by its
/// zones, so a stroke that writes the same set again changes nothing.
/// </summary>
public sealed class ZoneStack : IEquatable<ZoneStack>
{
    private readonly ZonePointGroup[] _zones;

    private ZoneStack(ZonePointGroup[] zones) => _zones = zones;

    public IReadOnlyList<ZonePointGroup> Zones => _zones;

    public ZonePointGroup Top => _zones[^1];

    public bool Equals(ZoneStack? other) => other is not null && _zones.AsSpan().SequenceEqual(other._zones);

    public override bool Equals(object? obj) => obj is ZoneStack other && Equals(other);

    public override int GetHashCode()
    {
        var hash = default(HashCode);
        foreach (ZonePointGroup zone in _zones)
        {
            hash.Add(zone);
        }

        return hash.ToHashCode();
    }

    /// <summary>A cell's value for these zones: none, the one zone itself, or a stack of two or more.</summary>
    internal static object? Of(List<ZonePointGroup> zones)
    {
        zones.Sort(static (l, r) => l.Sequence.CompareTo(r.Sequence));
        return zones.Count switch
        {
            0 => null,
            1 => zones[0],
            _ => new ZoneStack([.. zones]),
        };
    }
}

/// <summary>Reading and changing a zone layer's cell value, which is nothing, one zone or a <see cref="ZoneStack"/>.</summary>
public static class ZoneCells
{
    /// <summary>The zone on top of the cell: the one shown and edited.</summary>
    public static ZonePointGroup? Top(object? value) => value switch
    {
        ZonePointGroup zone => zone,
        ZoneStack stack => stack.Top,
        _ => null,
    };

    /// <summary>Every zone of the cell, oldest first.</summary>
    public static IReadOnlyList<ZonePointGroup> All(object? value) => value switch
    {
        ZonePointGroup zone => [zone],
        ZoneStack stack => stack.Zones,
        _ => [],
    };

    public static bool Contains(object? value, ZonePointGroup zone) => value switch
    {
        ZonePointGroup one => ReferenceEquals(one, zone),
        ZoneStack stack => stack.Zones.Contains(zone),
        _ => false,
    };

    /// <summary>The cell with <paramref name="zone"/> added (as it is, when it already holds it).</summary>
    public static object With(object? value, ZonePointGroup zone)
    {
        if (Contains(value, zone))
        {
            return value!;
        }

        var zones = new List<ZonePointGroup>(All(value)) { zone };
        return ZoneStack.Of(zones)!;
    }

    /// <summary>The cell with its top zone given to <paramref name="zone"/>; the zones beneath keep the cell.</summary>
    public static object Painted(object? value, ZonePointGroup zone)
    {
        if (Contains(value, zone))
        {
            return value!;
        }

        var zones = new List<ZonePointGroup>(All(value));
        if (zones.Count > 0)
        {
            zones.Remove(Top(value)!);
        }

        zones.Add(zone);
        return ZoneStack.Of(zones)!;
    }

    /// <summary>The cell without its top zone; null once no zone is left.</summary>
    public static object? WithoutTop(object? value)
    {
        if (value is not ZoneStack stack)
        {
            return null;
        }

        var zones = new List<ZonePointGroup>(stack.Zones);
        zones.RemoveAt(zones.Count - 1);
        return ZoneStack.Of(zones);
    }
}
