/*
 * Holds a two-level table, source type to destination type to Mapping, which AutoMapper searches
 * with the runtime types of its two objects. The Map overloads all end in the one that takes a
 * formatter. The table is a plain Dictionary without a lock, so registration must be finished
 * before other threads look pairs up.
 */
namespace Brindlecraft.Common.Mapper;

/// <summary>Registers pairs of types to map between.</summary>
public interface IMappingConfiguration
{
    IMappingConfiguration Map(Type sourceType, Type destinationType);

    IMappingConfiguration Map(Type sourceType, Type destinationType, MappingFormatter? formatter);
}

/// <summary>Groups registrations.</summary>
public interface IMappingSchema
{
    IMappingConfiguration Configure(IMappingConfiguration configuration);
}

/// <summary>The registered pairs, by source type and destination type. Filled before mappers use it.</summary>
public class MappingConfiguration : IMappingConfiguration
{
    private readonly Dictionary<Type, Dictionary<Type, Mapping>> _mappings = [];

    public IMappingConfiguration Map(Type sourceType, Type destinationType) => Map(sourceType, destinationType, null);

    /// <summary>Registers the pair, replacing an earlier registration of it.</summary>
    public IMappingConfiguration Map(Type sourceType, Type destinationType, MappingFormatter? formatter)
    {
        // Built before the table is touched, so a null type or clashing member names throw with an
        // earlier registration intact.
        var mapping = new Mapping(sourceType, destinationType, formatter);
        if (!_mappings.TryGetValue(sourceType, out Dictionary<Type, Mapping>? byDestination))
        {
            byDestination = [];
            _mappings[sourceType] = byDestination;
        }

        byDestination[destinationType] = mapping;
        return this;
    }

    /// <summary>
    /// The callback fills the formatter before registration. The returned interface lacks this
    /// generic overload, so a chain continues with the Type-based ones.
    /// </summary>
    public IMappingConfiguration Map<TSource, TDestination>(Action<IMappingFormatter<TSource>>? format = null)
    {
        var formatter = new MappingFormatter<TSource>();
        format?.Invoke(formatter);
        return Map(typeof(TSource), typeof(TDestination), formatter);
    }

    /// <summary>
    /// Base types and interfaces are not tried; AutoMapper.Map turns the null of a missing pair
    /// into an exception.
    /// </summary>
    public Mapping? GetMap(Type sourceType, Type destinationType) =>
        _mappings.TryGetValue(sourceType, out Dictionary<Type, Mapping>? byDestination)
        && byDestination.TryGetValue(destinationType, out Mapping? mapping)
            ? mapping
            : null;

    public Mapping? GetMap<TSource, TDestination>() => GetMap(typeof(TSource), typeof(TDestination));
}
