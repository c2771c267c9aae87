using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text;
using Quarn.Client.Core.Extensions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Model.Cache;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// The content of the client's tooltips: each operation adds the lines of one kind of thing to the tooltip being
/// built. Numbers the player reads are written in the selected language's format; everything else (markup,
/// colours, position tags) in the invariant culture.
/// </summary>
public static partial class TooltipExtensions
{
    /// <summary>Item and blessing tooltips are this wide on a handheld, <see cref="DesktopWidth"/> elsewhere.</summary>
    public const float HandheldWidth = 120f;

    public const float DesktopWidth = 84f;

    private static readonly ColorLibrary s_defaultColors = new();
    private static readonly ConcurrentDictionary<string, CultureInfo> s_cultures = new(StringComparer.Ordinal);

    private static readonly ImmutableArray<StatType> s_statOrder =
        [StatType.Defense, StatType.Dexterity, StatType.MaxHealth, StatType.Speed, StatType.Strength, StatType.Vigor];

    internal static ColorLibrary Colors => Library.Color ?? s_defaultColors;

    /// <summary>The format of the player's language for the numbers they read (the invariant one when it is unknown).</summary>
    public static CultureInfo PlayerCulture
    {
        get
        {
            string locale = LocalizationMethods.Service.SelectedLocale;
            if (!s_cultures.TryGetValue(locale, out var culture))
            {
                try
                {
                    culture = CultureInfo.GetCultureInfo(locale);
                }
                catch (CultureNotFoundException)
                {
                    culture = CultureInfo.InvariantCulture;
                }
                s_cultures[locale] = culture;
            }
            return culture;
        }
    }

    /// <summary>The text of a number in a pattern, in the player's format.</summary>
    internal static string Number<T>(T value, string format)
        where T : IFormattable => value.ToString(format, PlayerCulture);

    public static Vector4 GetStyleColor(AbilityStyle style)
    {
        var c = Colors;
        return style switch
        {
            AbilityStyle.Agility => c.Agility,
            AbilityStyle.Focus => c.Focus,
            AbilityStyle.Finesse => c.Finesse,
            AbilityStyle.Support => c.Support,
            AbilityStyle.Defense => c.Defense,
            _ => c.Power,
        };
    }

    public static string GetStyleLabel(AbilityStyle style) =>
        string.Concat("<color=", GetStyleColor(style).ToHexHtml(), ">", LocalizationMethods.GetLocalEnumString(style), "</color>");

