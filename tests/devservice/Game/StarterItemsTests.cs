using Quarn.DevService.Game;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.DevService.Tests.Game;

/// <summary>What a new character of the local servers carries, drawn from the content set.</summary>
public sealed class StarterItemsTests
{
    private static readonly string s_content = Path.Combine(AppContext.BaseDirectory, "content-data");

    [Fact]
    public void A_new_character_carries_a_potion_and_a_food_stack_at_the_head_of_its_consumables_row_and_a_wardrobe_hat_in_the_last_bag_slot()
    {
        GameContent content = GameContent.Load(s_content);
        IReadOnlyList<ItemValue> items = GameServerOptions.DefaultStarterItems(content);

        // The bag's five slots, then the row's five, as the ledger keeps them.
        Assert.Equal(2 * Inventory.ItemLength, items.Count);
        Assert.Equal([ItemValue.Empty, ItemValue.Empty, ItemValue.Empty, ItemValue.Empty], items.Take(4));
        var hat = Assert.IsType<HatDefinition>(content.Definitions.Get(items[4].Type));
        Assert.True(hat.Template);
        Assert.Equal(1, items[4].Count);
        // The hat is the content's first one the wardrobe offers, so every run saves the same.
        Assert.Equal(content.Definitions.All.OfType<HatDefinition>().Where(h => h.Template).Min(h => h.Type), hat.Type);

        ItemDefinition[] row = [.. items.Skip(5).Take(2).Select(i => Assert.IsType<ItemDefinition>(content.Definitions.Get(i.Type), exactMatch: false))];
        Assert.Equal([SlotType.Potion, SlotType.Food], row.Select(i => i.SlotType));
        Assert.All(row, i => Assert.True(i.Consumable.Enabled));
        Assert.All(items.Skip(5).Take(2), i => Assert.Equal(3, i.Count));
        Assert.Equal([ItemValue.Empty, ItemValue.Empty, ItemValue.Empty], items.Skip(7));
    }
}
