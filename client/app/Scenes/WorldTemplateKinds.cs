using System.Reflection;
using Quarn.Client.Core;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.World.Characters;
using Quarn.Client.World.Effects;
using Quarn.Client.World.Overlays;
using Quarn.Engine;
using Quarn.Engine.Particles;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.Scenes;

/// <summary>
/// The component kinds the world's code offers to the shipped manifest: the look's rigs, and every world
/// component by its class name (effects with a particle system set up from their entry).
/// </summary>
public static class WorldTemplateKinds
{
    // Manifest names that differ from the class that plays them.
    private static readonly Dictionary<string, string> s_aliases = new(StringComparer.Ordinal)
    {
        ["NameLabel"] = "Name",
        ["SandStormEffect"] = "SandstormEffect",
    };

    public static void Register(TemplateKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        LookTemplates.Register(kinds);
        var byName = Components(typeof(World.World).Assembly);
        foreach (var (name, type) in byName)
        {
            kinds.Register(name, entry => Template(type, entry));
        }
        foreach (var (alias, name) in s_aliases)
        {
            if (byName.TryGetValue(name, out var type))
            {
                kinds.Register(alias, entry => Template(type, entry));
            }
        }
        // The spectator marker is a plain sprite over the dead character; the component only moves it.
        kinds.Register(nameof(Spectator), entry => new ObjectTemplate(entry.Name, typeof(Spectator), () =>
        {
            var obj = Create(typeof(Spectator), entry);
            var renderer = obj.Get<SpriteRenderer>() ?? obj.Add<SpriteRenderer>();
            renderer.Sprite = Library.Sprite?.Get(SpectatorSprite);
            return obj;
        }));
    }

    /// <summary>The sprite of the marker over a spectating dead character.</summary>
    public const string SpectatorSprite = "world-ui-status-invisible";

    /// <summary>The assembly's concrete components that can be made without arguments, by class name (the first of a name wins).</summary>
    internal static Dictionary<string, Type> Components(Assembly assembly)
    {
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes().OrderBy(static t => t.FullName, StringComparer.Ordinal))
        {
            if (type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(Behavior).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
            {
                found.TryAdd(type.Name, type);
            }
        }
        return found;
    }

    private static ObjectTemplate Template(Type type, TemplateEntry entry) =>
        new(entry.Name, type, () => Create(type, entry)) { Weather = entry.Weather };

    private static SceneObject Create(Type type, TemplateEntry entry)
    {
        var obj = ClientServices.RequireRuntime().Scene.CreateObject(entry.Name);
        obj.SetActive(false);
        var component = (Behavior)Activator.CreateInstance(type)!;
        if (component is EffectBase effect && entry.List == TemplateList.Effects)
        {
            var particles = obj.Add<ParticleSystem>();
            particles.Texture = entry.Sprite?.Texture;
            particles.StartColor = new Rgba(ToByte(entry.Color.X), ToByte(entry.Color.Y), ToByte(entry.Color.Z), ToByte(entry.Color.W));
            particles.RateOverTime = entry.Rate;
            particles.StartLifetime = entry.Lifetime > 0 ? entry.Lifetime : 1f;
            particles.StartSpeed = entry.Speed;
            particles.Looping = entry.Loop;
            effect.ParticleSystem = particles;
        }
        obj.Add(component);
        return obj;
    }

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
