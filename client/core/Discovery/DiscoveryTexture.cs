using System.Runtime.InteropServices;
using Ixen.Game.Shared;
using Quarn.Client.Core.DataStore;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine;
using Quarn.Engine.Rendering;

namespace Quarn.Client.Core.Discovery;

/// <summary>
/// A discovered flag for every cell of the current map, mirrored into a small texture, one pixel per cell, with a
/// one-pixel undiscovered border. The world's discovery material samples it; the option switches it off without
/// losing the flags.
/// </summary>
public sealed class DiscoveryTexture
{
    /// <summary>The shader property the discovery material samples.</summary>
    public const string PropertyName = "_Discovery";

    /// <summary>The radius in cells of the disc marked around a position, its rim included.</summary>
    public const int DiscoverRadius = 25;

    private static readonly Rgba s_discoveredColor = new(255, 255, 255, 255);

    private readonly string _mapFileName;
    private readonly Int2 _mapSize;
    private readonly Int2 _textureSize;
    private readonly bool[] _discovered;
    private readonly Rgba[] _colors;
    private readonly IDiscoveryAssets? _assets;
    private Texture? _texture;
    private bool _dirty = true;
    private Option? _enabledOption;

    private DiscoveryTexture(string mapFileName, Int2 mapSize, IDiscoveryAssets? assets)
    {
        if (mapSize.X <= 0 || mapSize.Y <= 0 || mapSize.X > DiscoveryFile.MaxSide || mapSize.Y > DiscoveryFile.MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(mapSize), "a map needs at least one cell on each side");
        }
        // The name becomes a data file name: the data store refuses paths and dot names.
        _mapFileName = DataNames.Check(mapFileName, nameof(mapFileName));
        DataNames.Check(mapFileName + ".dis", nameof(mapFileName));
        _mapSize = mapSize;
        _textureSize = new Int2(mapSize.X + 2, mapSize.Y + 2);
        _discovered = new bool[mapSize.X * mapSize.Y];
        _colors = new Rgba[_textureSize.X * _textureSize.Y];
        _assets = assets;
    }

    public Int2 MapSize => _mapSize;

    public Int2 TextureSize => _textureSize;

    /// <summary>The engine texture, once the first update made it.</summary>
    public Texture? Texture => _texture;

    /// <summary>Whether the pixels changed since the last upload.</summary>
    public bool IsDirty => _dirty;

    /// <summary>The stored file's name.</summary>
    public string FileName => _mapFileName + ".dis";

    /// <summary>A map's discovery with nothing discovered, its texture made by a first update.</summary>
    public static DiscoveryTexture Load(string mapFileName, Int2 mapSize, IDiscoveryAssets? assets = null)
    {
        ArgumentNullException.ThrowIfNull(mapFileName);
        var discovery = new DiscoveryTexture(mapFileName, mapSize, assets);
        discovery.Update();
        return discovery;
    }

    public bool IsDiscovered(int x, int y) =>
        x >= 0 && y >= 0 && x < _mapSize.X && y < _mapSize.Y && _discovered[x + (y * _mapSize.X)];

    /// <summary>The pixel of the texture at (x, y), border included.</summary>
    public Rgba GetPixel(int x, int y) => _colors[x + (y * _textureSize.X)];

    /// <summary>Once per frame: makes the texture the first time, and uploads the pixels when they changed.</summary>
    public void Update()
    {
        if (_texture == null)
        {
            Graphics graphics = ClientServices.RequireRuntime().Graphics;
            _texture = graphics.CreateTexture(_textureSize.X, _textureSize.Y, TextureFormat.Rgba32, Bytes(), "discovery " + _mapFileName, FilterMode.Point, WrapMode.Clamp);
            _enabledOption = Options.GetOption(OptionType.TileDiscovery);
            _enabledOption.OnChange += OnChange;
            Assign();
        }
        if (_dirty)
        {
            _texture.SetPixels(Bytes());
            _dirty = false;
        }
    }

    /// <summary>Binds the discovery material to this texture, or to the clear one while discovery is off.</summary>
    public void Assign()
    {
        if (_texture == null)
        {
            return;
        }
        IDiscoveryAssets assets = _assets ?? DiscoveryAssets.Current;
        if (assets.DiscoveryMaterial is not { } material)
        {
            return;
        }
        bool enabled = (_enabledOption ?? Options.GetOption(OptionType.TileDiscovery)).Bool;
        Texture? texture = enabled ? _texture : assets.ClearDiscoveryTexture;
        if (texture != null)
        {
            material.SetTexture(PropertyName, texture);
        }
    }

    public void OnChange(Option option) => Assign();

    /// <summary>Marks the disc of cells around a world position (taken to whole cells, halves to even).</summary>
    public void DiscoverArea(System.Numerics.Vector2 position)
    {
        int cx = (int)Math.Round(position.X, MidpointRounding.ToEven);
        int cy = (int)Math.Round(position.Y, MidpointRounding.ToEven);
        const int R2 = DiscoverRadius * DiscoverRadius;
        for (int i = -DiscoverRadius; i <= DiscoverRadius; i++)
        {
            for (int j = -DiscoverRadius; j <= DiscoverRadius; j++)
            {
                if ((i * i) + (j * j) <= R2)
                {
                    Discovered(cx + j, cy + i);
                }
            }
        }
    }

    /// <summary>Marks one cell; cells outside the map or already discovered are ignored.</summary>
    public void Discovered(int x, int y)
    {
        if (x < 0 || y < 0 || x >= _mapSize.X || y >= _mapSize.Y)
        {
            return;
        }
        int index = x + (y * _mapSize.X);
        if (_discovered[index])
        {
            return;
        }
        _discovered[index] = true;
        _colors[x + 1 + ((y + 1) * _textureSize.X)] = s_discoveredColor;
        _dirty = true;
    }

    /// <summary>Takes every cell's flag from a file (false where the file is smaller), with pixels to match.</summary>
    public void Load(DiscoveryFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        Array.Clear(_colors);
        for (int y = 0; y < _mapSize.Y; y++)
        {
            for (int x = 0; x < _mapSize.X; x++)
            {
                bool flag = x < file.Size.X && y < file.Size.Y && file.Discovered[x + (y * file.Size.X)];
                _discovered[x + (y * _mapSize.X)] = flag;
                if (flag)
                {
                    _colors[x + 1 + ((y + 1) * _textureSize.X)] = s_discoveredColor;
                }
            }
        }
    }

    /// <summary>Clears every pixel; the flags stay.</summary>
    public void Load() => Array.Clear(_colors);

    /// <summary>Writes the stored file, then disposes. A failed write is left to the caller, and nothing is disposed.</summary>
    public void Save()
    {
        using MemoryStream buffer = Serialize();
        DataStore.Data.WriteFile(FileName, buffer);
        Dispose();
    }

    /// <summary>Writes the stored file off the main thread, then disposes on the main thread.</summary>
    public async Task SaveAsync()
    {
        using MemoryStream buffer = Serialize();
        await DataStore.Data.WriteFileAsync(FileName, buffer);
        Engine.Threading.MainThread? mainThread = ClientServices.Runtime?.MainThread;
        if (mainThread == null || mainThread.IsMainThread)
        {
            Dispose();
        }
        else
        {
            await mainThread.InvokeAsync(Dispose);
        }
    }

    /// <summary>Stops listening to the option and destroys the texture; nothing to do without a texture.</summary>
    public void Dispose()
    {
        if (_texture == null)
        {
            return;
        }
        if (_enabledOption != null)
        {
            _enabledOption.OnChange -= OnChange;
        }
        _texture.Destroy();
        _texture = null;
    }

    private MemoryStream Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            new DiscoveryFile(_mapSize, _discovered).Write(writer);
        }
        buffer.Position = 0;
        return buffer;
    }

    private ReadOnlySpan<byte> Bytes() => MemoryMarshal.AsBytes(_colors.AsSpan());
}
