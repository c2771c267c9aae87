/*
 * Make builds the whole inventory interface on a headless runtime, fills the slots, selects one
 * tab and warms the scene up, and Setup calls it once per benchmark. The three scenes differ only
 * in the selected tab and in whether a drag is running. Scene.Frame does the same feeding work in
 * each (cooldowns and the crowd's step), so the difference between benchmarks comes from what the
 * tabs show and from the drag. Make throws if the drag or the player list is not really there
 * after the warm-up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.Client;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Timing;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;
using Quarn.Testing.Ui;

namespace Quarn.Bench.Ui;

/// <summary>
/// A frame of the inventory group with every tab closed (the baseline), with the inventory tab open (fifteen slots,
/// five of them equipment) while a drag image follows the pointer, and with the players tab open over a hundred
/// nearby characters. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class InventoryFrameBench
{
    private Scene _closed = null!;
    private Scene _inventory = null!;
    private Scene _players = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchRuntime.UseContext();
        _closed = Make(Tab.None);
        _inventory = Make(Tab.Inventory);
        _players = Make(Tab.Players);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _closed.Runtime.Dispose();
        _inventory.Runtime.Dispose();
        _players.Runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long TabsClosed() => _closed.Frame();

    [Benchmark]
    public long InventoryWithDrag() => _inventory.Frame();

    [Benchmark]
    public long PlayersTabHundredNearby() => _players.Frame();

    private enum Tab
    {
        None,
        Inventory,
        Players,
    }

    private static Scene Make(Tab tab)
    {
        var (runtime, clock) = BenchRuntime.Headless();
        var canvas = BenchRuntime.Canvas(runtime, "hud");
        var world = new World();
        var parts = InventoryBuilder.Build(canvas, world);
        var crowd = new FakeCrowd(100);
        var players = PlayerTabsBuilder.Build(parts, canvas.Style, crowd, null);
        // Every slot gets the same item type with a second value from 1 to 15, in all three
        // scenes, so the closed baseline holds the same contents as the open tab.
        for (int i = 0; i < 15; i++)
        {
            parts.Slots[i].EntityId = world.ControlledEntityId;
            parts.Slots[i].SetItemValue(new ItemValue(3368, 1 + i));
        }
        // Tab.None selects null, which stands for no open tab.
        parts.Tabs.DoSelectTab(tab switch
        {
            Tab.Inventory => parts.InventoryTab,
            Tab.Players => players.PlayersPanel,
            _ => null,
        });
        Slot? dragged = null;
        if (tab == Tab.Inventory)
        {
            dragged = parts.Slots[7];
            // Starts the drag after the tab is selected; OnDrag in Scene.Frame then continues it
            // with the same slot.
            parts.Controller.OnBeginDrag(dragged, new Vector2(100, 100), default);
        }
        var scene = new Scene(runtime, clock, parts, dragged, crowd);
        // Warms up through the method that is measured, so drag, cooldowns and crowd all take
        // part.
        for (int i = 0; i < 60; i++)
        {
            scene.Frame();
        }
        // Without this check a drag that had ended would leave the benchmark timing a plain open
        // tab.
        if (tab == Tab.Inventory && parts.Controller.DraggingSlot != dragged)
        {
            throw new InvalidOperationException("the drag ended during warm-up");
        }
        // The first listing must be active, otherwise the hundred characters would not be part of
        // the measured frame.
        if (tab == Tab.Players && !players.Players.PlayerListings[0].Object.ActiveSelf)
        {
            throw new InvalidOperationException("the players tab lists nobody");
        }
        return scene;
    }

    /// <summary>
    /// Holds what one benchmark needs from frame to frame; dragged is null unless the inventory tab
    /// is open, and then Frame skips the drag.
    /// </summary>
    private sealed class Scene(Runtime runtime, ManualClock clock, InventoryParts parts, Slot? dragged, FakeCrowd crowd)
    {
        private int _frame;

        public Runtime Runtime => runtime;

        public long Frame()
        {
            _frame++;
            if (dragged != null)
            {
                // The pointer moves every frame, x over 200 to 263 and y over 100 to 139. Frame 70
                // puts it at (206, 130).
                parts.Controller.OnDrag(dragged, new Vector2(200 + (_frame % 64), 100 + (_frame % 40)), default);
            }
            // Changes the cooldown input each frame: frame 7 sends index 2, progress 0.7 and 1 of
            // 2 charges.
            parts.Controller.UpdateCooldown(_frame % 5, (_frame % 10) / 10f, _frame % 3, 2);
            crowd.Step();
            return BenchRuntime.Frame(runtime, clock);
        }
    }

    /// <summary>
    /// A world with a living controlled entity, id 7, but no items or definitions of its own; the
    /// slots' contents come from Make. Actions sent to it do nothing, so dragging cannot change the
    /// scene.
    /// </summary>
    private sealed class World : IInventoryWorld
    {
        public uint ControlledEntityId => 7;

        public bool ControlledAlive => true;

        public bool HasControlledView => true;

        public ushort ControlledClassType => 0;

        public int StartedUses => 0;

        public bool IsHandheld => false;

        public ItemValue GetItem(int index) => ItemValue.Empty;

        public ObjectDefinition? GetDefinition(ushort type) => null;

        public void PushSwap(uint entityA, int slotA, uint entityB, int slotB)
        {
        }

        public void Pickup(uint entityId, byte index)
        {
        }

        public void Drop(byte slot)
        {
        }

        public void StartUse(byte index, Quarn.Engine.Scenes.SceneObject? sender, SlotInputType inputType)
        {
        }

        public void Use(byte index)
        {
        }

        public void CancelUse()
        {
        }

        public void PlaySound(string name)
        {
        }
    }
}
