using Ixen.Game.Shared;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Model.Tests.Simulation;

using Simulation = Quarn.Model.Simulation.Simulation;

public class PlayerCommandTests
{
    private const ushort Blade = 200;
    private const ushort Scroll = 201;
    private const ushort Longbow = 202;
    private const ushort Boots = 203;
    private const ushort Dagger = 204;

    private static readonly string[] s_items =
    [
        """{"class": "item", "Type": 200, "Name": "Blade", "SlotType": "Sword"}""",
        """{"class": "item", "Type": 201, "Name": "Scroll", "SlotType": "Ability", "Ability": {"Name": "Mend", "Cooldown": 500, "Actions": []}}""",
        """{"class": "item", "Type": 202, "Name": "Longbow", "SlotType": "Bow", "Ability": {"Name": "Volley", "Cooldown": 100, "Actions": []}}""",
        """
        {"class": "item", "Type": 203, "Name": "Boots", "SlotType": "Boots",
         "Ability": {"Name": "Dash", "Cooldown": 300, "Actions": [{"class": "Move", "Duration": 200, "MinRange": 1, "MaxRange": 3}]}}
        """,
        """
        {"class": "item", "Type": 204, "Name": "Dagger", "SlotType": "Sword",
         "Ability": {"Name": "Leap", "Cooldown": 200, "Actions": [{"class": "Force", "Magnitude": 20, "Speed": 60}]}}
        """,
    ];

