/*
 * Measures the managed memory that UI frames allocate, and demands exactly zero. Both tests open a
 * tab, run 30 frames so that first-time work such as JIT compiling and filling caches is done, and
 * then compare the thread's allocation counter before and after 200 more frames. The constructor
 * fills fifteen slots with an item whose definition it adds to the shared library, and Dispose
 * clears that library again. Checks around the measured loop make sure that the costly state was
 * really on screen.
 */
using System.Numerics;
using System.Text.Json;
using Quarn.Client.Ui.Inventory;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Engine.Rendering;
using Quarn.Model.Enums;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using Quarn.Model.Structs;
using Quarn.Testing.Ui;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Inventory;

/// <summary>The open inventory with a drag under way, and the players tab over a crowd, allocate nothing a frame.</summary>
public sealed class InventoryFrameAllocationTests : IDisposable
{
    private readonly UiRuntime _t = new();
    private readonly FakeInventoryWorld _world = new();
    private readonly InventoryParts _parts;

    public InventoryFrameAllocationTests()
    {
        // The clone outlives the JsonDocument it came from, so the parsed node does not depend on
        // that document.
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
        // The library is shared beyond this instance, so a definition left in it would leak into
        // other tests.
        CoreLibrary.Definitions.Clear();
        _t.Dispose();
    }

    [Fact]
    public void A_frame_of_the_open_inventory_with_the_drag_image_following_the_pointer_allocates_nothing()
    {
        _parts.Tabs.DoSelectTab(_parts.InventoryTab);
        var slot = _parts.Slots[7];
        _parts.Controller.OnBeginDrag(slot, new Vector2(100, 100), default);
        // Had the drag been refused, the loops would measure an idle inventory and pass for the
        // wrong reason.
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
            // The pointer moves every frame, over x 200 to 249 and y 100 to 129, so the drag image
            // cannot settle in one place.
            _parts.Controller.OnDrag(slot, new Vector2(200 + (i % 50), 100 + (i % 30)), default);
            _parts.Controller.UpdateCooldown(i % 5, (i % 10) / 10f, i % 3, 2);
            _t.Frame(0.02);
        }
        // The difference is taken before the assertions, whose own allocations would otherwise
        // count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(slot, _parts.Controller.DraggingSlot);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_frame_of_the_players_tab_over_a_hundred_nearby_characters_allocates_nothing()
    {
        var crowd = new FakeCrowd(100);
        var tabs = PlayerTabsBuilder.Build(_parts, _t.Style, crowd, null);
        _parts.Tabs.DoSelectTab(tabs.PlayersPanel);
        for (int i = 0; i < 30; i++)
        {
            _t.Frame(0.02);
        }
        // Every row must be filled first, or the test would measure a partly empty list.
        Assert.All(tabs.Players.PlayerListings, r => Assert.True(r.Object.ActiveSelf));
        Assert.Equal("C0", tabs.Players.PlayerListings[0].PlainName);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The crowd is stepped inside the measured loop, so anything Step allocated would
            // count as well.
            crowd.Step();
            _t.Frame(0.02);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
