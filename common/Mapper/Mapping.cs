namespace Brindlecraft.Common.Mapper;

/// <summary>One registered pair of types: the names they share and the formatter for their values.</summary>
public class Mapping
{
    private readonly Type _sourceType;
    private readonly Type _destinationType;
    private readonly MappedObject _source;
    private readonly MappedObject _destination;
    private readonly string[] _mappableMembers;
    private readonly MappingFormatter _formatter;

    public Mapping(Type sourceType, Type destinationType, MappingFormatter? formatter)
    {
        ArgumentNullException.ThrowIfNull(sourceType);
        ArgumentNullException.ThrowIfNull(destinationType);
        _sourceType = sourceType;
        _destinationType = destinationType;
        _source = new MappedObject(sourceType);
        _destination = new MappedObject(destinationType);
        _mappableMembers = [.. _source.AllMembers.Select(m => m.Name).Where(name => _destination.TryGetMember(name) is not null)];
        _formatter = formatter ?? new MappingFormatter();
    }

    public Type SourceType => _sourceType;

    public Type DesinationType => _destinationType;

    /// <summary>
    /// Copies each shared member in order, through the formatter. Values are not converted; a failing write
    /// leaves the members before it written.
    /// </summary>
    public void Map(object source, object destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        foreach (string name in _mappableMembers)
        {
            if (_source.TryGetValue(name, source, out object? value))
            {
                _destination.TrySetValue(name, destination, _formatter.ApplyFormat(name, value));
            }
        }
    }
}
