using System.Collections.Frozen;
using System.Numerics;
using System.Reflection;
using Quarn.Client.Core;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Bubbles;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Overlays;
using Quarn.Engine;
using Quarn.Engine.Particles;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.Scenes;

/// <summary>
/// The component kinds the world's code offers to the shipped manifest: the look's rigs, and every world
/// component by its class name (effects with a particle system set up from their entry).
/// </summary>
public static class WorldTemplateKinds
{
    // Manifest names that differ from the class that plays them.
    private static readonly FrozenDictionary<string, string> s_aliases = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["SandStormEffect"] = "SandstormEffect",
        ["Shadow"] = nameof(WorldView.Representations.ShadowSprite),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static void Register(TemplateKinds kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        LookTemplates.Register(kinds);
        var byName = Components(typeof(WorldView.World).Assembly);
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
        // The overlays the manifest names draw through renderers and labels their components only feed: they are
        // built whole here, from the shipped pictures and the main font.
        var fonts = new OverlayFonts();
        kinds.Register(nameof(HealthBar), entry => new ObjectTemplate(entry.Name, typeof(HealthBar), () => BuildHealthBar(entry)));
        kinds.Register(nameof(WorldMessage), entry => new ObjectTemplate(entry.Name, typeof(WorldMessage), () =>
        {
            var obj = Create(typeof(WorldMessage), entry);
            var label = obj.Get<WorldMessage>()!.Label;
            label.Font = fonts.Main();
            label.Size = MessageTextSize;
            return obj;
        }));
        kinds.Register(nameof(ChatBubble), entry => new ObjectTemplate(entry.Name, typeof(ChatBubble), () =>
        {
            var obj = Create(typeof(ChatBubble), entry);
            var bubble = obj.Get<ChatBubble>()!;
            var background = Picture(ChatBubbleSprite);
            bubble.SpriteRenderer.Sprite = background;
            bubble.MessageLabel.Font = fonts.Main();
            bubble.MessageLabel.Size = BubbleTextSize;
            bubble.Configs.Add(new BubbleConfig(EntityMasks.None, background, BubbleTextColor, BubbleColor, false));
            bubble.Button = BubbleButton(obj, background, bubble.SpriteRenderer.SortingOrder, fonts);
            return obj;
        }));
        var nameLabel = (Func<TemplateEntry, ObjectTemplate>)(entry => new ObjectTemplate(entry.Name, typeof(Name), () =>
        {
            var obj = Create(typeof(Name), entry);
            var label = obj.Get<Name>()!.Label;
            label.Font = fonts.Main();
            label.Size = NameTextSize;
            label.Sprites = fonts.Icons();
            return obj;
        }));
        kinds.Register(nameof(Name), nameLabel);
        kinds.Register("NameLabel", nameLabel);

        // The spectator marker is a plain sprite over the dead character; the component only moves it.
        kinds.Register(nameof(Spectator), entry => new ObjectTemplate(entry.Name, typeof(Spectator), () =>
        {
            var obj = Create(typeof(Spectator), entry);
            var renderer = obj.Get<SpriteRenderer>() ?? obj.Add<SpriteRenderer>();
            renderer.Sprite = Picture(SpectatorSprite);
            return obj;
        }));
    }

    /// <summary>
    /// The bubble's interaction button ("Enter (G)" over a portal): the bubble's background centred on the button,
    /// tinted, with its label over it, both drawn over the bubble.
    /// </summary>
    private static WorldButton? BubbleButton(SceneObject bubble, Sprite? background, int sortingOrder, OverlayFonts fonts)
    {
        if (background == null)
        {
            return null;
        }
        var obj = bubble.CreateChild("button");
        var renderer = obj.Add<SpriteRenderer>();
        renderer.Sprite = new Sprite(background.Texture, background.Rect, new Vector2(0.5f, 0.5f), background.PixelsPerUnit, background.Border, background.Name);
        renderer.Color = ButtonColor;
        renderer.SortingOrder = sortingOrder + 2;
        var button = obj.Add<WorldButton>();
        button.Label.Font = fonts.Main();
        button.Label.Color = ButtonTextColor;
        button.Label.SortingOrder = sortingOrder + 3;
        obj.SetActive(false);
        return button;
    }

    public static readonly Rgba ButtonColor = new(120, 200, 140);
    public static readonly Rgba ButtonTextColor = new(20, 36, 24);

    /// <summary>The sprite of the marker over a spectating dead character.</summary>
    public const string SpectatorSprite = "world-ui-status-invisible";

    /// <summary>The health bar's frame picture, sliced to the bar's size and tinted by team.</summary>
    public const string HealthBarFrameSprite = "world-ui-healthbar-frame";

    /// <summary>The health bar's fill picture, pivoted on its left edge so the bar shrinks toward it.</summary>
    public const string HealthBarFillSprite = "world-ui-healthbar-fill";

    /// <summary>The chat bubble's background, sliced to the text.</summary>
    public const string ChatBubbleSprite = "world-ui-chat-bubble";

    public const float MessageTextSize = 10;
    public const float BubbleTextSize = 10;
    public const float NameTextSize = 10;

