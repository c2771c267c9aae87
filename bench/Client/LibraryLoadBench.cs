/*
 * Times three parts of content loading: cutting a tile sheet, compositing a blend sheet and
 * loading a whole content set. Each category has a baseline that only decodes the same PNGs, so
 * the ratio shows what the library adds on top. Setup makes all PNG and JSON input in memory,
 * which keeps disk access out of the figures. The load methods decode again and start from new
 * library objects each time, so no run finds entries left by the last; the two textures are shared
 * by all runs.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Imaging;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Files;

namespace Quarn.Bench.Client;

/// <summary>
/// The library's load work against decoding the same PNGs alone: cutting a 2048² tile sheet into 65,536 tiles
/// with metadata, compositing a blend sheet, and a content set of 2,000 definitions and 200 animations.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LibraryLoadBench
{
    private Runtime _runtime = null!;
    private byte[] _tilePng = null!;
    private byte[] _blendPng = null!;
    private byte[] _objectPng = null!;
    private byte[] _definitions = null!;
    private byte[] _animations = null!;
    private Texture _tileTexture = null!;
    private Texture _objectTexture = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _tilePng = Png.Encode(2048, 2048, Pattern(2048, 2048), bottomUp: true);
        // 200 blend blocks: 16 per row, 13 rows (the last partly filled, then transparent).
        var blend = new byte[256 * 208 * 4];
        // Blocks go left to right and top to bottom, but rows in the buffer count from the bottom,
        // hence the subtraction. Block 17 lands at bx = 16, by = 208 - 16 - 16 = 176; block 199,
        // the last, at bx = 112, by = 0.
        for (int b = 0; b < 200; b++)
        {
            int bx = (b % 16) * 16;
            int by = 208 - 16 - ((b / 16) * 16);
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    int i = (((by + y) * 256) + bx + x) * 4;
                    // Red carries the block number, at most 199 and so within a byte; green and
                    // blue carry the position in the block. No two blocks hold the same pixels.
                    blend[i] = (byte)b;
                    blend[i + 1] = (byte)(x * 16);
                    blend[i + 2] = (byte)(y * 16);
                    blend[i + 3] = (byte)((x + y) % 3 == 0 ? 0 : 255);
                }
            }
            blend[(((by + 8) * 256) + bx) * 4 + 3] = 255;
        }
        _blendPng = Png.Encode(256, 208, blend, bottomUp: true);
        _objectPng = Png.Encode(1024, 1024, Pattern(1024, 1024), bottomUp: true);

        var defs = new StringBuilder("{\"objects\":[");
        for (int i = 0; i < 2000; i++)
        {
            // Types run from 1 to 2000, alternating between item and environment. Texture names
            // wrap at 200, so ten definitions share each animation: number 1203 is an environment
            // object using anim-3. These names must match those written to the animation document
            // below.
            defs.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}{{\"class\":\"{(i % 2 == 0 ? "item" : "environment")}\",\"Type\":{i + 1},\"Name\":\"Thing {i}\",\"Textures\":[\"anim-{i % 200}\"]}}");
        }
        _definitions = Encoding.UTF8.GetBytes(defs.Append("]}").ToString());

        var anims = new StringBuilder("{\"switches\":[");
        for (int a = 0; a < 200; a++)
        {
            anims.Append(CultureInfo.InvariantCulture, $"{(a == 0 ? "" : ",")}{{\"Name\":\"anim-{a}\",\"Loops\":[");
            for (int l = 0; l < 2; l++)
            {
                anims.Append(CultureInfo.InvariantCulture, $"{(l == 0 ? "" : ",")}{{\"Name\":\"still\",\"Phase\":\"Still\",\"Frames\":[");
                for (int f = 0; f < 4; f++)
                {
                    // 200 animations of two loops with four frames make 1,600 frames. The furthest
                    // ends at x = 64 and y = 812, inside the 1024 by 1024 sheet.
                    anims.Append(CultureInfo.InvariantCulture, $"{(f == 0 ? "" : ",")}{{\"X\":{f * 16},\"Y\":{(a * 4) % 1000},\"Width\":16,\"Height\":16,\"PivotX\":8,\"PivotY\":0,\"Duration\":100}}");
                }
                anims.Append("]}");
            }
            anims.Append("]}");
        }
        _animations = Encoding.UTF8.GetBytes(anims.Append("]}").ToString());

        // Created without pixels: the library receives the decoded pixels as a separate argument.
        // The sizes must match those of the encoded sheets.
        _tileTexture = _runtime.Graphics.CreateTexture(2048, 2048, TextureFormat.Rgba32, name: "ground");
        _objectTexture = _runtime.Graphics.CreateTexture(1024, 1024, TextureFormat.Rgba32, name: "objects");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// Fills an image by formula, so every run sees the same bytes. Casts keep the low byte, and
    /// each seventh pixel is transparent. Pixel 2049 gets red 31 (63519 modulo 256), green 64, blue
    /// 1 and alpha 255.
    /// </summary>
    private static byte[] Pattern(int w, int h)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < p.Length; i += 4)
        {
            int px = i / 4;
            p[i] = (byte)(px * 31);
            p[i + 1] = (byte)(px >> 5);
            p[i + 2] = (byte)(px >> 11);
            p[i + 3] = (byte)(px % 7 == 0 ? 0 : 255);
        }
        return p;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Tiles")]
    public int DecodeTileSheet() => Png.Decode(_tilePng, out _, out _, bottomUp: true).Length;

    [Benchmark]
    [BenchmarkCategory("Tiles")]
    public int CutTileSheet()
    {
        byte[] pixels = Png.Decode(_tilePng, out _, out _, bottomUp: true);
        var library = new TextureLibrary();
        // The cast views the decoded bytes as pixels without copying them. The 65,536 tiles are
        // 256 per side, so each is 8 pixels square.
        library.AddGroundTexture(_tileTexture, MemoryMarshal.Cast<byte, Rgba>(pixels));
        return library.AllTiles().Count();
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Blend")]
    public int DecodeBlendSheet() => Png.Decode(_blendPng, out _, out _, bottomUp: true).Length;

    [Benchmark]
    [BenchmarkCategory("Blend")]
    public int GenerateBlendTexture()
    {
        byte[] pixels = Png.Decode(_blendPng, out int w, out int h, bottomUp: true);
        return Library.GenerateBlendTexture((w, h), MemoryMarshal.Cast<byte, Rgba>(pixels)).Count;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Content")]
    public int DecodeContentSheets() =>
        Png.Decode(_tilePng, out _, out _, bottomUp: true).Length + Png.Decode(_objectPng, out _, out _, bottomUp: true).Length;

    [Benchmark]
    [BenchmarkCategory("Content")]
    public int LoadContentSet()
    {
        // Parsing both JSON documents is timed here but absent from the baseline, so the ratio
        // covers it along with the cutting.
        var definitions = new ObjectDefinitionLibrary();
        definitions.Add(ObjectDataFile.LoadJson(new MemoryStream(_definitions)));
        var library = new TextureLibrary();
        byte[] tiles = Png.Decode(_tilePng, out _, out _, bottomUp: true);
        library.AddGroundTexture(_tileTexture, MemoryMarshal.Cast<byte, Rgba>(tiles));
        byte[] objects = Png.Decode(_objectPng, out _, out _, bottomUp: true);
        library.Add(_objectTexture, MemoryMarshal.Cast<byte, Rgba>(objects), AnimationFile.LoadJson(new MemoryStream(_animations)));
        return definitions.Count + library.All().Count;
    }
}
