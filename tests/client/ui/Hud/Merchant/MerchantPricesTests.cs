/*
 * Checks how a gold cost becomes a price text: a sprite picked by the gold item's count
 * thresholds, followed by a shortened number. Tests that need a gold item add one with their own
 * thresholds to the static definition library, and Dispose empties it after each case so that the
 * next starts without one.
 */
using System.Text.Json;
using Quarn.Client.Ui.Hud.Merchant;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Model.Serialization.Json;
using Quarn.Model.Serialization.Serializers;
using CoreLibrary = Quarn.Client.Core.Libraries.Library;

namespace Quarn.Client.Ui.Tests.Hud.Merchant;

public sealed class MerchantPricesTests : IDisposable
{
    public void Dispose() => CoreLibrary.Definitions.Clear();

    private static void DefineGold(string countSwitch) =>
        CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            "{\"class\": \"item\", \"Type\": 1280, \"Name\": \"Gold\", \"CountSwitch\": " + countSwitch + "}").RootElement.Clone()))!);

    /// <summary>
    /// A threshold counts once the cost equals it, so 100 already gives gold-1. A cost of 5000
    /// reaches 100 and 1000 but not 10000, which gives gold-2.
    /// </summary>
    [Theory]
    [InlineData(0, "gold-0")]
    [InlineData(99, "gold-0")]
    [InlineData(100, "gold-1")]
    [InlineData(999, "gold-1")]
    [InlineData(5000, "gold-2")]
    [InlineData(10000, "gold-3")]
    [InlineData(20000, "gold-3")]
    public void The_gold_picture_counts_the_thresholds_the_cost_reaches(long cost, string sprite)
    {
        DefineGold("[100, 1000, 10000]");
        Assert.Equal(sprite, MerchantPrices.GetGoldSpriteName(cost));
    }

    [Fact]
    public void Counting_stops_at_the_first_threshold_above_the_cost()
    {
        // Out of order on purpose: the 50 after the 1000 is not reached once counting has stopped.
        DefineGold("[10, 1000, 50]");
        // 500 reaches 10 and stops at 1000, giving one; counting all reached thresholds would give
        // two.
        Assert.Equal("gold-1", MerchantPrices.GetGoldSpriteName(500));
    }

    [Fact]
    public void Without_a_gold_item_the_picture_is_the_first()
    {
        Assert.Equal("gold-0", MerchantPrices.GetGoldSpriteName(1_000_000));
        // A definition with the gold type that is not an item has no thresholds to use, so the
        // first picture remains.
        CoreLibrary.Definitions.Add(ObjectDefinitionSerializer.Parse(new JsonDataNode(JsonDocument.Parse(
            """{"class": "object", "Type": 1280, "Name": "NotAnItem"}""").RootElement.Clone()))!);
        Assert.Equal("gold-0", MerchantPrices.GetGoldSpriteName(1_000_000));
    }

    /// <summary>
    /// Shortening starts at 100000 for thousands and at 10000000 for millions. The division drops
    /// the remainder, so 150999 becomes 150k rather than 151k.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(99999, "99999")]
    [InlineData(100000, "100k")]
    [InlineData(150000, "150k")]
    [InlineData(150999, "150k")]
    [InlineData(9999999, "9999k")]
    [InlineData(10000000, "10m")]
    [InlineData(12000000, "12m")]
    public void Counts_are_shortened_to_thousands_and_millions(long count, string text) =>
        Assert.Equal(text, MerchantPrices.FormatCount(count));

    [Fact]
    public void The_price_text_is_the_inline_gold_sprite_then_the_short_count()
    {
        DefineGold("[100, 1000, 10000]");
        Assert.Equal("<sprite name=\"gold-3\">150k", MerchantPrices.CostText(150000));
    }
}