    /// <summary>The health bar's fill at scale 1, and its frame around it: about an entity's width.</summary>
    public static readonly Vector2 BarSize = new(1.5f, 0.25f);
    public static readonly Vector2 BarFrameSize = new(2, 0.75f);

    /// <summary>Where a health bar sits from its entity: just under its feet on screen.</summary>
    public static readonly Vector3 BarOffset = new(0, -0.5f, 0);

    public static readonly Rgba BarFillColor = new(220, 40, 40);
    public static readonly Rgba BarContextColor = new(250, 226, 170);
    public static readonly Rgba BubbleColor = new(255, 255, 255);
    public static readonly Rgba BubbleTextColor = new(24, 20, 32);

    private static SceneObject BuildHealthBar(TemplateEntry entry)
    {
        var obj = Create(typeof(HealthBar), entry);
        var bar = obj.Get<HealthBar>()!;
        bar.Scale = 1;
        bar.SelfScale = 1.25f;
        // Frame colours multiply the frame's light rim; the dark outline and trough stay dark.
        bar.DefaultColor = new Rgba(200, 196, 206);
        bar.AllyColor = new Rgba(120, 176, 255);
        bar.PlayerColor = new Rgba(130, 220, 140);
        bar.BossColor = new Rgba(214, 120, 232);
        bar.Follow.PositionOffset = BarOffset;
        var frameSprite = Picture(HealthBarFrameSprite);
        var fillSprite = Picture(HealthBarFillSprite);
        var frame = obj.Get<SpriteRenderer>() ?? obj.Add<SpriteRenderer>();
        frame.Sprite = frameSprite;
        frame.DrawMode = SpriteDrawMode.Sliced;
        frame.Size = BarFrameSize;
        frame.Color = bar.DefaultColor;
        frame.SortingOrder = 0;
        bar.ContainerSpriteRenderer = frame;
        bar.ContextBarSpriteRenderer = Fill(bar.ContextBar, fillSprite, BarContextColor, 1);
        bar.BarSpriteRenderer = Fill(bar.Bar, fillSprite, BarFillColor, 2);
        return obj;
    }

    /// <summary>A shipped sprite by name (the sprite library is indexed before any pool fills).</summary>
    private static Sprite? Picture(string name) => Library.Sprite?.Get(name);

    private static SpriteRenderer Fill(SceneObject bar, Sprite? sprite, Rgba color, int order)
    {
        var fill = bar.Get<SpriteRenderer>() ?? bar.Add<SpriteRenderer>();
        fill.Sprite = sprite;
        fill.DrawMode = SpriteDrawMode.Sliced;
        fill.Size = BarSize;
        fill.Color = color;
        fill.SortingOrder = order;
        // The fill's pivot is its left edge; its left end sits at the frame's inner left.
        bar.LocalPosition = new Vector3(-BarSize.X / 2, 0, 0);
        return fill;
    }

    /// <summary>The manifest's main font, made once per set of templates on the runtime's device.</summary>
    private sealed class OverlayFonts
    {
        private FontFamily? _main;
        private bool _tried;
        private SpriteSheet? _icons;

        public FontFamily? Main()
        {
            if (_tried)
            {
                return _main;
            }
            _tried = true;
            string? name = Library.Font?.Main.Font;
            if (name == null || !name.StartsWith(ShippedLibraries.EngineFontPrefix, StringComparison.Ordinal))
            {
                ClientServices.Log.Warning("World labels have no font: the main font '" + name + "' is not one the engine ships.");
                return null;
            }
            var graphics = ClientServices.RequireRuntime().Graphics;
            byte[] bytes = EngineFonts.Read(name[ShippedLibraries.EngineFontPrefix.Length..]);
            try
            {
                _main = new FontFamily("main", Font.FromTrueType(graphics, bytes, [16, 32], ["main-16", "main-32"]));
            }
            catch (NotSupportedException)
            {
                // A device that rasterises no TrueType (headless) still lays text out, in fixed-metric glyphs.
                _main = new FontFamily("main", Font.FixedMetric(graphics, 16, "main-fixed"));
            }
            return _main;
        }

        /// <summary>The shipped sprites by name, for the rank and badge tags of names.</summary>
        public SpriteSheet? Icons()
        {
            if (_icons == null && Library.Sprite is { } library)
            {
                _icons = new SpriteSheet("sprites");
                foreach (var sprite in library.Sprites)
                {
                    if (sprite.Name is { Length: > 0 } n)
                    {
                        _icons.Add(n, sprite);
                    }
                }
            }
            return _icons;
        }
    }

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
            // Sparks and drops, not tile-sized blobs: a handful of them should read as a flame or a splash.
            particles.StartSize = new FloatRange(EffectParticleSize * 0.5f, EffectParticleSize);
            particles.Looping = entry.Loop;
            effect.ParticleSystem = particles;
        }
        obj.Add(component);
        return obj;
    }

    /// <summary>The largest effect particle, in world units (a tile is 1).</summary>
    public const float EffectParticleSize = 0.4f;

    private static byte ToByte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0, 255);
}
