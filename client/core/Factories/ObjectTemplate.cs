using Quarn.Client.Core.Definitions;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Core.Factories;

/// <summary>
/// A template the factories pool copies of: its name, the kind of its main component, the world object type it
/// shows when it carries a world object, and the builder that makes one copy.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, Type kind, Func<SceneObject> create, WorldObjectType? worldObjectType = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(create);
        Name = name;
        Kind = kind;
        Create = create;
        WorldObjectType = worldObjectType;
    }

    public string Name { get; }

    public Type Kind { get; }

    public Func<SceneObject> Create { get; }

    /// <summary>Set when the template carries a world object; the map factory pools it under this type.</summary>
    public WorldObjectType? WorldObjectType { get; }

    /// <summary>Set for a weather effect: the weather it shows.</summary>
    public Quarn.Model.Enums.WeatherType? Weather { get; init; }

    /// <summary>A template of an object with one component of <typeparamref name="T"/>, made in the running scene.</summary>
    public static ObjectTemplate Of<T>(string name, Action<SceneObject, T>? setup = null, WorldObjectType? worldObjectType = null)
        where T : Behavior, new() =>
        new(name, typeof(T), () =>
        {
            var obj = ClientServices.RequireRuntime().Scene.CreateObject(name);
            var component = obj.Add<T>();
            setup?.Invoke(obj, component);
            return obj;
        }, worldObjectType);
}
