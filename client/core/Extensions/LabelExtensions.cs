using Quarn.Model.Enums;

namespace Quarn.Client.Core.Extensions;

public static class LabelExtensions
{
    /// <summary>The rich-text icon of a currency: honour, or the medallion for any other.</summary>
    public static string GetRichTextSprite(this CurrencyType currency) =>
        currency == CurrencyType.Honor ? "<sprite name=\"honor\">" : "<sprite name=\"medallion\">";
}