    [Fact]
    public void Move_reports_a_change_of_input_only()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());

        Assert.False(simulation.Move(default));
        Assert.True(simulation.Move(new MoveIntent(4, 2)));
        Assert.False(simulation.Move(new MoveIntent(4, 2)));
        Assert.True(simulation.Move(new MoveIntent(5, 2)));
        Assert.True(simulation.Move(new MoveIntent(5, 0)));
        Assert.Equal(new MoveIntent(5, 0), simulation.Controlled.Move.Intent);
    }

    public static TheoryData<string, int, Action<Simulation>> Refusals => new()
    {
        { "Index greater than equip size", -1, _ => { } },
        { "Index greater than equip size", 5, _ => { } },
        { "No controlled entity found", 0, s => s.ControlledId = 0 },
        { "Equip slot is empty", 1, _ => { } },
        { "Equip slot is empty", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(999, 1) },
        { "Equip item has no ability", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(Blade, 1) },
        { "Equip cannot be used after death", 2, s => s.ControlledEntity.Dead = true },
        { "Cannot use ability, incorrect class", 0, s => s.ControlledEntity.Equips[0] = new ItemValue(Longbow, 1) },
        { "Cannot use ability, incorrect class", 2, s => s.ControlledEntity.ObjectType = ServerFeed.Goblin },
        { "Not enough energy", 2, s => s.Controlled.Cooldowns[2] = 499 },
        { "Equip cannot currently be used", 2, s => s.Controlled.StatusEffects.ServerStatusEffects = StatusEffects.Exhausted.GetMask() },
        { "Equip cannot currently be used", 3, s => s.Controlled.StatusEffects.Add(StatusEffects.Rooted, 500, s.Time) },
        { "Equip cannot currently be used", 4, s => s.Controlled.StatusEffects.Add(StatusEffects.Stunned, 500, s.Time) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Can_use_refuses_in_order(string message, int index, Action<Simulation> arrange)
    {
        Simulation simulation = Equipped();
        arrange(simulation);

        Assert.False(simulation.CanUse(index, out string output));
        Assert.Equal(message, output);
    }

    [Fact]
    public void Can_use_allows_a_ready_ability_and_what_the_state_permits()
    {
        Simulation simulation = Equipped();
        simulation.Controlled.Cooldowns[2] = 500;
        Assert.True(simulation.CanUse(2, out string output));
        Assert.Equal(string.Empty, output);

        // Rooted stops movement abilities only; a force ability stays usable after death.
        simulation.Controlled.StatusEffects.Add(StatusEffects.Rooted, 500, simulation.Time);
        Assert.True(simulation.CanUse(2, out _));
        simulation.ControlledEntity.Dead = true;
        Assert.True(simulation.CanUse(4, out _));
    }

    [Fact]
    public void A_cooldown_increase_raises_the_cost_of_the_ability()
    {
        Simulation simulation = Equipped();
        simulation.Controlled.Cooldowns[2] = 600;
        simulation.Controlled.CooldownModifiers[SlotArchetype.Ability] = 20;

        Assert.True(simulation.CanUse(2, out _));
        simulation.Controlled.CooldownModifiers[SlotArchetype.Ability] = 21;
        Assert.False(simulation.CanUse(2, out string output));
        Assert.Equal("Not enough energy", output);
    }

    [Theory]
    [InlineData(2.5f, 0f, true)]
    [InlineData(0f, -2.5f, true)]
    [InlineData(1.5f, 2f, true)]
    [InlineData(2.5001f, 0f, false)]
    [InlineData(1.8f, 1.8f, false)]
    public void Interaction_range_is_two_and_a_half_tiles_inclusive(float dx, float dy, bool inRange)
    {
        TestBridge bridge = NewBridge();
        Simulation simulation = ServerFeed.Controlling(bridge);
        var at = new Vec2(0.5f + dx, 0.5f + dy);
        simulation.Batch((8, [new ObjectTypeData(ServerFeed.Banker), new PositionData(at, true)]));

        Assert.Equal(inRange, simulation.Interact(8, out string byId));
        Assert.Equal(inRange, simulation.Activate(8, out _));
        Assert.Equal(inRange, simulation.Interact(at, out string byPoint));
        Assert.Equal(inRange, simulation.CanInteract(8, InteractType.Bank, out string canInteract));
        Assert.Equal(!inRange, simulation.OutOfRange(8, Simulation.InteractRange, out _));
        string expected = inRange ? string.Empty : "Entity too far away";
        Assert.Equal((expected, expected, expected), (byId, byPoint, canInteract));
    }

    [Fact]
    public void The_character_is_never_out_of_its_own_range()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        // Its server position lags far behind the played one.
        simulation.Controlled.Move.Coordinates = new Vec2(15, 15);

        Assert.True(simulation.Interact(1, out string output));
        Assert.Equal(string.Empty, output);
        Assert.False(simulation.OutOfRange(1, 0f, out _));
    }

    [Fact]
    public void Unknown_entities_are_out_of_range_and_cannot_be_interacted_with()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());

        Assert.True(simulation.OutOfRange(77, 100f, out string range));
        Assert.False(simulation.Interact(77, out string interact));
        Assert.False(simulation.CanInteract(77, InteractType.Bank, out string can));
        Assert.Equal(("Entity not found", "Entity not found", "Entity not found"), (range, interact, can));
    }

    [Theory]
    [InlineData(ServerFeed.Banker, InteractType.Shop)]
    [InlineData(ServerFeed.Goblin, InteractType.Bank)]
    [InlineData(0, InteractType.None)]
    public void Can_interact_needs_the_asked_interact_type(ushort type, InteractType asked)
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        simulation.Batch((8, type == 0 ? [new PositionData(new Vec2(1, 1), true)] : [new ObjectTypeData(type), new PositionData(new Vec2(1, 1), true)]));

        Assert.False(simulation.CanInteract(8, asked, out string output));
        Assert.Equal("Entity missing interact type", output);
    }

    private static TestBridge NewBridge()
    {
        TestBridge bridge = ServerFeed.NewBridge();
        bridge.Define(s_items);
        return bridge;
    }

    // Slot 0 empty handed, 1 empty, 2 a scroll, 3 boots with a dash, 4 a dagger that leaps; all slots charged.
    private static Simulation Equipped()
    {
        Simulation simulation = ServerFeed.Controlling(NewBridge());
        ref EntityState entity = ref simulation.ControlledEntity;
        entity.Equips = new Inventory(default, default, new ItemValue(Scroll, 1), new ItemValue(Boots, 1), new ItemValue(Dagger, 1));
        for (int i = 0; i < CooldownState.Length; i++)
        {
            simulation.Controlled.Cooldowns[i] = 1000;
        }

        return simulation;
    }
}
