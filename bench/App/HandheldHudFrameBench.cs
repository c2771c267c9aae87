using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.Client;
using Quarn.Client.Core;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Bench.App;

/// <summary>
/// The game scene's frame with the HUD and its touch controls on a handheld: the manager hands the five equipment
/// slots their items, the touch ability buttons their energy, the bad-connection marker its state and reads the
/// bound keys; against the same frame on a desktop, where the touch controls are hidden. Steady state should
/// allocate nothing in either.
/// </summary>
[MemoryDiagnoser]
public class HandheldHudFrameBench
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-handheld-" + Environment.ProcessId);
    private (Runtime Runtime, ManualClock Clock) _desktop;
    private (Runtime Runtime, ManualClock Clock) _handheld;

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext(_root);
        Library.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "item", "Type": 140, "Name": "Wand", "Ability": {"Cooldown": 1000, "Charges": 2}}""").RootElement.Clone()))!);
        _desktop = Make(DeviceType.Desktop);
        _handheld = Make(DeviceType.Handheld);
        for (int i = 0; i < 120; i++)
        {
            DesktopFrame();
            HandheldFrame();
        }
    }

    private static (Runtime, ManualClock) Make(DeviceType device)
    {
        var (runtime, clock) = BenchRuntime.Headless();
        runtime.Platform.DeviceType = device;
        ClientContext.Current.Runtime = runtime;
        var world = GameScene.Build(runtime.Scene);
        // No server here: the game connection would give up and ask for the menus, which this run has none of.
        var services = new List<QuarnGameService>();
        runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            service.Enabled = false;
        }
        var simulation = world.Simulation;
        simulation.HandleEntity(1);
        simulation.PostHandle();
        simulation.ControlledId = 1;
        ref var state = ref simulation.GetEntityById(1);
        state.Equips[0] = new ItemValue(140, 1);
        ref var cooldowns = ref simulation.Controlled.Cooldowns;
        cooldowns.Values[0] = 1500;
        cooldowns.SetMax(0, 1500);
        if (((UIManager)world.UI).Slots.Count != UIManager.EquipSlots)
        {
            throw new InvalidOperationException("the game scene has no touch ability slots");
        }
        return (runtime, clock);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ClientContext.Current.Runtime = null;
        _handheld.Runtime.Dispose();
        _desktop.Runtime.Dispose();
        Library.Definitions.Clear();
    }

    [Benchmark(Baseline = true)]
    public long DesktopFrame() => Frame(_desktop);

    [Benchmark]
    public long HandheldFrame() => Frame(_handheld);

    private static long Frame((Runtime Runtime, ManualClock Clock) scene)
    {
        ClientContext.Current.Runtime = scene.Runtime;
        scene.Clock.Advance(1.0 / 60);
        scene.Runtime.RunFrame();
        return scene.Runtime.Time.FrameCount;
    }
}
