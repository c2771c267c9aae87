using Ixen.Game.Shared;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;

namespace Quarn.DevService.Game;

// The world's spatial index: view-radius cells over the map, so that a batch, an enemy looking for a target and a
// shot looking for a player walk what is near rather than everything in the world. Candidates come back in the
// order of the tables they index, so every answer is the one a walk of the whole table gives.
internal sealed class WorldView(ServerWorld world) : WorldSystem(world)
{
    /// <summary>How much nearer, in tiles, an entity the viewer knows already counts when the nearest are chosen.</summary>
    public const float KnownBonus = 2f;

    /// <summary>Tiles a player may move between the players' index and a query made later in the same step.</summary>
    public const float MoveSlack = 2f;

    private SpatialGrid? _entityGrid;
    private SpatialGrid? _playerGrid;
    private readonly List<int> _nearPlayers = [];
    private long _entityGridVersion = -1;
    private long _version;
    private float _maxPlayerRadius;

    // Half the view radius: a view then covers five cells by five, a square little larger than its circle.
    private SpatialGrid EntityGrid => _entityGrid ??= new SpatialGrid(Map.Width, Map.Height, Options.ViewRadius / 2f);

    private SpatialGrid PlayerGrid => _playerGrid ??= new SpatialGrid(Map.Width, Map.Height, Options.ViewRadius / 2f);

    /// <summary>Fills the entities' index if the world changed since; batches may then be written side by side.</summary>
    public void PrepareView()
    {
        if (_entityGridVersion != _version)
        {
            IndexEntities();
        }
    }

