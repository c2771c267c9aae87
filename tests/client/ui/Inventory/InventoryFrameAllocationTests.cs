using System.Numerics;
using System.Text.Json;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Inventory;

/// <summary>The open inventory with a drag under way, and the players tab over a crowd, allocate nothing a frame.</summary>
[Collection(FrameState.Name)]
public sealed class InventoryFrameAllocationTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeInventoryWorld _world = new();
    private readonly InventoryParts _parts;

    public InventoryFrameAllocationTests()
    {
        CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "item", "Type": 112, "Name": "Apple", "SlotType": "Food", "MaxCount": 10}""").RootElement.Clone()))!);
        _parts = InventoryBuilder.Build(_t.Canvas, _world);
        for (int i = 0; i < 15; i++)
        {
            _parts.Slots[i].EntityId = _world.ControlledEntityId;
            _parts.Slots[i].SetItemValue(new ItemValue(112, 1 + i));
        }
    }

    public void Dispose()
    {
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
    }

    [Fact]
    public void A_frame_of_the_open_inventory_with_the_drag_image_following_the_pointer_allocates_nothing()
    {
        _parts.Tabs.DoSelectTab(_parts.InventoryTab);
        var slot = _parts.Slots[7];
        _parts.Controller.OnBeginDrag(slot, new Vector2(100, 100), default);
        Assert.Same(slot, _parts.Controller.DraggingSlot);
        for (int i = 0; i < 30; i++)
        {
            _parts.Controller.OnDrag(slot, new Vector2(100 + i, 100), default);
            _parts.Controller.UpdateCooldown(i % 5, (i % 10) / 10f, i % 3, 2);
            _t.Frame(0.02);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            _parts.Controller.OnDrag(slot, new Vector2(200 + (i % 50), 100 + (i % 30)), default);
            _parts.Controller.UpdateCooldown(i % 5, (i % 10) / 10f, i % 3, 2);
            _t.Frame(0.02);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(slot, _parts.Controller.DraggingSlot);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_of_the_players_tab_over_a_hundred_nearby_characters_allocates_nothing()
    {
        var crowd = new Crowd(100);
        var tabs = PlayerTabsBuilder.Build(_parts, _t.Style, crowd, null);
        _parts.Tabs.DoSelectTab(tabs.PlayersPanel);
        for (int i = 0; i < 30; i++)
        {
            _t.Frame(0.02);
        }
        Assert.All(tabs.Players.PlayerListings, r => Assert.True(r.Object.ActiveSelf));
        Assert.Equal("C0", tabs.Players.PlayerListings[0].PlainName);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            crowd.Step();
            _t.Frame(0.02);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>A hundred characters within reach, drifting a little every frame.</summary>
    internal sealed class Crowd : IPlayerListWorld
    {
        private readonly Walker[] _walkers;
        private readonly Walker _me = new(1, "Me", Vector2.Zero);

        public Crowd(int count)
        {
            _walkers = new Walker[count];
            for (int i = 0; i < count; i++)
            {
                _walkers[i] = new Walker((uint)(i + 2), "C" + i, new Vector2(1 + (i * 0.3f), 0));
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
            for (int i = 0; i < _walkers.Length; i++)
            {
                into.Add(_walkers[i]);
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

    internal sealed class Walker(uint id, string name, Vector2 position) : IListedCharacter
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
