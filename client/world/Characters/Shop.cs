using Ixen.Game.Shared;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Model.Data;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Characters;

/// <summary>A shop stand that shows the item it sells.</summary>
public sealed class Shop : Entity, IDataHandler<ShopData>
{
    private ObjectDefinition? _item;

    public override WorldObjectType Type => WorldObjectType.Shop;

    public ShopData Data { get; private set; }

    /// <summary>The definition of the item on sale; none for a type without one.</summary>
    public ObjectDefinition? SoldDefinition => _item;

    public override string? EntityName => _item?.Name;

    protected override void Activate()
    {
        base.Activate();
        SetData(default);
    }

    public void HandleData(ref ShopData data) => SetData(data);

    public void SetData(ShopData data)
    {
        Data = data;
        ushort type = data.Item.Type;
        _item = type == 0 ? null : World?.GetDefinition(type) ?? LibraryExtensions.GetDefinition(type);
        (Rig as EntityRig)?.SetBody(_item);
    }
}
