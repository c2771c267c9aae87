using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Brindlecraft.Common.Templates;

/// <summary>
/// Fills a "{{token}}" template from data objects: the public fields of any object (and the properties of
/// types registered with <see cref="Map{T}"/>), a token callback, and the built-in tokens "date", "time",
/// "datetime" and "crlf", which win over everything else.
/// </summary>
public class TemplateMapper
{
    public const string DefaultDateFormat = "MM/dd/yyyy";
    public const string DefaultTimeFormat = "hh:mm:ss tt";
    public static readonly string DefaultDateTimeFormat = DefaultDateFormat + " " + DefaultTimeFormat;

    private readonly StringTemplate _template;
    private readonly ConcurrentDictionary<Type, MappedField[]> _mappedObjects = new();
    private string _dateFormat;
    private string _timeFormat;
    private string _dateTimeFormat;

    public TemplateMapper(string template)
    {
        _template = new StringTemplate(template, StringTemplate.DefaultTokenStartPattern, StringTemplate.DefaultTokenEndPattern);
        _dateFormat = DefaultDateFormat;
        _timeFormat = DefaultTimeFormat;
        _dateTimeFormat = DefaultDateTimeFormat;
    }

    /// <summary>Registers how T feeds tokens (fields and properties), replacing an earlier registration.</summary>
    public TemplateMapper Map<T>(Action<IMapperOptions<T>>? options = null)
    {
        var mapperOptions = new MapperOptions<T>();
        options?.Invoke(mapperOptions);
        _mappedObjects[typeof(T)] = mapperOptions.GetFields();
        return this;
    }

    public void SetDateFormat(string format) => _dateFormat = format ?? throw new ArgumentNullException(nameof(format));

    public void SetTimeFormat(string format) => _timeFormat = format ?? throw new ArgumentNullException(nameof(format));

    public void SetDateTimeFormat(string format) => _dateTimeFormat = format ?? throw new ArgumentNullException(nameof(format));

    /// <summary>
    /// The filled text. Later objects overwrite earlier ones for the same token; the token action is handed a
    /// function that stores a value under a (lower-cased) token name; then the built-in tokens are stored.
    /// </summary>
    public string Build(IEnumerable<object?> dataObjects, Action<Action<string, string?>>? tokenAction = null)
    {
        ArgumentNullException.ThrowIfNull(dataObjects);
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (object? data in dataObjects)
        {
            if (data is null)
            {
                continue;
            }

            foreach (MappedField field in _mappedObjects.GetOrAdd(data.GetType(), FieldsOnly))
            {
                object? value = field.ReadValue(data);
                if (value is null)
                {
                    continue;
                }

                values[field.Token] = field.Formatter?.Invoke(value) ?? value.ToString();
            }
        }

        tokenAction?.Invoke((token, value) => values[token.ToLowerInvariant()] = value);

        DateTime now = DateTime.Now;
        values["date"] = now.ToString(_dateFormat, CultureInfo.CurrentCulture);
        values["time"] = now.ToString(_timeFormat, CultureInfo.CurrentCulture);
        values["datetime"] = now.ToString(_dateTimeFormat, CultureInfo.CurrentCulture);
        values["crlf"] = Environment.NewLine;
        return _template.Build(values);
    }

    public string Build(params object?[] dataObjects) => Build((IEnumerable<object?>)dataObjects);

    // Unregistered types feed their public fields only.
    private static MappedField[] FieldsOnly(Type type) =>
    [
        .. type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => new MappedField(f.Name.ToLowerInvariant(), f)),
    ];
}
