using System.Text;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;

namespace Quarn.Client.Core.Extensions;

public static class LocalFormatExtensions
{
    private const string LeftToRightMark = "\u200E";
    private const string RightToLeftMark = "\u200F";

    /// <summary>Appends a localised format, then removes every direction mark from the whole builder.</summary>
    public static StringBuilder AppendLocalFormat(this StringBuilder builder, string format)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Append(format);
        builder.Replace(LeftToRightMark, string.Empty).Replace(RightToLeftMark, string.Empty);
        return builder;
    }

    /// <summary>On a desktop computer appends " - " and the label of the key bound to the option; elsewhere nothing.</summary>
    public static StringBuilder AppendOptionKeyCode(this StringBuilder builder, OptionType optionType)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Session.DeviceType == DeviceKind.Desktop)
        {
            builder.Append(" - ").Append(Options.GetOption(optionType).ValueKeyCode().GetLabelValue());
        }
        return builder;
    }

    /// <summary>
    /// As <see cref="AppendLocalFormat(StringBuilder, string)"/>, then replaces, in the whole builder and in list
    /// order, each entry 2k by entry 2k + 1 ("{level}", "12", …); an odd last entry is ignored.
    /// </summary>
    public static StringBuilder AppendLocalFormat(this StringBuilder builder, string format, params string[] replacements)
    {
        ArgumentNullException.ThrowIfNull(replacements);
        builder.AppendLocalFormat(format);
        for (int i = 0; i + 1 < replacements.Length; i += 2)
        {
            // An empty placeholder would match nowhere and everywhere; the builder refuses it, so skip it here.
            if (!string.IsNullOrEmpty(replacements[i]))
            {
                builder.Replace(replacements[i], replacements[i + 1]);
            }
        }
        return builder;
    }
}
