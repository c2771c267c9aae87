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
        var crowd = new Crowd(100);
        var players = PlayerTabsBuilder.Build(parts, canvas.Style, crowd, null);
        for (int i = 0; i < 15; i++)
        {
            parts.Slots[i].EntityId = world.ControlledEntityId;
            parts.Slots[i].SetItemValue(new ItemValue(3368, 1 + i));
        }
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
            parts.Controller.OnBeginDrag(dragged, new Vector2(100, 100), default);
        }
        var scene = new Scene(runtime, clock, parts, dragged, crowd);
        for (int i = 0; i < 60; i++)
        {
            scene.Frame();
        }
        if (tab == Tab.Inventory && parts.Controller.DraggingSlot != dragged)
        {
            throw new InvalidOperationException("the drag ended during warm-up");
        }
        if (tab == Tab.Players && !players.Players.PlayerListings[0].Object.ActiveSelf)
        {
            throw new InvalidOperationException("the players tab lists nobody");
        }
        return scene;
    }

    private sealed class Scene(Runtime runtime, ManualClock clock, InventoryParts parts, Slot? dragged, Crowd crowd)
    {
        private int _frame;

        public Runtime Runtime => runtime;

        public long Frame()
        {
            _frame++;
            if (dragged != null)
            {
                parts.Controller.OnDrag(dragged, new Vector2(200 + (_frame % 64), 100 + (_frame % 40)), default);
            }
            parts.Controller.UpdateCooldown(_frame % 5, (_frame % 10) / 10f, _frame % 3, 2);
            crowd.Step();
            return BenchRuntime.Frame(runtime, clock);
        }
    }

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

    /// <summary>A hundred characters within the players tab's reach, drifting every frame.</summary>
    private sealed class Crowd : IPlayerListWorld
    {
        private readonly Walker[] _walkers;
        private readonly Walker _me = new(1, "Me", Vector2.Zero);

        public Crowd(int count)
        {
            _walkers = new Walker[count];
            for (int i = 0; i < count; i++)
            {
                _walkers[i] = new Walker((uint)(i + 2), "C" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(1 + (i * 0.3f), 0));
            }
        }

        public IListedCharacter? Controlled => _me;

        public bool TradeEnabled => true;

        public RankType AccountRank => RankType.Player;

        public IReadOnlyList<long>? IgnoreIds => null;

        public IReadOnlyList<string>? IgnoreNames => null;

        public Sprite? DefaultPortrait => null;

        public void Step()
        {
            foreach (var walker in _walkers)
            {
                walker.Position = new Vector2(walker.Position.X, (walker.Position.Y + 0.01f) % 1f);
            }
        }

        public void GetCharacters(List<IListedCharacter> into)
        {
            into.Add(_me);
            foreach (var walker in _walkers)
            {
                into.Add(walker);
            }
        }

        public IListedCharacter? GetCharacter(uint entityId) => null;

        public void PushChat(string text)
        {
        }

        public void Report(string name, long playerId)
        {
        }
    }

    private sealed class Walker(uint id, string name, Vector2 position) : IListedCharacter
    {
        public uint EntityId => id;

        public long PlayerId => id * 10;

        public string Name => name;

        public RankType Rank => RankType.Player;

        public Vector2 Position { get; set; } = position;

        public bool Dead => false;

        public bool TradeEnabled => true;

        public Sprite? Portrait => null;

        public float DisplayPivotX => 0;
    }
}
