using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Galleries;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Enums;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>
/// Keeps the widgets around a carousel in step with its centred item: the confirm label, the slot's number, the
/// thread, the stats panel and the prices of an item that can be bought; they shrink away between two items.
/// Every widget may be absent.
/// </summary>
public sealed class DisplayContext : Behavior
{
    public CarouselGallery? Gallery { get; set; }

    public Label? ButtonText { get; set; }

    public UiRect? ButtonTextTransform { get; set; }

    /// <summary>The character's blessings, or the thread being chosen.</summary>
    public BlessingStrand? Thread { get; set; }

    /// <summary>The slots of the strand that shows a thread on its own.</summary>
    public const byte ThreadSlots = 5;

    public StatsDisplay? Stats { get; set; }

    /// <summary>Level, experience and honor of the character.</summary>
    public Hud.Progress.ExperienceOrbs? ExperienceOrbs { get; set; }

    public Label? Ordinal { get; set; }

    public PurchaseOptions? PurchaseOptions { get; set; }

    /// <summary>The centred class or thread is described in a tooltip on the scene's shared builder.</summary>
    public bool Tooltip { get; set; }

    private Model.Definitions.ObjectDefinition? _tooltipDefinition;
    private Tooltips.Tooltip? _tooltip;

    /// <summary>The tooltip of the centred item, while it is out.</summary>
    public Tooltips.Tooltip? OpenTooltip => _tooltip;

    /// <summary>What the centred item shows, worked out without touching any widget.</summary>
    public readonly record struct Description(string? Label, int? Ordinal, int? HonorPrice, int? MedallionPrice, int RegularHonor);

    /// <summary>The widgets' scale with the carousel between items: 1 on an item, 0 half-way.</summary>
    public static float TransitionScale(int activeIndex, float indexPosition, int count)
    {
        float p = Math.Clamp(indexPosition, 0f, Math.Max(count - 1, 0));
        float d = MathF.Abs(activeIndex - p);
        return 1f - MathF.Min(1f, 2f * d);
    }

    /// <summary>What the orbs show: the living character's own, only the honor after a death the thread survives, else nothing.</summary>
    public static (int Level, ulong Experience, ulong Honor) Orbs(Api.Model.Character.GetCharacterResponse? character) => character switch
    {
        { DeathType: DeathType.None } c => (c.Level, c.Experience, c.Honor),
        { DeathType: DeathType.Continuable or DeathType.LoseItems } c => (0, 0, c.Honor),
        _ => (0, 0, 0),
    };

