using System.Numerics;
using System.Runtime.InteropServices;

namespace Quarn.Engine.Rendering;

public sealed partial class DrawContext
{
    /// <summary>
    /// Runs of several meshes merged into world-space buffers, kept while the same meshes come again. Buffers of
    /// runs no longer drawn leave the device but are kept for the next new run (a view that pans meets a new set of chunks now and
    /// then), so merging again allocates nothing once they are large enough.
    /// </summary>
    private sealed class MergedMeshes(Graphics graphics)
    {
        private const int SpareEntries = 16;

        // A run is kept this many frames after it was last drawn (see Sweep).
        private const int KeptFrames = 3;

        private readonly Dictionary<ulong, Entry> _entries = new(2 * SpareEntries);
        private readonly List<ulong> _stale = new(2 * SpareEntries);
        private readonly List<Entry> _spare = new(SpareEntries);

        // Entries kept made, drawn and spare together, and the streams any run has carried: stocked entries carry
        // them all, so a run at a new place finds one with room for what it brings.
        private int _stocked;
        private bool _uv0Seen, _colorsSeen, _uv1Seen, _uv2Seen;

        // The most room a run has needed, kept across frames: buffers made or replaced take it, so a later run at
        // another place fits whichever spare it is given instead of each spare growing in turn.
        private int _room = 64;
        private int _indexRoom = 64;

        public sealed class Entry
        {
            public int Key;
            public int Version;
            public long LastUsed;
            public int VertexCount;
            public int IndexCount;
            public bool HasUv0;
            public bool HasColors;
            public bool HasUv1;
            public bool HasUv2;
            public Vector3[] Positions = [];
            public Vector2[] Uv0 = [];
            public Rgba[] Colors = [];
            public Vector2[] Uv1 = [];
            public Vector4[] Uv2 = [];
            public int[] Indices = [];

            public MeshStreams Streams => new(Positions.AsSpan(0, VertexCount), Uv0.AsSpan(0, HasUv0 ? VertexCount : 0),
                Colors.AsSpan(0, HasColors ? VertexCount : 0), Uv1.AsSpan(0, HasUv1 ? VertexCount : 0),
                Uv2.AsSpan(0, HasUv2 ? VertexCount : 0), Indices.AsSpan(0, IndexCount));
        }

        public Entry Get(ReadOnlySpan<PendingMesh> meshes, Material? material, long frame)
        {
            ulong h = 14695981039346656037UL;
            for (int i = 0; i < meshes.Length; i++)
            {
                ref readonly var p = ref meshes[i];
                h = Add(h, (uint)p.Mesh.Id);
                h = Add(h, (uint)p.Mesh.Version);
                var world = MemoryMarshal.Cast<Matrix4x4, uint>(new ReadOnlySpan<Matrix4x4>(in p.World));
                for (int k = 0; k < world.Length; k++)
                {
                    h = Add(h, world[k]);
                }
            }
            if (material is { HasTiling: true })
            {
                h = Add(h, (uint)HashCode.Combine(material.TextureScale, material.TextureOffset));
            }
            if (!_entries.TryGetValue(h, out var e))
            {
                e = Build(meshes, material);
                _entries[h] = e;
            }
            e.LastUsed = frame;
            return e;
        }

        private static ulong Add(ulong h, uint word) => (h ^ word) * 1099511628211UL;

        /// <summary>
        /// Raises the room to hold runs of up to <paramref name="vertices"/> corners and <paramref name="indices"/>
        /// indices, and keeps enough entries made for <paramref name="runs"/> runs drawn at once, each at a new place
        /// in every frame it is kept: the kept buffers come up to the room now, so a run at a new place fits
        /// whichever it is given and none is made in the middle of play.
        /// </summary>
        public void Reserve(int runs, int vertices, int indices)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(runs);
            ArgumentOutOfRangeException.ThrowIfNegative(vertices);
            ArgumentOutOfRangeException.ThrowIfNegative(indices);
            _room = Math.Max(_room, RoomFor(vertices));
            _indexRoom = Math.Max(_indexRoom, RoomFor(indices));
            // A run at a new place in every frame has its merges of the frames kept, of the frame about to be swept
            // out and of the frame being drawn, at once.
            _stocked = Math.Max(_stocked, Math.Min(runs * (KeptFrames + 2), SpareEntries));
            Stock();
        }

        /// <summary>Every entry brought up to the room with the streams runs carry, and spares made up to the stock.</summary>
        private void Stock()
        {
            foreach (var e in _entries.Values)
            {
                Raise(e);
            }
            foreach (var e in _spare)
            {
                Raise(e);
            }
            while (_entries.Count + _spare.Count < _stocked)
            {
                var e = new Entry { Key = Mesh.NewDeviceKey() };
                Raise(e);
                _spare.Add(e);
            }
        }

        /// <summary>An entry's streams, those it carries and those runs have brought, brought up to the room.</summary>
        private void Raise(Entry e) => Raise(e, _uv0Seen, _colorsSeen, _uv1Seen, _uv2Seen);

        /// <summary>An entry's streams up to the room: those it carries and those named; the others stay empty.</summary>
        private void Raise(Entry e, bool uv0, bool colors, bool uv1, bool uv2)
        {
            int room = _room;
            Fit(ref e.Positions, room, room);
            Fit(ref e.Indices, _indexRoom, _indexRoom);
            Fit(ref e.Uv0, uv0 || e.Uv0.Length > 0 ? room : 0, room);
            Fit(ref e.Colors, colors || e.Colors.Length > 0 ? room : 0, room);
            Fit(ref e.Uv1, uv1 || e.Uv1.Length > 0 ? room : 0, room);
            Fit(ref e.Uv2, uv2 || e.Uv2.Length > 0 ? room : 0, room);
        }

