using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Characters;

/// <summary>One item stack lying on the ground; a larger stack shows a later texture.</summary>
public sealed class Item : Entity, IPickupContainer, IDataHandler<ItemData>
{
    /// <summary>The sound of a stack dropping into the world.</summary>
    public const string DropSfx = "drop";

    private ItemValue _itemValue;
    private bool _playSfx;

    public override WorldObjectType Type => WorldObjectType.Item;

    public ItemValue ItemValue => _itemValue;

    protected override void Activate()
    {
        base.Activate();
        _itemValue = ItemValue.Empty;
        _playSfx = false;
    }

    public void HandleData(ref ItemData data) => SetItemValue(data.ItemValue);

    public void SetItemValue(ItemValue value)
    {
        _itemValue = value;
        SetCount(value.Count);
    }

    /// <summary>Texture n once the count reaches the n-th threshold of the definition's count switch.</summary>
    public void SetCount(long count) =>
        SetTextureIndex(Definition is ItemDefinition definition ? DefinitionExtensions.GetTextureIndex(definition, count) : 0);

    /// <summary>The stack with slot 0; nothing when it is empty.</summary>
    public void GetItems(List<(ItemValue Value, int Slot)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!_itemValue.IsEmpty)
        {
            into.Add((_itemValue, 0));
        }
    }

    public void PlaySfx() => _playSfx = true;

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        SetShadow(GetSpriteWidthCurrent());
    }

    public override void FrameUpdate(float delta)
    {
        base.FrameUpdate(delta);
        if (_playSfx)
        {
            _playSfx = false;
            Services.Sound.PlaySfx(DropSfx, Position, 1);
        }
    }
}

/// <summary>A bag or chest on the ground holding up to five item stacks.</summary>
public sealed class Container : Entity, IPickupContainer, IDataHandler<Inventory0Data>
{
    private Inventory _inventory;
    private bool _playSfx;

    public override WorldObjectType Type => WorldObjectType.Container;

    public Inventory Inventory => _inventory;

    protected override void Activate()
    {
        base.Activate();
        _inventory = default;
        _playSfx = false;
    }

    public void HandleData(ref Inventory0Data data) => _inventory = data.Inventory;

    /// <summary>Each stack that is not empty, with its slot, slots 0 to 4 in order.</summary>
    public void GetItems(List<(ItemValue Value, int Slot)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        for (int i = 0; i < Inventory.ItemLength; i++)
        {
            var value = _inventory.GetItemValue(i);
            if (!value.IsEmpty)
            {
                into.Add((value, i));
            }
        }
    }

    public void PlaySfx() => _playSfx = true;

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        SetShadow(GetSpriteWidthCurrent());
    }

    public override void FrameUpdate(float delta)
    {
        base.FrameUpdate(delta);
        if (_playSfx)
        {
            _playSfx = false;
            if (Definition?.Sfx is { Length: > 0 } sfx)
            {
                Services.Sound.PlaySfx(sfx, Position, 1);
            }
        }
    }
}
