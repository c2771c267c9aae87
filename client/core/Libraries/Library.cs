/*
 * Loads game content and serves it, with the shipped asset libraries, from the LibrarySet of the
 * current client context. LoadAsync skips a known hash and otherwise runs LoadBodyAsync on a
 * worker: it reads the definitions, sorts the texture files by name, decodes everything in
 * parallel, then goes to the main thread twice, to upload textures and to cut animation frames and
 * publish. RebuildMeshes then joins definitions, sprites and raw models. Blend sheets pass through
 * GenerateBlendTexture, which composes small cells from the quadrants of each block.
 * ReloadDataAsync replaces the definitions alone.
 */
using System.Runtime.InteropServices;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.Factories;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Model;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Files;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Libraries;

/// <summary>
/// The client's one registry of game content: the downloaded definitions and sprites, and the asset libraries
/// that ship with the client. Loads run one at a time; readers on the main thread see the old or the new tables.
/// </summary>
public static class Library
{
    public const int BlendBlockSize = 16;

    /// <summary>
    /// Half a block, so a block splits into four quadrants of one cell each. CombineBlends writes
    /// this offset as a plain 8, so the two must change together.
    /// </summary>
    public const int BlendCellSize = 8;

    public const int BlendOutputSize = 512;

    /// <summary>Cells the blend output holds (64 × 64); 273 blocks of 15 cells fit.</summary>
    public const int BlendCapacity = (BlendOutputSize / BlendCellSize) * (BlendOutputSize / BlendCellSize);

    /// <summary>
    /// Resolved through the current context on every use. The loading methods keep it in a local,
    /// so that what follows an await writes to the set they started with.
    /// </summary>
    private static LibrarySet Set => ClientContext.Current.Libraries;

    /// <summary>
    /// The nullable libraries can be absent, so callers check first, as RebuildMeshes does with
    /// Mesh. Definitions and Texture are declared non-null and start over as empty libraries in
    /// Reset.
    /// </summary>
    public static BackgroundLibrary? Background => Set.Background;

    public static ColorLibrary? Color => Set.Color;

    public static CursorLibrary? Cursor => Set.Cursor;

    public static ObjectDefinitionLibrary Definitions => Set.Definitions;

    public static FontLibrary? Font => Set.Font;

    public static IndicatorLibrary? Indicator => Set.Indicator;

    public static LightLibrary? Light => Set.Light;

    public static MaterialLibrary? Material => Set.Material;

    public static MeshLibrary? Mesh => Set.Mesh;

    public static bool Loaded => Set.Loaded;

    public static MusicLibrary? Music => Set.Music;

    public static SfxLibrary? Sfx => Set.Sfx;

    public static SpriteLibrary? Sprite => Set.Sprite;

    public static TextureLibrary Texture => Set.Texture;

    /// <summary>Loads definitions, textures and animations unless <paramref name="hash"/> is the one last loaded.</summary>
    public static async Task LoadAsync(long hash)
    {
        var log = ClientServices.Log;
        var set = Set;
        if (hash == set.Hash)
        {
            log.Info("Libraries are unchanged");
            return;
        }
        // Kept because the new hash is stored before the load starts and has to be put back if it
        // throws.
        long previous = set.Hash;
        set.Hash = hash;
        log.Info("Loading libraries...");
        try
        {
            // Runs the body off the caller's thread; the steps that need the graphics device go
            // back through Main.
            await Task.Run(LoadBodyAsync).ConfigureAwait(false);
        }
        catch
        {
            // A load that failed has not loaded this hash: the next attempt with it must try again.
            set.Hash = previous;
            throw;
        }
        // Reached only when the whole body succeeded. A later load that fails leaves it true.
        set.Loaded = true;
    }

    /// <summary>Fetches fresh data from the web service and rebuilds the definitions only.</summary>
    public static async Task ReloadDataAsync()
    {
        ClientServices.Log.Info("Reloading data files");
        // Awaited first, because the definitions are then read again from the data files. The
        // context is kept so that the assignment below runs where the caller was.
        await WebService.Api.UpdateDataAsync().ConfigureAwait(true);
        var set = Set;
        // One reference swap, so a reader has the old definitions or the new ones. Hash, textures
        // and meshes stay as they were.
        set.Definitions = await LoadDefinitionsAsync().ConfigureAwait(true);
    }

