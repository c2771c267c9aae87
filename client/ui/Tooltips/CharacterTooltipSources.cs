using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.State;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Party;
using Quarn.Model.Data;
using Quarn.Model.Definitions;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>
/// A blessing icon's tooltip. An icon that has context actions (a live strand: a click opens them) gives its slot,
/// so the tooltip tells how to remove it, or on a handheld, where no click opens them, shows the remove button.
/// </summary>
public sealed class BlessingTooltipSource : TooltipSource
{
    public BlessingIcon? BlessingIcon { get; set; }

    protected override void OnCreated() => BlessingIcon ??= Object.Get<BlessingIcon>();

    private (BlessingDefinition Definition, int Count, int Index)? Shown()
    {
        if (BlessingIcon?.Strand is not { } strand || strand.GetIconBlessing(BlessingIcon.PoolIndex) is not { } blessing
            || LibraryExtensions.GetDefinition(blessing.Type) is not BlessingDefinition definition)
        {
            return null;
        }
        return (definition, blessing.Count, blessing.Index);
    }

    public override bool CanShow => Shown() != null;

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Shown() is not { } shown)
        {
            return;
        }
        var strand = BlessingIcon!.Strand!;
        byte? index = strand.IsLive ? (byte)shown.Index : null;
        Action<BlessingActionData>? push = strand.World is { } world ? data => world.Push(data) : null;
        builder.BuildBlessing(shown.Definition, shown.Count, index, Session.DeviceType == DeviceKind.Handheld, push);
    }
}

/// <summary>A character's tooltip with the hint that a click opens its options; a party row sets the character.</summary>
public sealed class CharacterTooltipSource : TooltipSource, ICharacterTooltipSource
{
    private IPartyCharacter? _party;

    public ITooltipCharacter? Character { get; private set; }

    public void SetCharacter(ITooltipCharacter? character)
    {
        Character = character;
        _party = character as IPartyCharacter;
    }

    IPartyCharacter? ICharacterTooltipSource.Character
    {
        get => _party;
        set
        {
            _party = value;
            Character = value as ITooltipCharacter;
        }
    }

    public override bool CanShow => Character is { EntityId: not 0 };

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (Character is { } character)
        {
            builder.BuildCharacter(character, true);
        }
    }
}

/// <summary>A class's tooltip, by its type.</summary>
public sealed class ClassTooltipSource : TooltipSource
{
    public ushort ClassType { get; set; }

    public override bool CanShow => LibraryExtensions.GetDefinition(ClassType) != null;

    public override void Build(TooltipBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (LibraryExtensions.GetDefinition(ClassType) is { } definition)
        {
            builder.BuildClass(definition);
        }
    }
}