    public static Description Describe(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Get<CharacterSlotDisplay>() is { CharacterSlot: { } slot })
        {
            return new(FrameText.Get(SlotRules.CanContinueThread(slot) ? "menu.continue" : "menu.play"), slot.Ordinal, null, null, -1);
        }
        if (item.Get<StartCharacterSlotDisplay>() is { } start)
        {
            if (start.CharacterSlot is { } s)
            {
                return new(FrameText.Get(SlotRules.CanContinueThread(s) ? "menu.continue" : "menu.newcharacter"), s.Ordinal, null, null, -1);
            }
            var account = Session.Account;
            int honor = Costs.CharacterSlotHonor(account?.HonorCharacterSlots ?? 0, LibraryExtensions.GetDefinition);
            return new(null, (Session.CharacterSlots?.Count ?? 0) + 1, honor, Costs.CharacterSlotMedallions(),
                Costs.MaxCharacterSlotHonor(LibraryExtensions.GetDefinition));
        }
        if (item.Get<ThreadDisplay>() != null)
        {
            return new(FrameText.Get("menu.continue"), null, null, null, -1);
        }
        if (item.Get<ClassDisplay>() is { } cls)
        {
            if (cls.Locked)
            {
                int honor = Costs.ClassHonor(Session.Account?.HonorClasses ?? 0, LibraryExtensions.GetDefinition);
                return new(null, null, honor, Costs.ClassMedallions(), Costs.MaxClassHonor(LibraryExtensions.GetDefinition));
            }
            return new(FrameText.Get("menu.create"), null, null, null, -1);
        }
        if (item.Get<GraveyardDisplay>() != null)
        {
            return new(FrameText.Get("menu.graveyard"), null, null, null, -1);
        }
        if (item.Get<LeaderboardDisplay>() != null)
        {
            return new(FrameText.Get("menu.leaderboards"), null, null, null, -1);
        }
        return new(null, null, null, null, -1);
    }

    private (SceneObject? Item, object? Slot, object? Character, bool Locked, int HonorSlots, int HonorClasses, int Slots) _described;

    /// <summary>How many times the widgets were written; a still carousel writes them once.</summary>
    public int Syncs { get; private set; }

    protected override void OnLateUpdate() => Step();

    // A closed menu takes its tooltip with it and describes its item again when it opens.
    protected override void OnDisabled()
    {
        ReturnTooltip();
        _tooltipDefinition = null;
        _described = default;
    }

    private void ReturnTooltip()
    {
        if (_tooltip != null && Tooltips.Tooltip.Builder(Object.Scene) is { } builder)
        {
            builder.Return(_tooltip);
        }
        _tooltip = null;
    }

    private void SyncTooltip(SceneObject item)
    {
        var definition = (item.Get<ThreadDisplay>() as IDefinitionDisplay ?? item.Get<ClassDisplay>())?.Definition;
        if (!Tooltip || ReferenceEquals(definition, _tooltipDefinition))
        {
            return;
        }
        ReturnTooltip();
        _tooltipDefinition = definition;
        if (definition != null && Tooltips.Tooltip.Builder(Object.Scene) is { } builder)
        {
            _tooltip = builder.Build(Vector2.Zero, b => Tooltips.TooltipExtensions.BuildDefinition(b, definition));
        }
    }

    /// <summary>One frame: describe the centred item when it or what its prices hang on changed, then scale.</summary>
    internal void Step()
    {
        if (Gallery?.ActiveItem is { } item)
        {
            var slot = item.Get<CharacterSlotDisplay>()?.CharacterSlot ?? item.Get<StartCharacterSlotDisplay>()?.CharacterSlot;
            var account = Session.Account;
            var key = (item, (object?)slot, (object?)slot?.Character, item.Get<ClassDisplay>()?.Locked ?? false,
                account?.HonorCharacterSlots ?? 0, account?.HonorClasses ?? 0, Session.CharacterSlots?.Count ?? 0);
            if (key != _described)
            {
                _described = key;
                SyncItem(item);
            }
        }
        UpdateLerpScalar();
    }

    public void SyncItem(SceneObject item)
    {
        Syncs++;
        var d = Describe(item);
        if (ButtonText != null)
        {
            ButtonText.Object.SetActive(!string.IsNullOrEmpty(d.Label));
            ButtonText.Text = d.Label ?? "";
        }
        // A button with nothing to say (the buy card, whose price buttons stand in its place) is not drawn: its
        // bare plate would join the price buttons into one bar.
        if (ButtonTextTransform != null && ButtonTextTransform.Object != ButtonText?.Object)
        {
            ButtonTextTransform.Object.SetActive(!string.IsNullOrEmpty(d.Label));
        }
        if (Ordinal != null)
        {
            Ordinal.Object.SetActive(d.Ordinal.HasValue);
            Ordinal.Text = d.Ordinal?.ToString(CultureInfo.InvariantCulture) ?? "";
        }
        if (PurchaseOptions != null)
        {
            bool priced = d.HonorPrice.HasValue || d.MedallionPrice.HasValue;
            PurchaseOptions.Object.SetActive(priced);
            if (priced)
            {
                PurchaseOptions.SetPrice(d.HonorPrice ?? -1, d.MedallionPrice ?? -1, d.RegularHonor);
            }
        }
        // Only a playable slot describes its character: a start item's slot holds none, or one whose thread ended.
        var character = item.Get<CharacterSlotDisplay>()?.CharacterSlot?.Character;
        var cls = item.Get<ClassDisplay>();
        var thread = item.Get<ThreadDisplay>()?.Thread ?? cls?.Thread;
        if (Thread != null)
        {
            bool shown = character != null || thread != null;
            Thread.Object.SetActive(shown);
            if (character != null)
            {
                Thread.SetBlessings(character);
            }
            else if (thread != null)
            {
                Thread.SetBlessings(BlessingStrand.Thread(thread.Type, ThreadSlots), popOnChange: false);
            }
        }
        if (ExperienceOrbs != null)
        {
            var (level, experience, honor) = Orbs(character);
            ExperienceOrbs.SetExperience(level, experience, honor);
        }
        SyncTooltip(item);
        if (Stats != null)
        {
            bool shown = character is { DeathType: DeathType.None or DeathType.Continuable or DeathType.LoseItems };
            Stats.Object.SetActive(shown);
            if (character is { DeathType: DeathType.None or DeathType.Continuable })
            {
                Stats.SetCharacter(character);
            }
            else if (character is { DeathType: DeathType.LoseItems } && LibraryExtensions.GetDefinition(character.Type) is { } def)
            {
                Stats.SetClass(def, 0, 0, character.BlessingTypes is { Count: > 0 } bt ? bt[0] : SlotRules.DefaultThread);
            }
        }
    }

    public void UpdateLerpScalar()
    {
        if (Gallery == null)
        {
            return;
        }
        float s = TransitionScale(Gallery.ActiveIndex, Gallery.IndexPosition, Gallery.Items.Length);
        var scale = new Vector3(s, s, s);
        if (ButtonTextTransform != null)
        {
            ButtonTextTransform.Object.LocalScale = scale;
        }
        if (Thread != null)
        {
            Thread.Object.LocalScale = scale;
        }
        if (Ordinal != null)
        {
            Ordinal.Object.LocalScale = scale;
        }
        if (PurchaseOptions != null)
        {
            PurchaseOptions.Object.LocalScale = scale;
        }
    }
}
