using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Brindlecraft.Common.Http.Abstract;

namespace Brindlecraft.Common.Http;

/// <summary>
/// The JSON body writer and reader of the web service. Member names are camel-cased, members
/// holding null are left out when writing and skipped when reading (the member keeps the value
/// its object was created with), unknown members are ignored and names match without regard to case.
/// </summary>
public sealed class JsonBodySerializer : IBodySerializer
{
    private static readonly string[] s_accepted = ["application/json", "text/json", "text/x-json", "text/javascript"];

    /// <summary>The settings used for every body, writing and reading alike.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public DataFormat DataFormat => DataFormat.Json;

    public string ContentType => "application/json";

    public IReadOnlyList<string> AcceptedContentTypes => s_accepted;

    public bool SupportsContentType(string mediaType) =>
        mediaType.EndsWith("json", StringComparison.OrdinalIgnoreCase);

    public string? Serialize(object? value) =>
        value is null ? null : JsonSerializer.Serialize(value, value.GetType(), Options);

    public T? Deserialize<T>(ServiceHttpResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        return Deserialize<T>(response.Content);
    }

    /// <summary>Reads a JSON text with the body settings; an empty text carries no object.</summary>
    public T? Deserialize<T>(string? content) =>
        string.IsNullOrWhiteSpace(content) ? default : JsonSerializer.Deserialize<T>(content, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(SkipNullWhenReading);
        resolver.Modifiers.Add(UseNonPublicParameterlessConstructor);
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            PropertyNameCaseInsensitive = true,
            WriteIndented = false,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void SkipNullWhenReading(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = 0; i < typeInfo.Properties.Count; i++)
        {
            JsonPropertyInfo property = typeInfo.Properties[i];
            Action<object, object?>? set = property.Set;
            if (set is null)
            {
                continue;
            }

            Type type = property.PropertyType;
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null)
            {
                property.Set = (target, value) =>
                {
                    if (value is not null)
                    {
                        set(target, value);
                    }
                };
            }
            else if (property.CustomConverter is null && !property.IsExtensionData)
            {
                // A plain value member cannot take null, and the reader would fail on it: read it
                // through a nullable stand-in that assigns only real values.
                typeInfo.Properties[i] = NullableStandIn(typeInfo, property, set);
            }
        }
    }

    private static JsonPropertyInfo NullableStandIn(JsonTypeInfo typeInfo, JsonPropertyInfo property, Action<object, object?> set)
    {
        JsonPropertyInfo standIn = typeInfo.CreateJsonPropertyInfo(typeof(Nullable<>).MakeGenericType(property.PropertyType), property.Name);
        standIn.Get = property.Get;
        standIn.Set = (target, value) =>
        {
            if (value is not null)
            {
                set(target, value);
            }
        };
        standIn.ShouldSerialize = property.ShouldSerialize;
        standIn.Order = property.Order;
        standIn.NumberHandling = property.NumberHandling;
        standIn.IsRequired = property.IsRequired;
        standIn.AttributeProvider = property.AttributeProvider;
        return standIn;
    }

    private static void UseNonPublicParameterlessConstructor(JsonTypeInfo typeInfo)
    {
        Type type = typeInfo.Type;
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.CreateObject is not null
            || type.IsAbstract || type.IsInterface || type.IsValueType || type.GetConstructors().Length != 0)
        {
            return;
        }

        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is not null)
        {
            typeInfo.CreateObject = () => constructor.Invoke(null);
        }
    }
}