        private Entry Build(ReadOnlySpan<PendingMesh> meshes, Material? material)
        {
            int vertices = 0, indices = 0;
            bool uv0 = false, colors = false, uv1 = false, uv2 = false;
            foreach (var p in meshes)
            {
                vertices += p.Mesh.VertexCount;
                indices += p.Mesh.Indices.Length;
                uv0 |= p.Mesh.Uv0.Length > 0;
                colors |= p.Mesh.Colors.Length > 0;
                uv1 |= p.Mesh.Uv1.Length > 0;
                uv2 |= p.Mesh.Uv2.Length > 0;
            }
            if (_stocked > 0 && ((uv0 && !_uv0Seen) || (colors && !_colorsSeen) || (uv1 && !_uv1Seen) || (uv2 && !_uv2Seen)))
            {
                // A stream no run brought before: the stocked entries take it too, now rather than one by one later.
                (_uv0Seen, _colorsSeen, _uv1Seen, _uv2Seen) = (_uv0Seen || uv0, _colorsSeen || colors, _uv1Seen || uv1, _uv2Seen || uv2);
                Stock();
            }
            var e = TakeSpare(vertices, indices) ?? new Entry { Key = Mesh.NewDeviceKey() };
            // Powers of two: the runs of a panning view come in a few sizes, so the spare buffers soon fit them all.
            _room = Math.Max(_room, RoomFor(vertices));
            _indexRoom = Math.Max(_indexRoom, RoomFor(indices));
            // Once one stream of an entry is too short, all it holds come up to the room together: growing only the
            // short one would leave the others to be replaced one by one by later runs. Streams the entry never
            // carried stay empty until a run brings them.
            bool grow = e.Positions.Length < vertices || e.Indices.Length < indices ||
                (uv0 && e.Uv0.Length < vertices) || (colors && e.Colors.Length < vertices) ||
                (uv1 && e.Uv1.Length < vertices) || (uv2 && e.Uv2.Length < vertices);
            if (grow)
            {
                Raise(e, uv0, colors, uv1, uv2);
            }
            (e.VertexCount, e.IndexCount, e.HasUv0, e.HasColors, e.HasUv1, e.HasUv2) = (vertices, indices, uv0, colors, uv1, uv2);
            // The device holds what it was last sent under the key: new contents are a new version.
            e.Version++;
            int vb = 0, ib = 0;
            foreach (var p in meshes)
            {
                var m = p.Mesh;
                int n = m.VertexCount;
                for (int i = 0; i < n; i++)
                {
                    e.Positions[vb + i] = Vector3.Transform(m.Positions[i], p.World);
                    if (uv0)
                    {
                        Vector2 u = i < m.Uv0.Length ? m.Uv0[i] : default;
                        e.Uv0[vb + i] = material is { HasTiling: true } ? Tile(material, u) : u;
                    }
                    if (colors)
                    {
                        e.Colors[vb + i] = i < m.Colors.Length ? m.Colors[i] : Rgba.White;
                    }
                    if (uv1)
                    {
                        e.Uv1[vb + i] = i < m.Uv1.Length ? m.Uv1[i] : default;
                    }
                    if (uv2)
                    {
                        e.Uv2[vb + i] = i < m.Uv2.Length ? m.Uv2[i] : default;
                    }
                }
                var idx = m.Indices;
                for (int i = 0; i < idx.Length; i++)
                {
                    e.Indices[ib + i] = vb + idx[i];
                }
                vb += n;
                ib += idx.Length;
            }
            return e;
        }

        public void Sweep(long frame)
        {
            foreach (var (key, e) in _entries)
            {
                // Kept a few frames: a camera that alternates between two views does not rebuild at every frame.
                if (frame - e.LastUsed > KeptFrames)
                {
                    _stale.Add(key);
                }
            }
            foreach (ulong key in _stale)
            {
                if (_entries.Remove(key, out var e))
                {
                    // The device's copy goes; the managed buffers wait for the next run to merge.
                    graphics.Backend.ReleaseMesh(e.Key);
                    if (_spare.Count < SpareEntries)
                    {
                        _spare.Add(e);
                    }
                }
            }
            _stale.Clear();
        }

        private static int RoomFor(int count) => count <= 64 ? 64 : (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)count), Array.MaxLength);

        private Entry? TakeSpare(int vertices, int indices)
        {
            int best = -1, largest = -1;
            for (int i = 0; i < _spare.Count; i++)
            {
                var e = _spare[i];
                if (e.Positions.Length >= vertices && e.Indices.Length >= indices &&
                    (best < 0 || e.Positions.Length < _spare[best].Positions.Length))
                {
                    best = i;
                }
                if (largest < 0 || e.Positions.Length > _spare[largest].Positions.Length)
                {
                    largest = i;
                }
            }
            // None fits: the largest grows (its buffers are replaced), rather than a new entry joining the spares
            // and a small one being dropped, which would leave the spares too small for ever.
            best = best >= 0 ? best : largest;
            if (best < 0)
            {
                return null;
            }
            var taken = _spare[best];
            _spare.RemoveAt(best);
            return taken;
        }

        /// <summary>Bytes of buffers the runs have taken so far.</summary>
        public long GrownBytes { get; private set; }

        private void Fit<T>(ref T[] array, int needed, int room)
        {
            if (array.Length < needed)
            {
                array = new T[room];
                GrownBytes += (long)room * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
            }
        }
    }
}
