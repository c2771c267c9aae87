using System.Numerics;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.Ui.Tooltips;
using Quarn.Client.WorldView.Characters;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.Hud;

/// <summary>A character of the client world as its tooltip reads it, read live from the entity.</summary>
public class TooltipCharacter(Character character) : ITooltipCharacter
{
    public Character Entity => character;

    public uint EntityId => character.EntityId;

    public ObjectDefinition? Definition => character.Definition;

    public string RichTextName => character.RichTextName;

    public RankType Rank => character.Rank;

    public int Level => character.Level;

    public Inventory Equips => character.InWorld ? character.State.Equips : default;

    public BlessingsData Blessings => character.InWorld ? character.State.Blessings : default;
}

/// <summary>The map menu's character tooltip at the pointer, on the HUD's shared builder.</summary>
public sealed class HudCharacterTooltips(TooltipBuilder builder) : ICharacterTooltips
{
    private Tooltip? _open;

    /// <summary>The tooltip out now, if any.</summary>
    public Tooltip? Open => _open != null && builder.ElementsOf(_open) != null ? _open : null;

    public void Show(IMarkerEntity character, Vector2 screenPosition)
    {
        ArgumentNullException.ThrowIfNull(character);
        Clear();
        if (character is HudEntity { Entity: Character entity })
        {
            var described = new TooltipCharacter(entity);
            _open = builder.Build(screenPosition, b => b.BuildCharacter(described, false));
        }
    }

    public void Clear()
    {
        builder.Return(Open);
        _open = null;
    }
}
