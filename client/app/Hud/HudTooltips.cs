using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud.Layout;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.Ui.Tooltips.Displays;
using Quarn.Client.WorldView;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Hud;

/// <summary>
/// The HUD's tooltips: the shared builder over the whole canvas, drawn above the rest, and an activator on every
/// square of the slot bar, which shows the tooltip of the item the square mirrors. The slot bar stands in for the
/// inventory's item slots until they carry activators of their own.
/// </summary>
public static class HudTooltips
{
    public static TooltipBuilder Attach(HudParts parts, UiStyle style, World world)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(style);
        ArgumentNullException.ThrowIfNull(world);
        var holder = parts.Canvas.Object.CreateChild("tooltips");
        holder.Add<UiRect>().Stretch();
        var builder = holder.Add(new TooltipBuilder
        {
            Shared = true,
            World = new TooltipWorld(world),
            Look = Look(style),
            TooltipScale = Scale,
        });
        var squares = parts.SlotSquares;
        for (int i = 0; i < squares.Length; i++)
        {
            if (squares[i].Slot is not Ui.Inventory.Slot slot)
            {
                continue;
            }
            var obj = squares[i].Object;
            obj.Add(new SquareItem { Slot = slot });
            // The slot bar holds the player's own items: their tooltips carry the use hint.
            obj.Add(new SlotTooltipSource { Flags = TooltipFlags.Inventory });
            obj.Add<TooltipActivator>();
        }
        Add(parts.Experience.Object, new ExperienceTooltipSource { Display = parts.Experience });
        // The HUD's portrait is the controlled character's class: hovering it shows the class's card.
        parts.Portrait.RaycastTarget = true;
        Add(parts.Portrait.Object, new ClassTooltipSource());
        parts.Portrait.Object.Add(new ControlledClass { World = world });
        Add(parts.Orbs.Object, new HonorTooltipSource { Display = parts.Experience });
        holder.MoveToLast();
        return builder;
    }

    /// <summary>
    /// The HUD's tooltips stand this much larger than its canvas: their smallest text (size 6) then reads at the
    /// size of the HUD's labels (8).
    /// </summary>
    public const float Scale = 8f / Ui.Tooltips.LabelBuilder.MinimumSize;

    /// <summary>Tooltips in the look's font and sprites, with item pictures and blessing strands from the libraries.</summary>
    public static TooltipLook Look(UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(style);
        return new TooltipLook
        {
            Font = style.Font,
            InlineSprites = style.Sprites,
            ItemPictures = static item => item.GetDisplaySprite(),
            BlessingSprites = new BlessingSprites(),
        };
    }

    /// <summary>The player's own inventory cells: their item tooltips carry the use hint, as the slot bar's do.</summary>
    public static void MarkOwn(IEnumerable<Ui.Inventory.Slot> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        foreach (var slot in slots)
        {
            if (slot.Object.Get<SlotTooltipSource>() is { } source)
            {
                source.Flags |= TooltipFlags.Inventory;
            }
        }
    }

    /// <summary>Gives a display its tooltip: the source and an activator that opens it over the display.</summary>
    public static TooltipActivator Add(SceneObject display, TooltipSource source)
    {
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(source);
        display.Add(source);
        return display.Add(new TooltipActivator { Source = source });
    }

    /// <summary>The item of the slot a square mirrors; a tooltip of an item that left the slot closes.</summary>
    private sealed class SquareItem : Behavior, ITooltipItemSlot
    {
        private ItemValue _last;
        private TooltipActivator? _activator;

        public Ui.Inventory.Slot? Slot { get; init; }

        public ItemValue Item => Slot?.GetItemValue() ?? ItemValue.Empty;

        protected override void OnLateUpdate()
        {
            var item = Item;
            if (item == _last)
            {
                return;
            }
            _last = item;
            _activator ??= Object.Get<TooltipActivator>();
            _activator?.CloseTooltip();
        }
    }
}

/// <summary>The client world as tooltips read it: its controlled character and the simulation's own numbers.</summary>
public sealed class TooltipWorld(World world) : ITooltipWorld
{
    private Entity? Controlled => world.GetControlledEntity() is { InWorld: true } entity ? entity : null;

    public ObjectDefinition? ControlledDefinition => Controlled?.Definition;

    public bool HasControlled => Controlled != null;

    public BlessingsData ControlledBlessings => Controlled is { } entity ? entity.State.Blessings : default;

    public Inventory ControlledEquips => Controlled is { } entity ? entity.State.Equips : default;

    public bool HasSimulation => true;

    public int CooldownIncrease(SlotArchetype archetype) => world.Simulation.Controlled.CooldownModifiers.GetIncrease(archetype);

    public ulong PrivateHonor => world.Simulation.Private.Honor;

    public int GetControlledStat(StatType stat) => world.GetControlledStat(stat);
}

/// <summary>Keeps the portrait's class tooltip on the class of the character the player controls.</summary>
public sealed class ControlledClass : Behavior
{
    public World? World { get; set; }

    protected override void OnLateUpdate()
    {
        if (Object.Get<ClassTooltipSource>() is { } source)
        {
            source.ClassType = World?.GetControlledEntity()?.Definition is CharacterDefinition definition ? definition.Type : (ushort)0;
        }
    }
}
