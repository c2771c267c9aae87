/*
 * Keeps the latest occupancy record and builds the displayed name from it, while loading a
 * definition sets the ground shadow. Activate drops both record and name, so a reused object
 * starts with its base name.
 */
using Quarn.Client.Core.Definitions;
using Ixen.Game.Shared;
using System.Globalization;
using System.Numerics;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Data;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Characters;

/// <summary>A portal; with occupancy data its name shows the count and the maximum.</summary>
public sealed class Portal : Entity, IDataHandler<PortalData>
{
    private PortalData? _data;
    private string? _name;

    public override WorldObjectType Type => WorldObjectType.Portal;

    public PortalData? Data => _data;

    public override string? EntityName => _name ?? base.EntityName;

    protected override void Activate()
    {
        base.Activate();
        _data = null;
        _name = null;
    }

    public void HandleData(ref PortalData data)
    {
        _data = data;
        UpdateEntityName();
    }

    /// <summary>
    /// The text is stored, so a changed base name shows only after another call. A base name "Cave"
    /// with count 3 and maximum 20 gives "Cave (3 / 20)".
    /// </summary>
    public void UpdateEntityName()
    {
        _name = null;
        string baseName = base.EntityName ?? "";
        _name = _data is { } data
            ? string.Format(CultureInfo.InvariantCulture, "{0} ({1} / {2})", baseName, data.Count, data.Max)
            : baseName;
        UpdateNameGui();
    }

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        var shadow = definition.Shadow;
        if (shadow.Size is { } size)
        {
            // A width of 0 means as wide as the current sprite; the height is taken as given.
            float x = size.X == 0 ? GetSpriteWidthCurrent() : size.X;
            SetShadow(new Vector2(x, size.Y), new Vector2(shadow.Offset.X, shadow.Offset.Y));
        }
    }
}
