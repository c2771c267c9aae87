namespace Brindlecraft.Common.Mapper;

/// <summary>Copies values between objects of registered types.</summary>
public interface IMapper
{
    void Map(object source, object destination);

    TDestination Map<TDestination>(object source)
        where TDestination : new();
}

/// <summary>Maps by the exact runtime types of the two objects; a derived type needs its own registration.</summary>
public class AutoMapper : IMapper
{
    private readonly MappingConfiguration _mappingConfiguration;

    public AutoMapper(MappingConfiguration mappingConfiguration)
    {
        ArgumentNullException.ThrowIfNull(mappingConfiguration);
        _mappingConfiguration = mappingConfiguration;
    }

    public void Map(object source, object destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        Type sourceType = source.GetType();
        Type destinationType = destination.GetType();
        Mapping mapping = _mappingConfiguration.GetMap(sourceType, destinationType)
            ?? throw new InvalidOperationException(
                "A map does not exist between " + sourceType.FullName + " and " + destinationType.FullName);
        mapping.Map(source, destination);
    }

    public TDestination Map<TDestination>(object source)
        where TDestination : new()
    {
        // Boxed once, so that a value-type destination receives the values and is returned with them.
        object destination = new TDestination();
        Map(source, destination);
        return (TDestination)destination;
    }
}
