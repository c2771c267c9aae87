/*
 * Builds the libraries of object templates (lights, map objects, plain objects and effects) and
 * those of sounds and music. A template holds a builder rather than a finished object: lights get
 * theirs written here, while the others go through Build, which looks one up in _kinds and leaves
 * the entry out with a warning if there is none. ReadSfx must run before ReadEffects, because an
 * effect's sound label is checked against the Sfx library. Sound effects and music load their
 * files through Clip and share its cache. Values out of range raise an error from their manifest
 * node.
 */
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Lighting;
using Quarn.Engine;
using Quarn.Engine.Audio;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using MusicSet = Quarn.Client.Core.Audio.MusicSet;
using SfxClip = Quarn.Client.Core.Sfx.SfxClip;

namespace Quarn.Client.Core.Libraries;

public sealed partial class ShippedLibraries
{
    /// <summary>Pixels across the soft disc every light sprite is drawn with.</summary>
    public const int LightSpriteSize = 32;

    /// <summary>
    /// Clips already loaded, by the name the manifest gives. The name alone is the key, so a later
    /// request gets the clip as it was first loaded, whatever its stream argument says.
    /// </summary>
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until LightSprite is first read; from then on the light templates share this one sprite
    /// and its texture.
    /// </summary>
    private Sprite? _lightSprite;

    /// <summary>The soft disc light templates draw, stretched to each light's radius and tinted its colour.</summary>
    public Sprite LightSprite => _lightSprite ??= MakeLightSprite();

