using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Model;
using Quarn.Model.Cache;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.GameActions;
using Quarn.Model.Structs;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>A character of the world as its tooltip reads it; the world side adapts its entities to this.</summary>
public interface ITooltipCharacter
{
    uint EntityId { get; }

    ObjectDefinition? Definition { get; }

    /// <summary>The name with its badge and rank markup; player text in it is already escaped.</summary>
    string RichTextName { get; }

    RankType Rank { get; }

    int Level { get; }

    /// <summary>The five equip slots.</summary>
    Model.Structs.Inventory Equips { get; }

    BlessingsData Blessings { get; }
}

/// <summary>The tooltips of a class and of a character in the world.</summary>
public static partial class TooltipExtensions
{
    /// <summary>Equip slots a class lists and a character wears.</summary>
    public const int EquipSlotCount = 5;

    /// <summary>
    /// A class: its portrait, name, ability style and description, the reach of its starting weapon, its starting
    /// items bound to it, and its maximum stats. Other definitions show only their portrait, name and description.
    /// </summary>
    public static void BuildClass(this TooltipBuilder builder, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        var buffer = StringBuilderCache.Get();
        if (definition.GetPortraitSprite(Vector2.Zero) is { } portrait)
        {
            builder.Sprite(s => s.Sprite(portrait).Offset(0, portrait.Rect.Height - 7));
        }
        var (name, description) = definition.GetNameAndDescription(false);
        builder.Label(l => l.Text(name).RtlSupport(true, true).Size(8));
        var character = definition.GetType() == typeof(CharacterDefinition) ? (CharacterDefinition)definition : null;
        if (character != null)
        {
            builder.NewLine();
            string uses = Format(buffer, "tooltip.usesabilities", "{style}", GetStyleLabel(character.Style));
            builder.Label(l => l.Text(uses).Size(7).RtlSupport(true, false));
        }
        builder.NewLine();
        builder.Label(l => l.Text(description).RtlSupport(true, true).Color(Sub).Size(6));
        if (character != null)
        {
            builder.BuildSeparator();
            string reach = ReachText("tooltip.range", ClassReach(character));
            builder.Label(l => l.Text(reach).Size(5).Color(Sub).Align(Engine.Alignment.Top));
            builder.NewLine(0.5f);
            for (int i = 0; i < EquipSlotCount; i++)
            {
                var item = new ItemValue(i < character.DefaultItems.Length ? character.DefaultItems[i] : (ushort)0, 1);
                int index = i;
                var offset = i == 0 ? new Vector2(7, 0) : new Vector2(-2, 0);
                builder.Slot(s => s.Item(item).Index(index).Class(character.Type, 0).Tooltip(true).Offset(offset).HideBackground());
            }
            builder.NewLine();
            builder.BuildStatIncreases(character.Max, default, false);
            builder.NewLine();
        }
        StringBuilderCache.Complete(buffer);
    }

    /// <summary>
    /// The longest reach of the damaging attacks in the basic cycle of the class's first starting item; 0 when it
    /// has none or the item is not a known item.
    /// </summary>
    public static float ClassReach(CharacterDefinition character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (character.DefaultItems.Length == 0 || LibraryExtensions.GetDefinition(character.DefaultItems[0]) is not ItemDefinition item)
        {
            return 0f;
        }
        float reach = 0f;
        foreach (var cycle in item.BasicCycle)
        {
            foreach (var action in cycle.Actions.Flatten())
            {
                if (action is AttackGameAction attack && item.GetAttackDescriptor(attack.Index) is { MaxDamage: > 0 } descriptor)
                {
                    reach = MathF.Max(reach, Reach(descriptor));
                }
            }
        }
        return reach;
    }

    /// <summary>
    /// A character of the world: portrait, name in its rank's colour, level badge, class, equipment and thread,
    /// with the hint that a click opens its options when <paramref name="clickForOptions"/> is set.
    /// </summary>
    public static void BuildCharacter(this TooltipBuilder builder, ITooltipCharacter character, bool clickForOptions)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(character);
        builder.Width(80);
        builder.NewLine();
        var definition = character.Definition;
        var portrait = definition.GetPortraitSprite(Vector2.Zero);
        builder.Sprite(s => s.Sprite(portrait).Scale(1.5f));
        var font = Library.Font?.MainOutline ?? default;
        var colour = Colors.Name(character.Rank);
        string name = character.RichTextName;
        builder.Label(l => l.Text(name).Font(font).Color(colour).Offset(0, 0).Size(8));
        builder.Column(1);
        var badge = new ItemValue(LevelBadge, Math.Max(0, character.Level));
        builder.Slot(s => s.Item(badge).HideBackground().Offset(-16, 2).CountSize(7).Scale(Vector2.One));
        builder.NewLine(0);
        string className = definition?.GetNameAndDescription(false).Name ?? "";
        float beside = ((portrait?.Rect.Width ?? 0) * 1.5f) + 2;
        builder.Label(l => l.Text(className).RtlSupport(true, false).Size(7).Offset(beside, 6));
        builder.NewLine(2);
        var equips = character.Equips;
        for (int i = 0; i < EquipSlotCount; i++)
        {
            var item = equips[i];
            builder.Slot(s => s.Item(item).HideBackground().Tooltip(true).Offset(0, 0));
        }
        builder.BuildSeparator();
        builder.Column(0.5f);
        var blessings = character.Blessings;
        builder.Thread(t => t.Blessings(blessings).Scale(new Vector2(0.65f, 0.65f)).Pivot(new Vector2(0.5f, 1f)));
        if (clickForOptions)
        {
            builder.NewLine(3);
            string hint = LocalizationMethods.GetLocalString("tooltip.clickforoptions", true);
            builder.Label(l => l.Text(hint).Align(Engine.Alignment.Top).Color(Sub).Size(5));
        }
    }

    /// <summary>The tooltip a definition shown in a menu carries: a blessing's or a class's; nothing for others.</summary>
    public static TooltipBuilder BuildDefinition(this TooltipBuilder builder, ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(builder);
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.GetType() == typeof(BlessingDefinition))
        {
            builder.BuildBlessing(definition, 1, null, false);
        }
        else if (definition.GetType() == typeof(CharacterDefinition))
        {
            builder.BuildClass(definition);
        }
        return builder;
    }
}