    /// <summary>Forgets what was loaded, as in a new process.</summary>
    internal static void Reset()
    {
        var set = Set;
        // With the hash at 0, any other hash loads again. The asset libraries and the device in
        // the set are left alone.
        set.Hash = 0;
        set.Loaded = false;
        set.Definitions = new ObjectDefinitionLibrary();
        set.Texture = new TextureLibrary();
        set.FrameSprites = null;
    }

    /// <summary>Puts tables in place without a load, for tools and tests that build them in code.</summary>
    internal static void Publish(ObjectDefinitionLibrary? definitions = null, TextureLibrary? texture = null)
    {
        var set = Set;
        if (definitions != null)
        {
            set.Definitions = definitions;
        }
        if (texture != null)
        {
            set.Texture = texture;
            // Points at the same library as Texture, here as in LoadBodyAsync; only Reset sets it
            // to null instead.
            set.FrameSprites = texture;
        }
    }

    /// <summary>
    /// Uses the set's own device when it has one and the engine's main thread otherwise. Callers
    /// await the task, since the next step reads variables the action fills.
    /// </summary>
    private static Task Main(Action action) =>
        Set.Device is { } device ? device.RunOnMainThread(action) : ClientServices.RequireRuntime().MainThread.InvokeAsync(action);

    private static Graphics Graphics => Set.Device?.Graphics ?? ClientServices.RequireRuntime().Graphics;

    private static async Task<ObjectDefinitionLibrary> LoadDefinitionsAsync()
    {
        // Filled as a local and returned whole, so the published definitions are not touched while
        // files are still being read.
        var definitions = new ObjectDefinitionLibrary();
        // Content the reader repairs is noted in the client's log.
        using IDisposable notes = ContentLog.Use(ClientServices.Log);
        // Files are read one after another, so definitions are added in the order the file list
        // gives.
        foreach (string file in GetDataFiles())
        {
            using var stream = Data.OpenRead(file);
            definitions.Add(await ObjectDataFile.LoadAsync(file, stream).ConfigureAwait(false));
        }
        return definitions;
    }

    private static async Task LoadBodyAsync()
    {
        var set = Set;
        // Published ahead of the textures; RebuildMeshes reads them from the set at the end of the
        // load.
        set.Definitions = await LoadDefinitionsAsync().ConfigureAwait(false);

        var blends = new List<string>();
        var tiles = new List<string>();
        var objects = new List<string>();
        foreach (string file in GetTextureFiles())
        {
            // The order of the tests matters: "ground_blend.png" matches both and must count as a
            // blend sheet. What matches neither is an object texture.
            if (IsBlendTextureFile(file))
            {
                blends.Add(file);
            }
            else if (IsTileTextureFile(file))
            {
                tiles.Add(file);
            }
            else
            {
                objects.Add(file);
            }
        }

        // Files are read and decoded at once, off the main thread; the engine gets two steps in all, one to upload
        // the textures and one to cut the animation frames and publish, each costing a frame's wait.
        var blendLoads = blends.Select(static f => Task.Run(() => LoadBlendAsync(f))).ToList();
        // Each list of loads keeps the order of its file list, so index i below pairs a decoded
        // picture with its file name.
        var tileLoads = tiles.Select(static f => Task.Run(() => DecodeAsync(f))).ToList();
        var objectLoads = objects.Select(static f => Task.Run(() => DecodeAsync(f))).ToList();
        var animationLoads = GetAnimationFiles().Select(static f => Task.Run(() => LoadAnimationAsync(f))).ToList();
        // Once this returns, every Result below is ready and does not block the main thread. A
        // file that fails to load throws here, before any texture is created.
        await Task.WhenAll([.. blendLoads, .. tileLoads, .. objectLoads, .. animationLoads]).ConfigureAwait(false);
        if (animationLoads.Count > 0 && objects.Count == 0)
        {
            // Frames are cut from the object texture; without one there is nothing to cut them from.
            throw new InvalidDataException($"the animation file {GetAnimationFiles().First()} has no object texture to cut its frames from");
        }

        var library = new TextureLibrary();
        var previous = set.Texture;
        // Tells the catch filter whether the new library is already live. If RebuildMeshes throws
        // after that point, the library is in use and must not be destroyed, so the exception just
        // passes on.
        bool published = false;
        try
        {
            // These carry the last object texture and its pixels from the first main-thread step
            // to the second.
            Texture? current = null;
            byte[]? currentPixels = null;
            await Main(() =>
            {
                foreach (var load in blendLoads)
                {
                    // The count goes along because the output has a fixed size and its cells past
                    // the count are blank.
                    var (name, size, output, count) = load.Result;
                    var texture = Graphics.CreateTexture(size.Width, size.Height, TextureFormat.Rgba32, MemoryMarshal.AsBytes(output.AsSpan()), name);
                    library.AddBlendTexture(texture, output, count);
                }
                for (int i = 0; i < tiles.Count; i++)
                {
                    var (w, h, pixels) = tileLoads[i].Result;
                    var texture = Graphics.CreateTexture(w, h, TextureFormat.Rgba32, pixels, TextureName(tiles[i]));
                    var rgba = MemoryMarshal.Cast<byte, Rgba>(pixels);
                    // IsTileTextureFile accepts both words, so the two kinds are separated here; a
                    // name with both goes to the ceilings.
                    if (tiles[i].Contains("ceiling", StringComparison.OrdinalIgnoreCase))
                    {
                        library.AddCeilingTexture(texture, rgba);
                    }
                    else
                    {
                        library.AddGroundTexture(texture, rgba);
                    }
                }
                for (int i = 0; i < objects.Count; i++)
                {
                    var (w, h, pixels) = objectLoads[i].Result;
                    current = Graphics.CreateTexture(w, h, TextureFormat.Rgba32, pixels, TextureName(objects[i]));
                    currentPixels = pixels;
                    // The library is given every object texture, although only the last one stays
                    // in current.
                    library.Track(current);
                    MaterialFactory.Set3dMaterial(current);
                }
            }).ConfigureAwait(false);

            await Main(() =>
            {
                // Every animation's frames are cut from the last object texture.
                foreach (var load in animationLoads)
                {
                    // The null-forgiving marks hold because animations without an object texture
                    // were rejected above, and without animations this loop does not run.
                    library.Add(current!, MemoryMarshal.Cast<byte, Rgba>(currentPixels!), load.Result);
                }
                set.Texture = library;
                set.FrameSprites = library;
                published = true;
                // Needs the new library in the set, as it reads Texture from there, and must come
                // before the old library is destroyed, as it clears the meshes built on the old
                // sprites.
                RebuildMeshes();
                // Nothing reads the previous load's sprites once the new library is published; free its textures.
                if (!ReferenceEquals(previous, library))
                {
                    previous.Destroy();
                }
            }).ConfigureAwait(false);
        }
        catch when (!published)
        {
            // The half-built library is never published: free what it made instead of leaving it on the device.
            await Main(library.Destroy).ConfigureAwait(false);
            throw;
        }
    }

