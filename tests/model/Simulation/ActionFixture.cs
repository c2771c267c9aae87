using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Simulation.Contexts;
using Quarn.Model.Structs;
using Quarn.Model.Tests.Serialization;
using Sim = Quarn.Model.Simulation.Simulation;

namespace Quarn.Model.Tests.Simulation;

/// <summary>A controlled knight wearing one accessory, and game actions read from content, for the health and action tests.</summary>
internal static class ActionFixture
{
    public const ushort Charm = 300;
    public const ushort Boon = 0xA010;
    public const ushort Bulwark = 301;

    /// <summary>The knight's bridge plus <paramref name="definitions"/> (the accessory is type <see cref="Charm"/>).</summary>
    public static TestBridge Bridge(params string[] definitions)
    {
        TestBridge bridge = SimulationFixture.NewBridge();
        bridge.Define(
            """{"class": "character", "Type": 301, "Name": "Bulwark", "Stats": {"MaxHealth": 200, "Defense": 20}}""");
        bridge.Define(definitions);
        return bridge;
    }

    /// <summary>An accessory of type <see cref="Charm"/> with the given modifiers (JSON objects).</summary>
    public static string CharmWith(params string[] modifiers) =>
        """{"class": "item", "Type": 300, "Name": "Charm", "SlotType": "Accessory", "Modifiers": [""" + string.Join(", ", modifiers) + "]}";

    /// <summary>
    /// A seeded simulation at time 1000 controlling entity 1 at (0.5, 0.5) with 100 health, wearing the blade,
    /// the dash and <paramref name="accessory"/>, holding <paramref name="blessing"/>.
    /// </summary>
    public static Sim Control(
        TestBridge bridge, ushort accessory = 0, (ushort Type, byte Count)? blessing = null, ushort character = SimulationFixture.Knight)
    {
        Sim simulation = SimulationFixture.NewSimulation(bridge);
        simulation.SeedRandom(7);
        ref EntityState entity = ref simulation.AddEntity(1, character, new Vec2(0.5f, 0.5f));
        entity.Equips = new Inventory(
            new ItemValue(SimulationFixture.Blade, 1),
            default,
            new ItemValue(SimulationFixture.Dash, 1),
            default,
            accessory == 0 ? default : new ItemValue(accessory, 1));
        if (blessing is { } b)
        {
            entity.Blessings = new BlessingsData(1, [b.Type], [b.Count]);
        }

        simulation.NextControlledId = 1;
        simulation.PostHandle();
        Assert.Equal(1u, simulation.ControlledId);
        return simulation;
    }

    public static GameAction Action(string json) =>
        GameActionSerializer.Parse(NodeFixtures.Json(json)) ?? throw new InvalidOperationException("Unreadable action " + json);

    public static GameAction?[] Actions(params string[] json) => [.. json.Select(Action)];

    /// <summary>A context at <paramref name="coordinates"/> aimed at <paramref name="target"/>, sent by the thrower.</summary>
    public static GameActionContext Context(
        TestBridge bridge, Vec2 coordinates, Vec2 target, float scalar = 1f, AttackFlags flags = AttackFlags.None, float timeScalar = 1f) =>
        new(coordinates, target, bridge.Definition<ObjectDefinition>(SimulationFixture.Thrower), 0, scalar, flags, timeScalar);

    /// <summary>Runs <paramref name="json"/> as one action from the controlled character's position toward <paramref name="target"/>.</summary>
    public static void Run(this Sim simulation, TestBridge bridge, string json, Vec2? target = null, float scalar = 1f, AttackFlags flags = AttackFlags.None)
    {
        Vec2 at = simulation.Controlled.Move.Coordinates;
        simulation.Execute(Action(json), Context(bridge, at, target ?? at, scalar, flags));
    }

    /// <summary>Expiry of <paramref name="effect"/> on the controlled character; 0 when never applied.</summary>
    public static uint Expiry(this Sim simulation, StatusEffects effect) => simulation.Controlled.StatusEffects.Expiries[(int)effect - 1];

    /// <summary>Network steps of 50 ms up to <paramref name="time"/>; the true damage and healing of each step that had any, by time.</summary>
    public static Dictionary<uint, (int TrueDamage, int Heal)> StepTo(this Sim simulation, uint time)
    {
        Dictionary<uint, (int, int)> changes = [];
        while (simulation.Time < time)
        {
            simulation.Update(simulation.Time + 50);
            if (simulation.Controlled.TrueDamage != 0 || simulation.Controlled.Heal != 0)
            {
                changes[simulation.Time] = (simulation.Controlled.TrueDamage, simulation.Controlled.Heal);
            }

            simulation.LateUpdate();
        }

        return changes;
    }
}
