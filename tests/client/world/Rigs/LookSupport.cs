using System.Text.Json;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Animation;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Testing;
using Quarn.Client.WorldView.Fixtures;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>
/// Tests that publish the process-wide texture and definition libraries run one after another in this collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class LibraryState
{
    public const string Name = "published libraries";
}

/// <summary>
/// A small texture library of made-up animations, published as the process's own with its definitions; every
/// frame gets a sprite of its own, named "{switch}-{n}".
/// </summary>
public sealed class TestTextures
{
    private readonly TextureLibrary _textures = new();
    private readonly Texture _texture;
    private readonly Rgba[] _pixels = new Rgba[64 * 64];
    private int _nextX;

    public TestTextures(Runtime runtime, ObjectDefinitionLibrary? definitions = null)
    {
        // Everything below reaches the client's services: they are this test's own.
        OwnContext.Get();
        ArgumentNullException.ThrowIfNull(runtime);
        Definitions = definitions ?? new ObjectDefinitionLibrary();
        _texture = runtime.Graphics.CreateTexture(64, 64, TextureFormat.Rgba32, new byte[64 * 64 * 4], "objects");
        Library.Reset();
        Library.Publish(Definitions, _textures);
        Add(Still("boots-_", 1));
        Add(Still("armor-_", 1));
    }

    public ObjectDefinitionLibrary Definitions { get; }

    /// <summary>Registers the switch; each frame gets a sprite of its own in the shared texture.</summary>
    public AnimationSwitch Add(AnimationSwitch animation)
    {
        _textures.Add(_texture, _pixels, animation);
        return animation;
    }

    /// <summary>A switch with one still loop and one equip loop of one frame each, cut at distinct places.</summary>
    public AnimationSwitch Still(string name, int equipFrames = 1, AnimationData? data = null)
    {
        var still = new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [NextFrame(data)]);
        var equip = new AnimationLoop("equip", true, false, -1, AnimationPhase.Equip, [.. Enumerable.Range(0, equipFrames).Select(_ => NextFrame(data))]);
        return new AnimationSwitch(name, [still, equip]);
    }

    public AnimationFrame NextFrame(AnimationData? data = null)
    {
        var frame = new AnimationFrame(_nextX % 64, (_nextX / 64) * 8, 8, 8, 4, 0, 100, data);
        _nextX += 8;
        return frame;
    }

    public ObjectDefinition Define(string json)
    {
        var definition = ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!;
        Definitions.Add(definition);
        return definition;
    }
}

/// <summary>A headless engine stepped by hand, with a small texture library of made-up animations published.</summary>
public sealed class LookRuntime : IDisposable
{
    private readonly HeadlessRuntime _headless = new();
    private readonly TestTextures _textures;

    public LookRuntime()
    {
        // Everything below reaches the client's services: they are this test's own.
        OwnContext.Get();
        _textures = new TestTextures(Runtime);
    }

    public ManualClock Clock => _headless.Clock;

    public Runtime Runtime => _headless.Runtime;

    public ObjectDefinitionLibrary Definitions => _textures.Definitions;

    public void Frame(double seconds = 0.125) => _headless.Frame(seconds);

    public AnimationSwitch Add(AnimationSwitch animation) => _textures.Add(animation);

    public AnimationSwitch Still(string name, int equipFrames = 1, AnimationData? data = null) => _textures.Still(name, equipFrames, data);

    public AnimationFrame NextFrame(AnimationData? data = null) => _textures.NextFrame(data);

    public ObjectDefinition Define(string json) => _textures.Define(json);

    public void Dispose()
    {
        Library.Reset();
        _headless.Dispose();
    }
}