    private static async Task<(string Name, (int Width, int Height) Size, Rgba[] Pixels, int Count)> LoadBlendAsync(string file)
    {
        var (w, h, pixels) = await DecodeAsync(file).ConfigureAwait(false);
        var (size, output, count) = GenerateBlendTexture((w, h), MemoryMarshal.Cast<byte, Rgba>(pixels));
        // Takes the part before the first dot, unlike TextureName: "sheets.blend.png" gives
        // "sheets" here and "blend" there.
        return (file.Split('.')[0], size, output, count);
    }

    private static async Task<List<AnimationSwitch>> LoadAnimationAsync(string file)
    {
        using var stream = Data.OpenRead(file);
        // The list is filled before the stream is disposed, so nothing is read lazily from a
        // closed file.
        return (await AnimationFile.LoadJsonAsync(stream).ConfigureAwait(false)).ToList();
    }

    /// <summary>
    /// Pixels come back with the bottom row first, which is why GenerateBlendTexture counts its
    /// block rows down from the sheet's height.
    /// </summary>
    private static async Task<(int Width, int Height, byte[] Pixels)> DecodeAsync(string file)
    {
        byte[] bytes = await Data.ReadAsync(file).ConfigureAwait(false);
        // Decoding needs no device, so it stays off the main thread; only the upload goes there.
        byte[] pixels = Png.Decode(bytes, out int w, out int h, bottomUp: true);
        return (w, h, pixels);
    }

    /// <summary>The part of the file name just before its extension ("sheets.ground.png" gives "ground").</summary>
    internal static string TextureName(string file)
    {
        string[] parts = file.Split('.');
        // "ground.png" has two parts and gives "ground"; a name without a dot has one part and is
        // returned whole.
        return parts.Length >= 2 ? parts[^2] : file;
    }