    private void ReadLights(ManifestNode node)
    {
        var lights = new List<ObjectTemplate>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["lights"].Items())
        {
            string name = entry["name"].Name();
            // Uniqueness is judged on the pool name, not the spelling, so "Big Torch" and
            // "big-torch" count as the same light.
            if (!names.Add(LightLibrary.PoolName(name)))
            {
                throw entry["name"].Error("names light '" + name + "' a second time (names are compared lower-cased, spaces as hyphens)");
            }
            var color = entry["color"].Color();
            float radius = entry["radius"].Float();
            float intensity = entry["intensity"].Float();
            if (radius is <= 0f or > 64f)
            {
                throw entry["radius"].Error("is not a radius from above 0 to 64 units");
            }
            if (intensity is < 0f or > 1f)
            {
                throw entry["intensity"].Error("is outside 0 to 1");
            }
            bool flicker = entry["flicker"].Bool();
            // Read into a local so that the texture is made while loading, and so that the builder
            // below captures the sprite instead of this object.
            var sprite = LightSprite;
            // Intensity is folded into the alpha here, once per template. An alpha of 1 at
            // intensity 0.5 becomes 127.5 and is rounded to 128.
            var tint = ToRgba(color with { W = color.W * intensity });
            // The builder captures variables declared inside the loop body, so each template keeps
            // the values of its own light.
            lights.Add(ObjectTemplate.Of<LightSource>(name, (obj, _) =>
            {
                obj.Layer = LightCamera.LightLayer;
                var renderer = obj.Add<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.DrawMode = SpriteDrawMode.Sliced;
                // The radius is half the side: a light of radius 3 is drawn as a square of 6 by 6
                // units, which the disc fills from edge to edge.
                renderer.Size = new Vector2(2f * radius, 2f * radius);
                renderer.Color = tint;
                if (flicker)
                {
                    // Added after the colour is set: the flicker dims from the colour it finds.
                    obj.Add<LightFlicker>();
                }
            }));
        }
        Light = new LightLibrary { Lights = lights };
    }

    private void ReadMapObjects(ManifestNode node)
    {
        var templates = new List<ObjectTemplate>();
        var types = new HashSet<WorldObjectType>();
        foreach (var entry in node["mapObjects"].Items())
        {
            var type = entry["worldObjectType"].Enum<WorldObjectType>();
            // None is tested first, so it is refused even on its first appearance and does not
            // enter the set. The message then tests it again to say which of the two rules was
            // broken.
            if (type == WorldObjectType.None || !types.Add(type))
            {
                throw entry["worldObjectType"].Error(type == WorldObjectType.None ? "is None" : "gives " + type + " a second time");
            }
            // The manifest's "rig" serves as the kind that Build looks up. A null result has
            // already been logged, so the entry is simply skipped.
            var template = Build(new TemplateEntry(TemplateList.MapObjects, entry["name"].Name(), entry["rig"].Name()) { WorldObjectType = type });
            if (template != null)
            {
                // The library's templates must carry the manifest's type. If the builder returned
                // another, a copy is made with the right one; Weather is no constructor argument
                // and would be lost if it were not set again.
                templates.Add(template.WorldObjectType == type ? template : new ObjectTemplate(template.Name, template.Kind, template.Create, type) { Weather = template.Weather });
            }
        }
        MapObject = new MapObjectLibrary { MapObjects = templates };
    }

    private void ReadObjects(ManifestNode node)
    {
        var templates = new List<ObjectTemplate>();
        var kinds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["objects"].Items())
        {
            string kind = entry["kind"].Name();
            if (!kinds.Add(kind))
            {
                throw entry["kind"].Error("gives kind '" + kind + "' a second time");
            }
            // A plain object has no name of its own, so its kind is passed both as the name and as
            // the kind to look up.
            if (Build(new TemplateEntry(TemplateList.Objects, kind, kind)) is { } template)
            {
                templates.Add(template);
            }
        }
        Objects = new ObjectLibrary { Objects = templates };
    }

    private void ReadEffects(ManifestNode node)
    {
        var particles = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var entry in node["particleSprites"].Items())
        {
            string name = entry["name"].Name();
            if (particles.ContainsKey(name))
            {
                throw entry["name"].Error("names particle sprite '" + name + "' a second time");
            }
            // The sprite spans the whole texture, with its pivot in the middle.
            particles.Add(name, new Sprite(Texture(entry["texture"]), RectOf(Texture(entry["texture"])), new Vector2(0.5f, 0.5f), 8f, default, name));
        }
        var templates = new List<ObjectTemplate>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["effects"].Items())
        {
            string name = entry["name"].Name();
            string kind = entry["kind"].Name();
            if (!names.Add(name))
            {
                throw entry["name"].Error("names effect '" + name + "' a second time");
            }
            // The factory finds an effect by its name's kind; an entry that disagrees would never be shown.
            if (EffectFactory.GetKindName(name) is { } expected && expected != kind)
            {
                // Reached only when the factory gives a kind for this name; a name for which it
                // returns null passes with whatever kind the manifest states.
                throw entry["kind"].Error("is '" + kind + "', but the effect table shows '" + name + "' as '" + expected + "'");
            }
            WeatherType? weather = null;
            if (entry.Optional("weather") is { } w)
            {
                weather = w.Enum<WeatherType>();
                // Leaving the member out is the one way to say "no weather", which keeps null and
                // None from meaning the same thing.
                if (weather == WeatherType.None)
                {
                    throw w.Error("is None");
                }
            }
            string sfx = entry.Optional("sfx") is { } s ? s.String() : "";
            // True when no clip in any group bears the label. An empty label means the effect is
            // silent and skips the search, so Sfx is needed here only once an effect names a
            // sound.
            if (sfx.Length > 0 && Sfx.SfxGroups!.All(g => g.Sfx.All(c => c.Label != sfx)))
            {
                throw entry["sfx"].Error("names sound '" + sfx + "', which the sound effects do not hold");
            }
            var template = Build(new TemplateEntry(TemplateList.Effects, name, kind)
            {
                Weather = weather,
                Sfx = sfx,
                Sprite = SpriteOf(entry["sprite"], particles),
                Color = entry["color"].Color(),
                Rate = NonNegative(entry["rate"]),
                Lifetime = NonNegative(entry["lifetime"]),
                Speed = NonNegative(entry["speed"]),
                Loop = entry["loop"].Bool(),
            });
            if (template != null)
            {
                // Same repair as for map objects, the other way round: the copy passes the world
                // object type on through the constructor and takes its weather from the manifest.
                templates.Add(template.Weather == weather ? template : new ObjectTemplate(template.Name, template.Kind, template.Create, template.WorldObjectType) { Weather = weather });
            }
        }
        Effect = new EffectLibrary { Effects = templates };
    }

    /// <summary>
    /// An unknown kind is not an error: it is noted in _missingKinds as the list and the kind, such
    /// as "Effects: " followed by the kind, and null tells the caller to leave the template out.
    /// The other faults in these lists stop the read instead.
    /// </summary>
    private ObjectTemplate? Build(TemplateEntry entry)
    {
        var build = _kinds.Find(entry);
        if (build == null)
        {
            string missing = string.Concat(entry.List.ToString(), ": ", entry.Kind);
            _missingKinds.Add(missing);
            ClientServices.Log.Warning(string.Concat("No component kind builds the template '", entry.Name, "' (", missing, "); it is left out"));
            return null;
        }
        return build(entry);
    }

    private void ReadSfx(ManifestNode node)
    {
        var groups = new List<SfxGroup>();
        foreach (var group in node["sfxGroups"].Items())
        {
            var clips = new List<SfxClip>();
            foreach (var entry in group["sfx"].Items())
            {
                string label = entry["label"].Name();
                int serverId = entry["serverId"].Int();
                if (serverId < 0)
                {
                    throw entry["serverId"].Error("is negative");
                }
                var files = entry["clips"].Items();
                if (files.Count == 0)
                {
                    throw entry["clips"].Error("is empty");
                }
                // Checked in the initializer below, where anything under 1 is refused, so
                // MaxConcurrent allows at least one playing sound.
                int limit = entry["limit"].Int();
                // The variance belongs to the player of the sound; it is checked here and not kept.
                NonNegative(entry["pitchVariance"]);
                // The label is what ReadEffects later compares an effect's "sfx" with. These clips
                // are loaded with stream off, those of the music with stream on.
                clips.Add(new SfxClip
                {
                    Label = label,
                    ServerId = serverId,
                    Clips = [.. files.Select(f => Clip(f, stream: false))],
                    Volume = NonNegative(entry["volume"]),
                    Pitch = Positive(entry["pitch"]),
                    MaxConcurrent = limit >= 1 ? limit : throw entry["limit"].Error("is below 1"),
                    Loop = entry["loop"].Bool(),
                });
            }
            groups.Add(new SfxGroup(group["name"].Name(), clips));
        }
        Sfx = new SfxLibrary { SfxGroups = groups };
    }

    private void ReadMusic(ManifestNode node)
    {
        var sets = new List<MusicSet>();
        var labels = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in node["musicSets"].Items())
        {
            string label = entry["label"].String();
            if (!labels.Add(label))
            {
                throw entry["label"].Error("gives music set '" + label + "' a second time");
            }
            var layers = entry["loopLayers"].Items();
            // A set may do without an intro, which is then null, but it needs at least one layer
            // to loop.
            if (layers.Count == 0)
            {
                throw entry["loopLayers"].Error("is empty");
            }
            sets.Add(new MusicSet
            {
                Label = label,
                Volume = NonNegative(entry["volume"]),
                Intro = entry.Optional("intro") is { } intro ? Clip(intro, stream: true) : null,
                LoopLayers = [.. layers.Select(l => Clip(l, stream: true))],
            });
        }
        Music = new MusicLibrary { MusicSets = sets };
    }

    private AudioClip Clip(ManifestNode node, bool stream)
    {
        string key = node.Name();
        if (_clips.TryGetValue(key, out var cached))
        {
            return cached;
        }
        byte[] data = Bytes(node);
        // The extension is taken from the name with its dot, ".ogg" for a name ending so, and goes
        // to the loader beside the raw bytes.
        var clip = _runtime.Audio.LoadClip(key, data, Path.GetExtension(key), stream);
        _clips.Add(key, clip);
        return clip;
    }

    /// <summary>
    /// Zero passes. ReadSfx also calls this for the check alone and ignores the result.
    /// </summary>
    private static float NonNegative(ManifestNode node)
    {
        float v = node.Float();
        return v >= 0f ? v : throw node.Error("is negative");
    }

    /// <summary>
    /// Unlike NonNegative it refuses zero; it guards the pitch of a sound.
    /// </summary>
    private static float Positive(ManifestNode node)
    {
        float v = node.Float();
        return v > 0f ? v : throw node.Error("is not above 0");
    }

    private static RectF RectOf(Texture texture) => new(0, 0, texture.Width, texture.Height);

    /// <summary>
    /// Alpha alone is clamped before the cast to a byte; the three colour channels are converted as
    /// they come.
    /// </summary>
    private static Rgba ToRgba(Vector4 c) =>
        new((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    // White, opaque at the centre and fading to clear at the rim; the light's colour tints it.
    private Sprite MakeLightSprite()
    {
        const int N = LightSpriteSize;
        var pixels = new byte[N * N * 4];
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                // Takes the pixel's centre to a scale from -1 to 1. With N = 32, x = 0 gives 0.5 /
                // 32 * 2 - 1 = -0.96875, and the middle columns 15 and 16 give -0.03125 and
                // 0.03125, so the disc is symmetric.
                float dx = ((x + 0.5f) / N * 2f) - 1f, dy = ((y + 0.5f) / N * 2f) - 1f;
                // One minus the distance from the centre. In a corner the distance is about 1.37,
                // so the result would be negative and is clamped to 0, which leaves the corners
                // clear.
                float f = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                int i = ((y * N) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Squaring makes the light fall off faster towards the rim: halfway out, 0.5
                // becomes 0.25 and an alpha of 64. The four middle pixels come to 233, as their
                // centres lie a little off the exact middle.
                pixels[i + 3] = (byte)MathF.Round(f * f * 255f);
            }
        }
        var texture = _runtime.Graphics.CreateTexture(N, N, TextureFormat.Rgba32, pixels, "light", FilterMode.Bilinear);
        // Filed under a made-up key, as this texture has neither a file nor a manifest node.
        _textures.Add("(light)", texture);
        return new Sprite(texture, RectOf(texture), new Vector2(0.5f, 0.5f), 8f, default, "light");
    }
}