    /// <summary>
    /// Indices into <see cref="ServerWorld.Entities"/> of every entity <paramref name="viewer"/> might see, ascending: those in
    /// the cells its view radius touches and those whose audience it belongs to, in <paramref name="scratch"/>, which
    /// is the caller's. Valid until the world changes. Only reads the world once <see cref="PrepareView"/> has run.
    /// </summary>
    public ReadOnlySpan<int> InViewCandidates(ServerEntity viewer, ViewScratch scratch)
    {
        PrepareView();
        List<int> near = scratch.Near;
        EntityGrid.Query(viewer.Position, Options.ViewRadius, near, sort: false);
        near.AddRange(viewer.AudienceOf);
        int words = (Entities.Count + 63) >> 6;
        if (near.Count * 16 < words)
        {
            // Few candidates in a large table: sorting them is cheaper than reading a mark per entity.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(near).Sort();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(near);
        }

        // Into the table's order by marks, one bit per entity, read back word by word.
        if (scratch.Marks.Length < words)
        {
            scratch.Marks = new ulong[Math.Max(words, scratch.Marks.Length * 2)];
        }

        Span<ulong> marks = scratch.Marks.AsSpan(0, words);
        foreach (int i in near)
        {
            marks[i >> 6] |= 1UL << (i & 63);
        }

        near.Clear();
        for (int w = 0; w < marks.Length; w++)
        {
            for (ulong m = marks[w]; m != 0; m &= m - 1)
            {
                near.Add((w << 6) + System.Numerics.BitOperations.TrailingZeroCount(m));
            }

            marks[w] = 0;
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(near);
    }

    /// <summary>
    /// What <paramref name="viewer"/> is told of this step, into <paramref name="scratch"/>: the indices into
    /// <see cref="ServerWorld.Entities"/> ascending in <see cref="ViewScratch.Send"/> and their ids, the viewer's own
    /// included, in <see cref="ViewScratch.Selected"/>. The entities whose audience it belongs to always; of the others
    /// within the view radius the nearest <see cref="GameServerOptions.MaxInView"/>, one it already knows counted as
    /// <see cref="KnownBonus"/> tiles nearer, so that the set does not flicker at its edge. Only reads the world.
    /// </summary>
    public void Interest(ServerEntity viewer, HashSet<uint> known, ViewScratch scratch)
    {
        scratch.Send.Clear();
        scratch.Selected.Clear();
        scratch.Selected.Add(viewer.Id);
        ReadOnlySpan<int> candidates = InViewCandidates(viewer, scratch);
        if (scratch.Keys.Length < candidates.Length)
        {
            scratch.Keys = new float[Math.Max(candidates.Length, scratch.Keys.Length * 2)];
            scratch.Sorted = new float[scratch.Keys.Length];
        }

        float radius = Options.ViewRadius;
        Span<float> keys = scratch.Keys.AsSpan(0, candidates.Length);
        int eligible = 0;
        for (int c = 0; c < candidates.Length; c++)
        {
            ServerEntity entity = Entities[candidates[c]];
            float key = float.PositiveInfinity;
            if (!ReferenceEquals(entity, viewer) && ReferenceEquals(Find(entity.Id), entity))
            {
                if (entity.Audience is { } audience)
                {
                    key = audience.Contains(viewer) ? -1f : float.PositiveInfinity;
                }
                else
                {
                    float sqr = (entity.Position - viewer.Position).SqrMagnitude;
                    key = sqr > radius * radius ? float.PositiveInfinity
                        : known.Contains(entity.Id) ? Math.Max(0f, MathF.Sqrt(sqr) - KnownBonus) : MathF.Sqrt(sqr);
                }
            }

            keys[c] = key;
            eligible += float.IsPositiveInfinity(key) ? 0 : 1;
        }

        int max = Math.Max(0, Options.MaxInView);
        float threshold = float.PositiveInfinity;
        if (eligible > max)
        {
            // The max-th smallest key: a sort of the eligible keys' copy, small and allocation-free.
            Span<float> sorted = scratch.Sorted.AsSpan(0, eligible);
            int n = 0;
            foreach (float key in keys)
            {
                if (!float.IsPositiveInfinity(key))
                {
                    sorted[n++] = key;
                }
            }

            sorted.Sort();
            threshold = max == 0 ? float.NegativeInfinity : sorted[max - 1];
        }

        int taken = 0;
        for (int c = 0; c < candidates.Length; c++)
        {
            float key = keys[c];
            if (float.IsPositiveInfinity(key) || key > threshold || (key == threshold && taken >= max))
            {
                continue;
            }

            taken++;
            scratch.Send.Add(candidates[c]);
            scratch.Selected.Add(Entities[candidates[c]].Id);
        }
    }

    /// <summary>Something in the world moved, came or went: the entities' index is filled again when next asked.</summary>
    public void Changed() => _version++;

    // Entities seen only by their audience (a party, a trade) stand nowhere: each member lists them instead.
    private void IndexEntities()
    {
        SpatialGrid grid = EntityGrid;
        grid.Clear(Entities.Count);
        for (int i = 0; i < Entities.Count; i++)
        {
            Entities[i].AudienceOf.Clear();
        }

        for (int i = 0; i < Entities.Count; i++)
        {
            ServerEntity entity = Entities[i];
            if (entity.Audience is { } audience)
            {
                foreach (ServerEntity member in audience)
                {
                    member.AudienceOf.Add(i);
                }
            }
            else
            {
                grid.Add(i, entity.Position);
            }
        }

        _entityGridVersion = _version;
    }

    /// <summary>Fills the players' index from where their characters stand now.</summary>
    public void IndexPlayers()
    {
        SpatialGrid grid = PlayerGrid;
        grid.Clear(Players.Count);
        _maxPlayerRadius = 0f;
        for (int i = 0; i < Players.Count; i++)
        {
            if (Players[i].Player is { } player)
            {
                grid.Add(i, player.Position);
                _maxPlayerRadius = Math.Max(_maxPlayerRadius, player.Definition.Radius);
            }
        }
    }

    /// <summary>Indices into the players of those that may stand within <paramref name="range"/>, ascending.</summary>
    public ReadOnlySpan<int> PlayersNear(Vec2 position, float range)
    {
        PlayerGrid.Query(position, range, _nearPlayers);
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_nearPlayers);
    }

    /// <summary>How far from its place now an attack may touch a player this step.</summary>
    public float AttackReach(ref LiveAttack attack, uint delta) =>
        attack.AttackDescriptor.Radius + (attack.GetLastCoordinates(delta) - attack.GetCoordinates(delta)).Magnitude + _maxPlayerRadius + 1f;
}

/// <summary>What one batch's view query works in: its candidates and their marks, one set per client.</summary>
internal sealed class ViewScratch
{
    public List<int> Near { get; } = new(64);

    public ulong[] Marks { get; set; } = new ulong[16];

    /// <summary>Each candidate's distance as the interest counts it; grown, never shrunk.</summary>
    public float[] Keys { get; set; } = new float[64];

    public float[] Sorted { get; set; } = new float[64];

    /// <summary>The indices of the entities sent this step, ascending.</summary>
    public List<int> Send { get; } = new(64);

    /// <summary>The ids of the entities sent this step, the viewer's own included.</summary>
    public HashSet<uint> Selected { get; } = new(128);
}
