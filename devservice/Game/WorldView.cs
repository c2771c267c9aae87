using Ixen.Game.Shared;
using Quarn.Model.Simulation;
using Quarn.Model.Simulation.Components;

namespace Quarn.DevService.Game;

// The world's spatial index: view-radius cells over the map, so that a batch, an enemy looking for a target and a
// shot looking for a player walk what is near rather than everything in the world. Candidates come back in the
// order of the tables they index, so every answer is the one a walk of the whole table gives.
internal sealed class WorldView(ServerWorld world) : WorldSystem(world)
{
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
}
