using System.Runtime.CompilerServices;
using Quarn.Engine.Scenes;
using Quarn.Model.Enums;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>What an object's tooltip shows: whether there is anything, and the content it builds.</summary>
public abstract class TooltipSource : Behavior
{
    private Action<TooltipBuilder>? _build;

    /// <summary>Passed to the builder with every tooltip (menus may change it, the wardrobe marks locked items).</summary>
    public TooltipFlags Flags { get; set; }

    public abstract bool CanShow { get; }

    public abstract void Build(TooltipBuilder builder);

    /// <summary>The build as an action, made once.</summary>
    internal Action<TooltipBuilder> BuildAction => _build ??= Build;
}

/// <summary>
/// The tooltip of the item in a slot, with the viewer's stats: those a stats display shows when one is given, else
/// the controlled character's in the builder's world (the scene's one world).
/// </summary>
public sealed class SlotTooltipSource : TooltipSource
{
    public ITooltipItemSlot? Slot { get; set; }

    /// <summary>The stats a stats display shows, when the tooltip should read them.</summary>
    public Func<StatType, int>? Stats { get; set; }

    public override bool CanShow => Slot is { } slot && !slot.Item.IsEmpty;

    protected override void OnCreated() => Slot ??= Object.Get<ITooltipItemSlot>();

    public Func<StatType, int> GetStatGetter(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return Stats ?? builder.WorldStats;
    }

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Slot is { } slot)
        {
            builder.BuildItem(slot.Item, GetStatGetter(builder));
        }
    }
}

public sealed partial class Tooltip
{
    private sealed class SharedBuilder
    {
        public TooltipBuilder? Builder;
    }

    private static readonly ConditionalWeakTable<Scene, SharedBuilder> s_shared = [];

    /// <summary>
    /// The scene's shared builder: the first active one marked <see cref="TooltipBuilder.Shared"/>, remembered
    /// until it is destroyed; none while no builder is shared (callers then show nothing).
    /// </summary>
    public static TooltipBuilder? Builder(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cache = s_shared.GetOrCreateValue(scene);
        if (cache.Builder is { } known && !known.Object.IsDestroyed)
        {
            return known;
        }
        cache.Builder = null;
        var all = new List<TooltipBuilder>();
        scene.FindAll(all);
        foreach (var builder in all)
        {
            if (builder.Shared && builder.Object.ActiveInHierarchy)
            {
                cache.Builder = builder;
                break;
            }
        }
        return cache.Builder;
    }
}
