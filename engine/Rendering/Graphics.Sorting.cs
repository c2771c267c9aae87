using System.Numerics;
using Quarn.Engine.Platform;

namespace Quarn.Engine.Rendering;

// Gathering what a camera sees, culled by its bounds, and ordering it by one packed key per item.
public sealed partial class Graphics
{
    private ulong[] _keys = new ulong[1024];
    private int[] _order = new int[1024];
    private long[] _tieSequences = new long[64];
    private PackedQuad[] _packed = new PackedQuad[1024];
    private int _packedCount;

    /// <summary>
    /// Puts the gathered items in draw order into <see cref="_order"/>. Without sorting groups the packed keys are
    /// sorted as plain integers, with the item indices alongside; equal keys are then put in creation order.
    /// </summary>
    private void SortItems(int n, bool grouped)
    {
        var order = _order.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }
        if (grouped)
        {
            // Groups compare on two levels: the general comparison (a cached delegate, so nothing is boxed).
            new Span<DrawItem>(_items, 0, n).Sort(DrawItemOrder.Comparison);
            return;
        }
        var keys = _keys.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = _items[i].Key;
        }
        keys.Sort(order);
        for (int start = 0; start < n;)
        {
            int end = start + 1;
            while (end < n && keys[end] == keys[start])
            {
                end++;
            }
            if (end - start > 1)
            {
                SortBySequence(order[start..end]);
            }
            start = end;
        }
    }

    private void SortBySequence(Span<int> run)
    {
        if (_tieSequences.Length < run.Length)
        {
            _tieSequences = new long[Math.Max(run.Length, _tieSequences.Length * 2)];
        }
        var seq = _tieSequences.AsSpan(0, run.Length);
        for (int i = 0; i < run.Length; i++)
        {
            seq[i] = _items[run[i]].Sequence;
        }
        seq.Sort(run);
    }

    private int Gather(Camera cam, in Matrix4x4 worldToClip, out bool grouped)
    {
        if (_items.Length < _renderables.Count)
        {
            _items = new DrawItem[Math.Max(_renderables.Count, _items.Length * 2)];
        }
        if (_keys.Length < _renderables.Count)
        {
            _keys = new ulong[_items.Length];
            _order = new int[_items.Length];
        }
        if (_packed.Length < _renderables.Count)
        {
            _packed = new PackedQuad[_items.Length];
        }
        _packedCount = 0;
        grouped = false;
        Vector3 camPos = cam.Object.WorldPosition;
        Vector3 axis = cam.SortAxis ?? cam.Object.Forward;
        bool custom = cam.SortAxis.HasValue;
        uint mask = cam.CullingMask;
        // Bounds are tested in clip space, which is exact for the affine projections 2D cameras use.
        bool cull = worldToClip.M14 == 0 && worldToClip.M24 == 0 && worldToClip.M34 == 0 && worldToClip.M44 == 1;
        var layers = SortingLayers;
        int hierarchy = HierarchyVersion;
        int n = 0;
        for (int i = 0; i < _renderables.Count; i++)
        {
            var r = _renderables[i];
            var obj = r.Object;
            if ((mask & (1u << obj.Layer)) == 0)
            {
                continue;
            }
            Vector3 min = default, max = default;
            bool bounded = cull && r.TryGetBounds(out min, out max);
            if (bounded && !InClip(worldToClip, min, max))
            {
                continue;
            }
            Vector3 p = r.SortPosition;
            float depth = custom ? Vector3.Dot(p, axis) : Vector3.Dot(p - camPos, axis);
            ref var item = ref _items[n++];
            item.Renderer = r;
            item.Key = SortKey(r.LayerOrder(layers), r.SortingOrder, depth);
            item.Sequence = r.Sequence;
            // Simple quads are packed now, in registry order, so the draw pass reads one array instead of renderers.
            if (r.TryPack(ref _packed[_packedCount], bounded))
            {
                item.Packed = _packedCount++;
            }
            else
            {
                item.Packed = -1;
            }
            var group = r.OutermostGroup(hierarchy);
            if (group != null)
            {
                Vector3 gp = group.Object.WorldPosition;
                float gd = custom ? Vector3.Dot(gp, axis) : Vector3.Dot(gp - camPos, axis);
                item.GroupKey = SortKey(group.LayerOrder(layers), group.SortingOrder, gd);
                item.GroupSequence = group.Sequence;
                grouped = true;
            }
            else
            {
                item.GroupKey = item.Key;
                item.GroupSequence = item.Sequence;
            }
        }
        return n;
    }

    private static bool InClip(in Matrix4x4 m, Vector3 min, Vector3 max)
    {
        Vector3 c = (min + max) * 0.5f, e = (max - min) * 0.5f;
        float cx = (c.X * m.M11) + (c.Y * m.M21) + (c.Z * m.M31) + m.M41;
        float cy = (c.X * m.M12) + (c.Y * m.M22) + (c.Z * m.M32) + m.M42;
        float ex = MathF.Abs(e.X * m.M11) + MathF.Abs(e.Y * m.M21) + MathF.Abs(e.Z * m.M31);
        float ey = MathF.Abs(e.X * m.M12) + MathF.Abs(e.Y * m.M22) + MathF.Abs(e.Z * m.M32);
        // NaN bounds compare false both ways and are kept: better drawn than lost.
        return !(MathF.Abs(cx) - ex > 1f) && !(MathF.Abs(cy) - ey > 1f);
    }

    /// <summary>
    /// Layer (8 bits), order in layer (16 bits, clamped), then depth with the farther first (32 bits), packed so
    /// that one comparison of unsigned integers gives the draw order; creation breaks the remaining ties.
    /// </summary>
    internal static ulong SortKey(int layer, int order, float depth)
    {
        ulong l = (ulong)Math.Clamp(layer, 0, 255);
        ulong o = (ulong)(Math.Clamp(order, short.MinValue, short.MaxValue) - short.MinValue);
        if (float.IsNaN(depth))
        {
            depth = 0;
        }
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        // Floats as unsigned integers in their numeric order, then reversed: farther (larger) first.
        uint ordered = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        return (l << 56) | (o << 40) | ((ulong)~ordered << 8);
    }
    private void SortCameras()
    {
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && (_cameras[j].Depth > c.Depth || (_cameras[j].Depth == c.Depth && _cameras[j].Sequence > c.Sequence)))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void SortLayers()
    {
        for (int i = 1; i < _layers.Count; i++)
        {
            var c = _layers[i];
            int j = i - 1;
            while (j >= 0 && _layers[j].ScreenOrder > c.ScreenOrder)
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = c;
        }
    }

    private struct DrawItem
    {
        public Renderable Renderer;
        public ulong GroupKey;
        public long GroupSequence;
        public ulong Key;
        public long Sequence;

        /// <summary>The index of the renderer's packed quad, or -1 when it draws itself.</summary>
        public int Packed;
    }

    private static class DrawItemOrder
    {
        public static readonly Comparison<DrawItem> Comparison = Compare;

        private static int Compare(DrawItem a, DrawItem b)
        {
            if (a.GroupKey != b.GroupKey)
            {
                return a.GroupKey < b.GroupKey ? -1 : 1;
            }
            if (a.GroupSequence != b.GroupSequence)
            {
                return a.GroupSequence < b.GroupSequence ? -1 : 1;
            }
            if (a.Key != b.Key)
            {
                return a.Key < b.Key ? -1 : 1;
            }
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
