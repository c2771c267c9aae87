using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Gizmos;
using Quarn.Client.Core.Pools;
using Quarn.Engine;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Factories;

/// <summary>
/// The pools and registries behind the object, map and effect factories of one client, kept by its context: a test
/// with a context of its own starts with none and leaves nothing behind.
/// </summary>
public sealed class FactoryState
{
    internal Dictionary<Type, GameObjectPool> Pools { get; } = [];

    internal Dictionary<string, GameObjectPool> NamedPools { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, Type> KindsByName { get; } = new(StringComparer.Ordinal);

    /// <summary>The engine each kind's pool was made in.</summary>
    internal Dictionary<Type, Runtime> PoolRuntimes { get; } = [];

    internal Dictionary<WorldObjectType, GameObjectPool> MapPools { get; } = [];

    internal Dictionary<WeatherType, Type> WeatherKinds { get; } = [];

    /// <summary>Where the gizmos of each gizmo type come from, when not the object factory; index 0 is no type.</summary>
    internal Func<GizmoType, Gizmo?>?[] GizmoSources { get; } = new Func<GizmoType, Gizmo?>?[6];

    /// <summary>Forgets every pool and registration, as at start-up.</summary>
    internal void Clear()
    {
        Pools.Clear();
        NamedPools.Clear();
        KindsByName.Clear();
        PoolRuntimes.Clear();
        MapPools.Clear();
        WeatherKinds.Clear();
    }
}
