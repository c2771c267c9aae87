using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.State;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>The tooltips of a blessing and of the birth blessing that starts a thread.</summary>
public static partial class TooltipExtensions
{
    private static float BlessingWidth => Session.DeviceType == DeviceKind.Handheld ? HandheldWidth : DesktopWidth;

    /// <summary>
    /// A blessing: its picture, name, description, style and modifiers at the charge of its stack. With a thread
    /// index it also offers its removal: a button that hands the request to <paramref name="push"/> when
    /// <paramref name="remove"/> is set, else the hint to click it. A birth blessing shows as its thread.
    /// </summary>
    public static void BuildBlessing(this TooltipBuilder builder, ObjectDefinition definition, int count, byte? index, bool remove,
        Action<BlessingActionData>? push = null)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        var blessing = definition.GetType() == typeof(BlessingDefinition) ? (BlessingDefinition)definition : null;
        if (blessing is { BlessingStyle: BlessingStyle.Birth })
        {
            builder.BuildThread(definition);
            return;
        }
        float width = BlessingWidth;
        builder.Width(width);
        builder.NewLine(0.5f);
        builder.Slot(s => s.Item(new ItemValue(definition.Type, 1)).SetOffset(new Vector2((width / 2) - 14, 0)));
        BuildBlessingName(builder, definition);
        if (blessing != null)
        {
            builder.BuildSeparator();
            string style = LocalizationMethods.GetLocalEnumString(blessing.AbilityStyle);
            var colour = LabelBuilder.ToRgba(GetStyleColor(blessing.AbilityStyle));
            builder.Label(l => l.Text(style).Size(8).Align(Alignment.Top).Color(colour));
            float charge = BlessingCharge(count, blessing.MaxCharge);
            builder.BuildModifiers(blessing, blessing.Modifiers, charge);
            builder.NewLine();
            string stack = string.Concat(count.ToString(CultureInfo.InvariantCulture), " / ", blessing.MaxCharge.ToString(CultureInfo.InvariantCulture));
            builder.Label(l => l.Text(stack).Align(Alignment.Top).Color(Sub).Size(6));
        }
        if (index is not byte slot)
        {
            return;
        }
        if (remove)
        {
            builder.NewLine(6);
            string text = LocalizationMethods.GetLocalString("menu.action.remove", true);
            var red = builder.RedColor;
            builder.Button(b => b.OnClick(() => push?.Invoke(new BlessingActionData(BlessingAction.Remove, slot, 0)))
                .Text(text).Align(Alignment.Top).Color(red).Size(8));
        }
        else
        {
            builder.NewLine(3);
            string hint = LocalizationMethods.GetLocalString("tooltip.clicktoremove", true);
            builder.Label(l => l.Text(hint).Align(Alignment.Top).Color(Sub).Size(5));
        }
    }

    /// <summary>The thread a birth blessing starts: a five-slot strand with it first, then its name and base modifiers.</summary>
    public static void BuildThread(this TooltipBuilder builder, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        builder.Width(BlessingWidth);
        var strand = new BlessingsData(5, [definition.Type], [0]);
        builder.NewLine(0.5f);
        builder.Column(0.5f);
        builder.Thread(t => t.Blessings(strand).Pivot(new Vector2(0.5f, 1f)));
        BuildBlessingName(builder, definition);
        if (definition.GetType() == typeof(BlessingDefinition))
        {
            var blessing = (BlessingDefinition)definition;
            builder.BuildSeparator();
            builder.BuildModifiers(blessing, blessing.Modifiers, 0f);
        }
    }

    private static void BuildBlessingName(TooltipBuilder builder, ObjectDefinition definition)
    {
        var (name, description) = definition.GetNameAndDescription(false);
        builder.NewLine(1.5f);
        builder.Label(l => l.Text(name).RtlSupport(true, false).Align(Alignment.Top).Size(8).Offset(0, 0));
        if (!string.IsNullOrWhiteSpace(description))
        {
            builder.NewLine();
            builder.Label(l => l.Text(description).RtlSupport(true, false).Align(Alignment.Top).Color(Sub).Size(6));
        }
    }
}
