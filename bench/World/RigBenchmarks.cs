/*
 * Compares the cost of one engine frame in two separate runtimes, one holding rigged figures and
 * one holding plain sprites at the same places. Setup builds both runtimes, publishes the
 * definitions and textures through the static Library, fills the two scenes and then runs both
 * benchmark methods as a warm-up. Each measured call advances only its own clock by a sixtieth of
 * a second and runs one frame, so measuring one scene leaves the other's time where it was.
 * Cleanup resets the Library and disposes both runtimes.
 */
using System.Numerics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Animation;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Bench.World;

/// <summary>
/// 200 rigged figures (base frame, body, armour, hat, one weapon and two boots, every part placed again on each
/// new frame of their walk, colours packed each frame) animated and drawn per frame, against 200 plain sprites
/// drawn per frame in the same run. Both draw through the engine's headless backend; neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class RigBenchmarks
{
    private const int Count = 200;

    private readonly ManualClock _rigClock = new();
    private readonly ManualClock _plainClock = new();
    private Runtime _rigs = null!;
    private Runtime _plain = null!;
    private EntityRig[] _figures = null!;
    /// <summary>
    /// Counts on through warm-up and measurement, so the first call after Setup passes 65 to the
    /// colouring.
    /// </summary>
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _rigs = Make(_rigClock);
        _plain = Make(_plainClock);
        var texture = _rigs.Graphics.CreateTexture(256, 256, TextureFormat.Rgba32, new byte[256 * 256 * 4], "objects");
        var pixels = new Rgba[256 * 256];
        var textures = new TextureLibrary();
        // Running offset shared by every Frame call, the walk's included, so no two frames get the
        // same cell until 256 have been handed out. The sheet has 16 cells a row: the seven parts
        // take 21 cells, leaving next at 336, which puts the walk's first frame at 80, 16.
        int next = 0;
        AnimationFrame Frame(AnimationData? data)
        {
            var frame = new AnimationFrame(next % 256, next / 256 * 16, 16, 16, 8, 0, 50, data);
            next += 16;
            return frame;
        }
        AnimationSwitch Part(string name) => new(name,
        [
            new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [Frame(null)]),
            new AnimationLoop("equip", true, false, -1, AnimationPhase.Equip, [Frame(null), Frame(null)]),
        ]);
        // The first five names must match the Textures entries of the definitions below; no
        // definition here lists the last two.
        foreach (string name in new[] { "class-warrior", "item-armor", "hat-straw", "item-sword", "item-boots", "boots-_", "armor-_" })
        {
            textures.Add(texture, pixels, Part(name));
        }
        var walk = RigScene.Walk("rig-Sword", Frame);
        textures.Add(texture, pixels, walk);
        var definitions = new ObjectDefinitionLibrary();
        ObjectDefinition Define(string json)
        {
            // Clone detaches the element from its JsonDocument, so the node does not depend on the
            // document's lifetime.
            var d = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
            definitions.Add(d);
            return d;
        }
        var body = Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        var armor = Define("""{"class": "item", "Type": 2192, "Name": "Armour", "Textures": ["item-armor"], "SlotType": "Armor"}""");
        var hat = Define("""{"class": "hat", "Type": 45056, "Name": "Straw Hat", "Textures": ["hat-straw"]}""");
        var weapon = Define("""{"class": "item", "Type": 2048, "Name": "Sword", "Textures": ["item-sword"], "SlotType": "Sword"}""");
        var boots = Define("""{"class": "item", "Type": 1105, "Name": "Boots", "Textures": ["item-boots"], "SlotType": "Boots"}""");
        Library.Publish(definitions, textures);

        _figures = new EntityRig[Count];
        var plainSprite = new Sprite(_plain.Graphics.CreateTexture(16, 16, TextureFormat.Rgba32, new byte[16 * 16 * 4], "plain"), new RectF(0, 0, 16, 16));
        for (int i = 0; i < Count; i++)
        {
            // Twenty columns by ten rows: x runs from -10 to 9 and y from -5 to 4, so i = 47 lands
            // at -3, -3.
            var place = new Vector3((i % 20) - 10, (i / 20) - 5, 0);
            _figures[i] = RigScene.Figure(_rigs.Scene, place, walk, body, armor, hat, weapon, boots);
            RigScene.Plain(_plain.Scene, place, plainSprite);
        }
        // Warm-up: every frame of the walk shown, every part's loop started, every cache filled.
        for (int i = 0; i < 64; i++)
        {
            Rigs();
            Plain();
        }
    }

    private static Runtime Make(ManualClock clock)
    {
        var runtime = new Runtime(new RuntimeOptions { Clock = clock, Log = NullLoggerFactory.Instance, Random = new SeededRandom(3) });
        var camera = runtime.Scene.CreateObject("camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>().OrthographicSize = 8;
        runtime.RunFrame();
        return runtime;
    }

    [Benchmark(Baseline = true)]
    public void Plain()
    {
        // The double literal matters: 1 / 60 in integers is 0 and the clock would stand still.
        _plainClock.Advance(1 / 60.0);
        _plain.RunFrame();
    }

    [Benchmark]
    public void Rigs()
    {
        _frame++;
        // Colouring comes before the frame runs and is part of the measured time.
        for (int i = 0; i < _figures.Length; i++)
        {
            RigScene.Colour(_figures[i], _frame, i);
        }
        _rigClock.Advance(1 / 60.0);
        _rigs.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Library.Reset();
        _rigs.Dispose();
        _plain.Dispose();
    }
}
