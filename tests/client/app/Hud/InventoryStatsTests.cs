/*
 * Checks that the inventory's stat lines follow the controlled character's stats. The constructor
 * fills the static client context, starts a headless runtime on a hand-driven clock, registers one
 * character definition and builds the game scene. The test then writes to the simulation and calls
 * Frame, since the labels catch up only when a frame runs. Dispose empties the static state that
 * the constructor filled.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Quarn.Client.Core;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Settings;
using Quarn.Client.Hud;
using Quarn.Client.Scenes;
using Quarn.Client.WorldView.Hud;
using Quarn.Engine.Platform;
using Quarn.Engine.Timing;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Testing;

namespace Quarn.Client.Tests.Hud;

/// <summary>The inventory's stats panel in the game scene: the manager's stat displays, fed every frame.</summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class InventoryStatsTests : IDisposable
{
    private const uint HeroId = 1;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-inventory-stats-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly Engine.Runtime _runtime;
    private readonly WorldView.World _world;
    private readonly GameHud _hud;

    public InventoryStatsTests()
    {
        var log = new RecordingLog();
        OwnContext.Get().Log = log;
        OwnContext.Get().Prefs.Store = new Preferences(Path.Combine(_root, "preferences.json"), log);
        _runtime = new HeadlessRuntime(HeadlessRuntimeOptions.EngineDefaults with { Log = log, Clock = _clock }).Runtime;
        OwnContext.Get().Runtime = _runtime;
        // Base stats for type 201: the test gives the entity this type, so its sums start from
        // Strength 12 and Vigor 10.
        Library.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "character", "Type": 201, "Name": "Hero", "Stats": {"Strength": 12, "Vigor": 10}}""").RootElement.Clone()))!);
        _world = GameScene.Build(_runtime.Scene);
        var hosts = new List<GameHudHost>();
        _runtime.Scene.FindAll(hosts, includeInactive: true);
        _hud = Assert.Single(hosts).Hud!;
        Frame();
    }

    public void Dispose()
    {
        // The context is static and outlives this instance, so it lets go of the runtime before
        // the runtime is disposed.
        OwnContext.Get().Runtime = null;
        _runtime.Dispose();
        Library.Definitions.Clear();
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
    }

    [Fact]
    public void Each_stat_line_shows_the_controlled_characters_stat_and_is_rewritten_only_when_it_changes()
    {
        var ui = (UIManager)_world.UI;
        var lines = _hud.Inventory.Stats;
        Assert.Equal(6, lines.Length);
        Assert.Equal(6, ui.Stats.Count);

        var simulation = _world.Simulation;
        simulation.Setup(_world, 0);
        simulation.HandleEntity(HeroId);
        simulation.PostHandle();
        simulation.ControlledId = HeroId;
        // A ref local, so the writes below change the simulation's own state. The entity has to
        // exist first, hence HandleEntity and PostHandle above.
        ref var state = ref simulation.GetEntityById(HeroId);
        state.ObjectType = 201;
        // A flat increase: 12 + 5 gives the 17 expected below, with (+5) behind it.
        state.StatIncreases[StatType.Strength] = 5;
        // Shown as a percentage: 20 reads (+20%).
        state.StatMultipliers[StatType.Vigor] = 20;
        Frame();
        string strength = lines[(int)StatType.Strength].Text;
        Assert.Equal(17, simulation.GetStatFunctional(HeroId, StatType.Strength));
        Assert.Equal("17<size=75%><color=#00FF00> (+5)</color></size>", strength);
        Assert.EndsWith("<color=#00FF00> (+20%)</color></size>", lines[(int)StatType.Vigor].Text, StringComparison.Ordinal);

        // Fed the same values, the line keeps its text: no new string a frame.
        Frame();
        // Compares references, so an equal but newly built string fails.
        Assert.Same(strength, lines[(int)StatType.Strength].Text);

        state.StatIncreases[StatType.Strength] = 0;
        Frame();
        // With no increase left the line is the bare base value, without the size and colour tags.
        Assert.Equal("12", lines[(int)StatType.Strength].Text);
        simulation.ControlledId = 0;
        Frame();
        Assert.All(lines, l => Assert.Equal("0", l.Text));
    }
}
