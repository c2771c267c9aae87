using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// The asset libraries that ship with the client, read from the manifest in its Assets folder
/// (<see cref="ManifestName"/>) and the pictures, shaders, meshes and sounds it names. Reading creates textures
/// and shaders, so it runs on the main thread, once, before <see cref="LibraryFactory.Load"/>. A missing or bad
/// entry fails the whole read with an <see cref="AssetManifestException"/> that names the entry.
/// </summary>
public sealed partial class ShippedLibraries
{
    public const string ManifestName = "libraries.json";

    /// <summary>The manifest layout this reader understands.</summary>
    public const int Version = 1;

    /// <summary>A manifest larger than this is refused before it is parsed.</summary>
    public const long MaxManifestBytes = 16L << 20;

    /// <summary>A named picture, shader, mesh or sound larger than this is refused before it is read.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly string _root;
    private readonly Runtime _runtime;
    private readonly TemplateKinds _kinds;
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly List<Shader> _shaders = [];
    private readonly Dictionary<string, Material> _materialsByName = new(StringComparer.Ordinal);
    private readonly List<string> _missingKinds = [];
    private ShippedPngs? _pngs;

    private ShippedLibraries(string root, Runtime runtime, TemplateKinds kinds)
    {
        _root = root;
        _runtime = runtime;
        _kinds = kinds;
    }

    public BackgroundLibrary Background { get; private set; } = new();

    public ColorLibrary Color { get; private set; } = new();

    public CursorLibrary Cursor { get; private set; } = new();

    public EffectLibrary Effect { get; private set; } = new();

    public FontLibrary Font { get; private set; } = new();

    public IndicatorLibrary Indicator { get; private set; } = new();

    public LightLibrary Light { get; private set; } = new();

    public MapObjectLibrary MapObject { get; private set; } = new();

    public MaterialLibrary Material { get; private set; } = new();

    public MeshLibrary Mesh { get; private set; } = new();

    public MusicLibrary Music { get; private set; } = new();

    public ObjectLibrary Objects { get; private set; } = new();

    public SfxLibrary Sfx { get; private set; } = new();

    public SpriteLibrary Sprite { get; private set; } = new();

    /// <summary>
    /// "list: kind" of each template left out because no component kind builds it: code not written yet, not a
    /// fault of the manifest. Each is also logged as a warning.
    /// </summary>
    public IReadOnlyList<string> MissingKinds => _missingKinds;

    /// <summary>Every texture the read created, by manifest path.</summary>
    public IReadOnlyDictionary<string, Texture> Textures => _textures;

    /// <summary>
    /// Reads the manifest of <paramref name="assetsFolder"/>; textures are made on the runtime's graphics, from the
    /// pictures <paramref name="pngs"/> decodes on workers (all of the folder's, started at once, without it).
    /// </summary>
    public static ShippedLibraries Load(string assetsFolder, Runtime runtime, TemplateKinds? kinds = null, ShippedPngs? pngs = null)
    {
        var reading = Begin(assetsFolder, runtime, kinds, pngs);
        while (!reading.Step())
        {
        }
        return reading.Libraries!;
    }

