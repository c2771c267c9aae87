using System.Text.Json;
using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Game;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Pools;
using Quarn.Client.Tests.Scenes;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;

namespace Quarn.Client.Tests.Combat;

/// <summary>
/// A pooled object shown for the first time since its pool made it, in the shipped game scene with its real pools:
/// its presentation and its record tables come with the object, so showing it and handing it its first records
/// allocates nothing once the world has held as many objects before.
/// </summary>
[Collection(Service.ClientCoreStatics.Name)]
public sealed class FirstShowingAllocationTests : IDisposable
{
    private const ushort BagType = 9728;
    private const ushort EnemyType = 0x0c40;

    private readonly ShippedGameScene _scene = new("quarn-first-showing-tests");
    private readonly QuarnClientMessageHandler _handler;

    public FirstShowingAllocationTests()
    {
        var services = new List<QuarnGameService>();
        _scene.Runtime.Scene.FindAll(services, includeInactive: true);
        foreach (var service in services)
        {
            // No server here; the test is the network.
            service.Enabled = false;
        }
        foreach (string json in new[]
        {
            $$"""{"class": "container", "Type": {{BagType}}, "Name": "Loot Bag", "Textures": ["obj-loot-bag"], "Sfx": "drop"}""",
            $$"""{"class": "enemy", "Type": {{EnemyType}}, "Name": "Bog Slime", "Level": 3, "MaxHealth": 40, "Textures": ["enemy-slime"], "SfxDeath": "slime-death"}""",
        })
        {
            Library.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(json).RootElement.Clone()))!);
        }
        _handler = new QuarnClientMessageHandler(_scene.World);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>A network step with one batch of world 1: the objects entering, then those leaving.</summary>
    private void Batch(ushort type, uint[] entering, uint[] leaving, Inventory? loot = null)
    {
        var world = _scene.World;
        world.NetworkTimeUpdate();
        world.NetworkUpdate();
        _handler.HandleWorld(1);
        foreach (uint id in leaving)
        {
            _handler.HandleRemove(id);
        }
        foreach (uint id in entering)
        {
            _handler.HandleEntity(id);
            // What the game server sends of a bag a kill leaves, or of an enemy coming into view and then dying.
            var objectType = new ObjectTypeData(type);
            _handler.Deliver(ref objectType);
            var position = new PositionData(new Vec2(8 + (id % 4), 8 + (id / 4 % 4)), stopped: true);
            _handler.Deliver(ref position);
            if (type == BagType)
            {
                var contents = new Inventory0Data(loot ?? new Inventory(new ItemValue(0x0a00, 1), default, default, default, default));
                _handler.Deliver(ref contents);
                LootData signal = default;
                _handler.Deliver(ref signal);
            }
            else
            {
                var level = new LevelData(3);
                _handler.Deliver(ref level);
                var dead = new DeadData(0, false);
                _handler.Deliver(ref dead);
            }
        }
        _handler.PostHandle();
        world.NetworkLateUpdate();
        for (int f = 0; f < 3; f++)
        {
            _scene.Frame();
        }
    }

    [Theory]
    [InlineData(BagType)]
    [InlineData(EnemyType)]
    public void An_object_shown_for_the_first_time_since_its_pool_made_it_allocates_nothing(ushort type)
    {
        // Five at once and gone again: the world's tables and lists have held five.
        uint[] warm = [1, 2, 3, 4, 5];
        Batch(type, warm, []);
        var shownBefore = warm.Select(id => _scene.World.GetEntity(id)!.Object).ToList();
        Batch(type, [], warm);
        // A map coming in tops the pools up with objects never shown, as entering the Wilds does.
        GameObjectPoolingManager.SetConfigurationOverride("");
        for (int f = 0; f < 3; f++)
        {
            _scene.Frame();
        }

        uint[] entering = [6], none = [];
        long before = GC.GetAllocatedBytesForCurrentThread();
        Batch(type, entering, none);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var entity = _scene.World.GetEntity(6);
        Assert.NotNull(entity);
        Assert.DoesNotContain(entity.Object, shownBefore);
        Assert.True(entity.Object.ActiveSelf);
        Assert.NotSame(WorldView.Seams.NullEntityPresentation.Instance, entity.Presentation);
        if (entity is WorldView.Characters.Container bag)
        {
            Assert.Equal(0x0a00, bag.Inventory.GetItemValue(0).Type);
        }
        else
        {
            Assert.True(entity.Dead);
        }
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// As many overlays as the Wilds shows at once (about 145 shadows of scenery and fighters in the walks and fights
    /// measured) are in their pools when the scene is made, so none is made in the middle of play.
    /// </summary>
    [Theory]
    [InlineData(typeof(WorldView.Representations.ShadowSprite), 150)]
    [InlineData(typeof(WorldView.Overlays.HealthBar), 40)]
    public void As_many_overlays_as_the_wilds_shows_at_once_come_from_their_pools_without_making_one(Type kind, int atOnce)
    {
        int made = Made(kind);
        var taken = new Quarn.Engine.Scenes.Behavior?[atOnce];
        for (int i = 0; i < atOnce; i++)
        {
            Quarn.Client.Core.Factories.ObjectFactory.TryGet(kind, out taken[i]);
        }

        Assert.All(taken, t => Assert.True(t != null && t.GetType() == kind && t.Object.ActiveSelf));
        Assert.Equal(atOnce, taken.Distinct().Count());
        Assert.Equal(made, Made(kind));
    }

    /// <summary>
    /// The map objects a fight in the Wilds keeps at once are in their pools when the scene is made: a kill's bag
    /// lies a minute, so a steady fight keeps a dozen or more; about 150 pieces of scenery stand in view.
    /// </summary>
    [Theory]
    [InlineData(WorldObjectType.Container, typeof(WorldView.Characters.Container), 20)]
    [InlineData(WorldObjectType.Environment, typeof(WorldView.Characters.Environment), 150)]
    public void As_many_map_objects_as_a_fight_in_the_wilds_keeps_at_once_come_from_their_pool_without_making_one(WorldObjectType type, Type kind, int atOnce)
    {
        int made = Made(kind);
        var taken = new List<WorldView.Objects.WorldObject>();
        for (int i = 0; i < atOnce; i++)
        {
            taken.Add(WorldView.Seams.MapEntityPools.Instance.TakeObject(type)!);
        }

        Assert.All(taken, t => Assert.True(t != null && t.GetType() == kind && t.Object.ActiveSelf));
        Assert.Equal(atOnce, taken.Distinct().Count());
        Assert.Equal(made, Made(kind));
    }

    /// <summary>
    /// Four full bags in reach at once, more items than any loot shown before, come into the HUD's pickup list and
    /// its grid without a cell, a source or a list growing.
    /// </summary>
    [Fact]
    public void Four_full_bags_shown_in_the_pickup_list_for_the_first_time_allocate_nothing()
    {
        var grids = new List<Ui.Inventory.PickupSlotContainer>();
        _scene.Runtime.Scene.FindAll(grids, includeInactive: true);
        var grid = Assert.Single(grids);
        var display = new Quarn.Client.Hud.InventoryHud.PickupDisplay(grid);
        var item = new ItemValue(0x0a00, 1);
        var full = new Inventory(item, item, item, item, item);
        Batch(BagType, [11, 12, 13, 14, 15], [], full);
        var bags = new List<IPickupContainer>();
        foreach (uint id in new uint[] { 11, 12, 13, 14, 15 })
        {
            bags.Add((IPickupContainer)_scene.World.GetEntity(id)!);
        }
        // One bag first: the code runs once and the item's picture is known.
        display.SetItems(bags.GetRange(4, 1), 0, 0);
        int cells = grid.Cells.Count;

        // The list the HUD is given, as in play: the bags in reach of the character, the warm-up's gone.
        Batch(BagType, [], [15]);
        var inReach = new WorldView.Interaction.PickupItems(_scene.World);
        inReach.Update(true, new Vec2(9.5f, 10.5f));
        // The table's view of its values is made on the first walk, as in the first frame of play.
        Assert.Equal(4, inReach.Count());
        long before = GC.GetAllocatedBytesForCurrentThread();
        display.SetItems(inReach, 0, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, grid.SlotContainerCount);
        Assert.Equal(cells, grid.Cells.Count);
        Assert.Equal([11u, 12u, 13u, 14u], grid.Slots.Select(s => s.EntityId).Distinct().Order());
        Assert.Equal(0, allocated);
    }

    /// <summary>How many objects of the kind the scene holds, pooled ones included.</summary>
    private int Made(Type kind)
    {
        var all = new List<Quarn.Engine.Scenes.Behavior>();
        _scene.Runtime.Scene.FindAll(all, includeInactive: true);
        return all.Count(b => b.GetType() == kind);
    }
}