    /// <summary>
    /// Adds a mesh for every frame of every texture a 3D environment definition names, so that each
    /// sprite has its own mesh of the model. Entries whose model or texture is not found are
    /// skipped without an error.
    /// </summary>
    private static void RebuildMeshes()
    {
        var meshes = Mesh;
        if (meshes == null)
        {
            return;
        }
        meshes.Clear();
        var textures = Texture;
        foreach (var definition in Definitions.All)
        {
            // Both parts are required: at least one texture name and a model name that is not
            // empty.
            if (definition is not Environment3dDefinition { Textures.Length: > 0, Model: { Length: > 0 } model } env)
            {
                continue;
            }
            foreach (string textureName in env.Textures)
            {
                var raw = meshes.GetRaw(model);
                if (raw == null)
                {
                    continue;
                }
                var animation = textures.Get(textureName);
                if (animation == null)
                {
                    continue;
                }
                foreach (var frame in animation.GetFrames())
                {
                    if (textures.GetSprite(frame) is { } sprite)
                    {
                        meshes.Add(model, raw, sprite);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Composites the blend sheet's 16 × 16 blocks into 15 cells each (one per non-empty direction) of a
    /// 512 × 512 output, reading blocks from the top row down and stopping at the first transparent one.
    /// </summary>
    public static ((int Width, int Height) Size, Rgba[] Pixels, int Count) GenerateBlendTexture((int Width, int Height) sourceSize, ReadOnlySpan<Rgba> source)
    {
        int w = sourceSize.Width;
        int h = sourceSize.Height;
        // The product is taken as a long: 65536 × 65536 would wrap to 0 as an int and pass the
        // test. A source longer than needed is accepted.
        if (w < 0 || h < 0 || (long)w * h > source.Length)
        {
            throw new ArgumentException($"a {w}x{h} sheet needs {(long)w * h} pixels, got {source.Length}", nameof(source));
        }
        // Starts fully transparent, so pixels that no quadrant covers stay clear.
        var output = new Rgba[BlendOutputSize * BlendOutputSize];
        int count = 0;
        // Whole blocks only. A sheet 40 pixels high gives 2 rows, and its lowest 8 pixel rows are
        // not read.
        int rows = h / BlendBlockSize;
        int columns = w / BlendBlockSize;
        const int CellsPerRow = BlendOutputSize / BlendCellSize;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int bx = BlendBlockSize * j;
                // Row 0 of the pixels is the bottom, so i = 0 must start at the top: a height of
                // 64 gives 48, 32, 16, 0.
                int by = h - (BlendBlockSize * i) - BlendBlockSize;
                if (IsTransparent(source, w, bx, by))
                {
                    return ((BlendOutputSize, BlendOutputSize), output, count);
                }
                // 273 blocks fill 4095 of the 4096 cells, so block 274 throws. The test comes
                // after the transparent one, so a blank block that ends a full sheet does not.
                if (count + 15 > BlendCapacity)
                {
                    throw new InvalidDataException($"the blend sheet has more than {BlendCapacity / 15} blocks; the blend texture holds {BlendCapacity} cells");
                }
                // Starting at 1 leaves out the empty direction, so direction d of block n is cell
                // 15n + d − 1: direction 8 of block 2 is cell 37.
                for (int d = 1; d <= 15; d++)
                {
                    // Cells fill 64 to a row: cell 70 is column 6 of row 1, so its corner is at
                    // (48, 8).
                    int cx = (count % CellsPerRow) * BlendCellSize;
                    int cy = (count / CellsPerRow) * BlendCellSize;
                    CombineBlends((BlendDirection)d, source, w, bx, by, output, cx, cy);
                    count++;
                }
            }
        }
        return ((BlendOutputSize, BlendOutputSize), output, count);
    }

    /// <summary>Copies the quadrants set in <paramref name="direction"/> onto a cell: down, right, left, then up.</summary>
    public static void CombineBlends(BlendDirection direction, Func<int, int, Rgba> reader, Action<int, int, Rgba> writer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(writer);
        // With rows counted from the bottom, Down is the lower right quadrant, Right the upper
        // right, Left the lower left and Up the upper left. Where opaque pixels overlap the later
        // copy wins, so the order is part of the result.
        if ((direction & BlendDirection.Down) != 0)
        {
            CopyBlend((x, y) => reader(x + 8, y), writer);
        }
        if ((direction & BlendDirection.Right) != 0)
        {
            CopyBlend((x, y) => reader(x + 8, y + 8), writer);
        }
        if ((direction & BlendDirection.Left) != 0)
        {
            CopyBlend(reader, writer);
        }
        if ((direction & BlendDirection.Up) != 0)
        {
            CopyBlend((x, y) => reader(x, y + 8), writer);
        }
    }

    /// <summary>Writes the 8 × 8 pixels the reader gives that are not fully transparent.</summary>
    public static void CopyBlend(Func<int, int, Rgba> reader, Action<int, int, Rgba> writer)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(writer);
        for (int y = 0; y < BlendCellSize; y++)
        {
            for (int x = 0; x < BlendCellSize; x++)
            {
                var c = reader(x, y);
                // A skipped pixel lets the earlier quadrant show through. A half-transparent one
                // replaces what is there and is not mixed with it.
                if (c.A != 0)
                {
                    writer(x, y, c);
                }
            }
        }
    }

    // The same compositing as CombineBlends, on the arrays directly: a sheet has thousands of cells.
    private static void CombineBlends(BlendDirection d, ReadOnlySpan<Rgba> source, int w, int bx, int by, Rgba[] output, int cx, int cy)
    {
        // Order and offsets must stay equal to those of the public overload, or the two give
        // different cells.
        if ((d & BlendDirection.Down) != 0)
        {
            Copy(source, w, bx + 8, by, output, cx, cy);
        }
        if ((d & BlendDirection.Right) != 0)
        {
            Copy(source, w, bx + 8, by + 8, output, cx, cy);
        }
        if ((d & BlendDirection.Left) != 0)
        {
            Copy(source, w, bx, by, output, cx, cy);
        }
        if ((d & BlendDirection.Up) != 0)
        {
            Copy(source, w, bx, by + 8, output, cx, cy);
        }
    }

    private static void Copy(ReadOnlySpan<Rgba> source, int w, int sx, int sy, Rgba[] output, int cx, int cy)
    {
        for (int y = 0; y < BlendCellSize; y++)
        {
            // Source and output have different row lengths. With w = 64, a quadrant at (8, 48)
            // starts at 3080; an output cell at (48, 8) starts at 8 × 512 + 48 = 4144.
            int s = ((sy + y) * w) + sx;
            int o = ((cy + y) * BlendOutputSize) + cx;
            for (int x = 0; x < BlendCellSize; x++)
            {
                var c = source[s + x];
                if (c.A != 0)
                {
                    output[o + x] = c;
                }
            }
        }
    }

    /// <summary>
    /// One pixel with any alpha makes the block count as used, so a sheet's end needs a block that
    /// is clear throughout.
    /// </summary>
    private static bool IsTransparent(ReadOnlySpan<Rgba> source, int w, int bx, int by)
    {
        for (int y = 0; y < BlendBlockSize; y++)
        {
            var row = source.Slice(((by + y) * w) + bx, BlendBlockSize);
            foreach (var p in row)
            {
                if (p.A != 0)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The filter is lazy and runs again each time the result is enumerated.
    /// </summary>
    public static IEnumerable<string> GetDataFiles() => Data.GetAllFiles().Where(FileExtensions.IsDataFile);

    public static IEnumerable<string> GetTextureFiles() => Data.GetAllFiles().Where(FileExtensions.IsTextureFile);

    public static IEnumerable<string> GetAnimationFiles() => Data.GetAllFiles().Where(FileExtensions.IsAnimation);

    /// <summary>
    /// Matches the word anywhere in the name, in any case; null gives false.
    /// </summary>
    public static bool IsBlendTextureFile(string name) =>
        name != null && name.Contains("blend", StringComparison.OrdinalIgnoreCase);

    public static bool IsTileTextureFile(string name) =>
        name != null && (name.Contains("ground", StringComparison.OrdinalIgnoreCase) || name.Contains("ceiling", StringComparison.OrdinalIgnoreCase));

    /// <summary>Counts definitions by kind; an absent entry counts among the others.</summary>
    public static (int Characters, int Enemies, int Tiles, int Environments, int Items, int Others) GetObjectCounts(IEnumerable<ObjectDefinition?> definitions)
    {
        ArgumentNullException.ThrowIfNull(definitions);
        int characters = 0, enemies = 0, tiles = 0, environments = 0, items = 0, others = 0;
        foreach (var d in definitions)
        {
            // Characters and enemies are matched by exact type, so a subclass of either falls
            // through to the tests below. Tiles, items and environments include their subclasses.
            // A null entry has no type, matches nothing and ends in others.
            var type = d?.GetType();
            if (type == typeof(CharacterDefinition))
            {
                characters++;
            }
            else if (type == typeof(EnemyDefinition))
            {
                enemies++;
            }
            else if (d is TileDefinition)
            {
                tiles++;
            }
            else if (d is ItemDefinition)
            {
                items++;
            }
            else if (d is EnvironmentDefinition)
            {
                environments++;
            }
            else
            {
                others++;
            }
        }
        return (characters, enemies, tiles, environments, items, others);
    }
}