    /// <summary>
    /// Begins the same read as <see cref="Load"/>, done a part at a time by <see cref="Reading.Step"/> on the main
    /// thread, so that frames can run between the parts.
    /// </summary>
    public static Reading Begin(string assetsFolder, Runtime runtime, TemplateKinds? kinds = null, ShippedPngs? pngs = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsFolder);
        ArgumentNullException.ThrowIfNull(runtime);
        var libraries = new ShippedLibraries(Path.GetFullPath(assetsFolder), runtime, kinds ?? new TemplateKinds());
        libraries._pngs = pngs ?? ShippedPngs.Start(assetsFolder);
        return new Reading(libraries);
    }

    /// <summary>
    /// A read in parts: the manifest first, then its sections in the order they depend on each other. A part that
    /// fails frees everything the read made and throws; nothing of it is published.
    /// </summary>
    public sealed class Reading
    {
        private readonly ShippedLibraries _libraries;
        private JsonDocument? _document;
        private ManifestNode _root;
        private int _next;
        private bool _failed;

        internal Reading(ShippedLibraries libraries) => _libraries = libraries;

        /// <summary>How many parts the read has.</summary>
        public static int PartCount => s_sections.Length + 1;

        /// <summary>How many parts are done.</summary>
        public int PartsDone => _next;

        /// <summary>True once every part is done.</summary>
        public bool Done => _next == PartCount;

        /// <summary>The libraries read, once <see cref="Done"/>.</summary>
        public ShippedLibraries? Libraries => Done ? _libraries : null;

        /// <summary>Runs the next part; true when the read is done.</summary>
        public bool Step()
        {
            if (_failed)
            {
                throw new InvalidOperationException("the read failed; begin another");
            }
            if (Done)
            {
                return true;
            }
            try
            {
                if (_next == 0)
                {
                    _document = _libraries.OpenManifest(out _root);
                }
                else
                {
                    s_sections[_next - 1](_libraries, _root);
                }
                _next++;
            }
            catch
            {
                _failed = true;
                End();
                // Nothing of a failed read is published: free what it put on the device.
                _libraries.Free();
                throw;
            }
            if (Done)
            {
                End();
            }
            return Done;
        }

        private void End()
        {
            _document?.Dispose();
            _document = null;
            _libraries._pngs = null;
        }
    }

    // Materials first: the fonts name their materials, the effects their particle sprites. Sounds before effects:
    // an ambient effect names its sound.
    private static readonly ImmutableArray<Action<ShippedLibraries, ManifestNode>> s_sections =
    [
        static (l, root) => l.ReadMaterials(root["materials"]),
        static (l, root) => l.ReadSprites(root["sprites"]),
        static (l, root) => l.ReadIndicators(root["indicators"]),
        static (l, root) => l.ReadCursors(root["cursors"]),
        static (l, root) => l.ReadBackgrounds(root["backgrounds"]),
        static (l, root) => l.ReadColors(root["colors"]),
        static (l, root) => l.ReadFonts(root["fonts"]),
        static (l, root) => l.ReadMeshes(root["meshes"]),
        static (l, root) => l.ReadLights(root["lights"]),
        static (l, root) => l.ReadMapObjects(root["mapObjects"]),
        static (l, root) => l.ReadObjects(root["objects"]),
        static (l, root) => l.ReadSfx(root["sfx"]),
        static (l, root) => l.ReadMusic(root["music"]),
        static (l, root) => l.ReadEffects(root["effects"]),
    ];

    /// <summary>Hands every library to the factory that publishes them.</summary>
    public void AssignTo(LibraryFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        factory.Background = Background;
        factory.Color = Color;
        factory.Cursor = Cursor;
        factory.Effect = Effect;
        factory.Font = Font;
        factory.Indicator = Indicator;
        factory.Light = Light;
        factory.MapObject = MapObject;
        factory.Material = Material;
        factory.Mesh = Mesh;
        factory.Music = Music;
        factory.Objects = Objects;
        factory.Sfx = Sfx;
        factory.Sprite = Sprite;
    }

    /// <summary>The parsed manifest, its version checked; the caller disposes it once the sections are read.</summary>
    private JsonDocument OpenManifest(out ManifestNode root)
    {
        string path = Path.Combine(_root, ManifestName);
        if (!File.Exists(path))
        {
            throw new AssetManifestException("(file)", "there is no " + ManifestName + " in " + _root);
        }
        if (new FileInfo(path).Length > MaxManifestBytes)
        {
            throw new AssetManifestException("(file)", "the manifest is larger than " + "16 MiB");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            throw new AssetManifestException("(file)", "is not valid JSON: " + e.Message, e);
        }
        try
        {
            root = new ManifestNode(document.RootElement, "");
            if (root.Element.ValueKind != JsonValueKind.Object)
            {
                throw new AssetManifestException("(file)", "the manifest is not a JSON object");
            }
            int version = root["version"].Int();
            if (version != Version)
            {
                throw root["version"].Error("is " + version.ToString(CultureInfo.InvariantCulture) + "; this client reads version 1");
            }
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    private void Free()
    {
        foreach (var texture in _textures.Values)
        {
            texture.Destroy();
        }
        foreach (var shader in _shaders)
        {
            shader.Destroy();
        }
        _textures.Clear();
        _shaders.Clear();
    }

    /// <summary>The full path of a manifest path, which must stay inside the Assets folder.</summary>
    private string FilePath(ManifestNode node)
    {
        string relative = node.Name();
        if (relative.Contains('\\', StringComparison.Ordinal) || Path.IsPathRooted(relative) || relative.Contains(':', StringComparison.Ordinal))
        {
            throw node.Error("'" + relative + "' is not a path relative to the Assets folder with forward slashes");
        }
        foreach (string part in relative.Split('/'))
        {
            if (part is "" or "." or "..")
            {
                throw node.Error("'" + relative + "' has an empty, '.' or '..' part");
            }
        }
        string full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw node.Error("'" + relative + "' leads outside the Assets folder");
        }
        if (!File.Exists(full))
        {
            throw node.Error("names '" + relative + "', which does not exist");
        }
        if (new FileInfo(full).Length > MaxFileBytes)
        {
            throw node.Error("names '" + relative + "', which is larger than " + "64 MiB");
        }
        return full;
    }

    private byte[] Bytes(ManifestNode node) => File.ReadAllBytes(FilePath(node));

    private string Text(ManifestNode node) => Encoding.UTF8.GetString(Bytes(node));

    /// <summary>The texture of a PNG path; each file is uploaded once however many entries name it.</summary>
    private Texture Texture(ManifestNode node)
    {
        string key = node.Name();
        if (_textures.TryGetValue(key, out var cached))
        {
            return cached;
        }
        string path = FilePath(node);
        Texture texture;
        try
        {
            // Decoded on a worker since the load began; only the upload is the main thread's.
            var (width, height, pixels) = _pngs?.Take(path) ?? ShippedPngs.Decode(path);
            texture = _runtime.Graphics.CreateTexture(width, height, TextureFormat.Rgba32, pixels, Path.GetFileNameWithoutExtension(key));
        }
        catch (InvalidDataException e)
        {
            throw node.Error("names '" + key + "', which is not a readable PNG: " + e.Message, e);
        }
        _textures.Add(key, texture);
        return texture;
    }
}
