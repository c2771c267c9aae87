using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Testing.Client;

/// <summary>
/// A headless runtime on a manual clock made the test's own context's runtime, with a memory log and a preference
/// file of its own; item definitions added through it are cleared again with it. Scenes are built on it by the test.
/// </summary>
public sealed class HeadlessClient : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-headless-client", Guid.NewGuid().ToString("N"));

    public HeadlessClient(DeviceType device = DeviceType.Desktop)
    {
        var context = OwnContext.Get();
        context.Log = Log;
        context.Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), Log);
        Runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = Log, Clock = Clock }).Runtime;
        Runtime.Platform.DeviceType = device;
        context.Runtime = Runtime;
    }

    public RecordingLog Log { get; } = new();

    public ManualClock Clock { get; } = new();

    public Runtime Runtime { get; }

    /// <summary>Adds a definition written as JSON to the library.</summary>
    public static void Define(string json) =>
        Library.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!);

    /// <summary>Advances the clock and runs one frame.</summary>
    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Runtime.RunFrame();
    }

    public void Dispose()
    {
        OwnContext.Get().Runtime = null;
        Runtime.Dispose();
        Library.Definitions.Clear();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }
}