    public static StringBuilder AppendStyleName(this StringBuilder buffer, AbilityStyle style)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return buffer.Append("<color=").Append(GetStyleColor(style).ToHexHtml()).Append('>').Append(style.ToString()).Append("</color>");
    }

    /// <summary>The value in hundredths, rounded half to even, and "%": 1.125 gives 112%.</summary>
    public static StringBuilder AppendPercentage(this StringBuilder buffer, float value)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int percent = (int)Math.Round(value * 100f, MidpointRounding.ToEven);
        return buffer.Append(percent.ToString(PlayerCulture)).Append('%');
    }

    /// <summary>At most two fraction digits, no trailing zeros.</summary>
    public static StringBuilder AppendDecimal(this StringBuilder buffer, float value)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return buffer.Append(Number(value, "0.##"));
    }

    /// <summary>" radius of 1.5-4" for an action with a range; nothing without one.</summary>
    public static StringBuilder AppendRadialEffect(this StringBuilder buffer, RangedGameAction action)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(action);
        if (action.MaxRange == 0)
        {
            return buffer;
        }
        buffer.Append(" radius of ");
        if (action.MinRange != 0)
        {
            buffer.Append(Number(action.MinRange, "0.##")).Append('-');
        }
        return buffer.Append(Number(action.MaxRange, "0.##"));
    }

    /// <summary>The slot type's name with a blank before each capital that follows a small letter.</summary>
    public static StringBuilder AppendSlotType(this StringBuilder buffer, SlotType slotType)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        string name = slotType.ToString();
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                buffer.Append(' ');
            }
            buffer.Append(name[i]);
        }
        return buffer;
    }

    /// <summary>The tap wording on a handheld, the click wording elsewhere; either stands in for the other when absent.</summary>
    public static string? GetDeviceKey(string? desktop, string? handheld) =>
        Session.DeviceType == DeviceKind.Handheld ? handheld ?? desktop : desktop ?? handheld;

    /// <summary>A line across the content, inset 5 on each side.</summary>
    public static TooltipBuilder BuildSeparator(this TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.NewLine(2);
        var sprite = Library.Sprite?.Get("world-ui-separator");
        float height = sprite?.Rect.Height ?? 1f;
        float width = builder.CurrentWidth - 10;
        builder.Sprite(s => s.Sprite(sprite).NineSlice().Offset(5, 0).Size(new Vector2(width, height)));
        return builder.NewLine(1);
    }

    public static TooltipBuilder BuildStatIncreases(this TooltipBuilder builder, ObjectDefinition definition, bool increases)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return builder.BuildStatIncreases(definition.Stats, definition.Multipliers, increases);
    }

    /// <summary>
    /// The stat grid: one cell per stat value other than 0 (flat, then percent, stat by stat), three to a row at
    /// the columns 0.1, 0.4 and 0.7, the last row centred.
    /// </summary>
    public static TooltipBuilder BuildStatIncreases(this TooltipBuilder builder, Stats stats, Stats multipliers, bool increases)
    {
        ArgumentNullException.ThrowIfNull(builder);
        int total = 0;
        foreach (var stat in s_statOrder)
        {
            total += (stats.Get(stat) != 0 ? 1 : 0) + (multipliers.Get(stat) != 0 ? 1 : 0);
        }
        if (total == 0)
        {
            return builder;
        }
        var buffer = StringBuilderCache.Get();
        int lastRow = ((total + 2) / 3) - 1;
        int i = 0;
        foreach (var stat in s_statOrder)
        {
            for (int kind = 0; kind < 2; kind++)
            {
                bool percent = kind == 1;
                int value = percent ? multipliers.Get(stat) : stats.Get(stat);
                if (value == 0)
                {
                    continue;
                }
                if (i % 3 == 0)
                {
                    builder.NewLine(1.5f);
                }
                float shift = i / 3 == lastRow ? (total - 1) % 3 * 0.3f * 0.5f : 0.3f;
                builder.Column((i % 3 * 0.3f) + 0.4f - shift);
                builder.Sprite(s => s.Sprite(stat).Scale(increases ? 1f : 0.7f));
                if (increases && value > 0)
                {
                    buffer.Append('+');
                }
                if (!percent && stat is StatType.Dexterity or StatType.Vigor)
                {
                    buffer.Append(Number(Math.Ceiling(value / 10.0) / 10.0, "0.0"));
                }
                else
                {
                    buffer.Append(value.ToString(PlayerCulture));
                }
                if (percent)
                {
                    buffer.Append('%');
                }
                string text = StringBuilderCache.Consume(buffer);
                bool red = increases && value < 0;
                builder.Label(l => l.Text(text).Size(increases ? 8 : 6).Wrap(false).Color(red ? builder.RedColor : new Rgba(0, 0, 0)).Offset(-1, 0));
                i++;
            }
        }
        StringBuilderCache.Complete(buffer);
        return builder;
    }

    /// <summary>The localized text of a key with its placeholders replaced, in order (key, value, key, value …).</summary>
    internal static string Format(StringBuilder buffer, string key, params ReadOnlySpan<string> replacements)
    {
        buffer.AppendLocalFormat(LocalizationMethods.GetLocalString(key, false));
        for (int i = 0; i + 1 < replacements.Length; i += 2)
        {
            buffer.Replace(replacements[i], replacements[i + 1]);
        }
        return StringBuilderCache.Consume(buffer);
    }

    /// <summary>A number placed into a localized text, reversed in right-to-left languages.</summary>
    internal static string Rtl(string text) => text.InlineReverseRtl();

    internal static Rgba Sub => LabelBuilder.ToRgba(Colors.ScrollSub);
}
