using System.Numerics;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud;
using Quarn.Client.World.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>
/// One world entity as the HUD reads it. Made once per entity object and kept, so asking every frame allocates
/// nothing; the portrait is cut once per look.
/// </summary>
public sealed class HudEntity(Entity entity) : IHudEntity
{
    private ObjectDefinition? _portraitOf;
    private Sprite? _portrait;

    public Entity Entity { get; } = entity;

    public uint Id => Entity.EntityId;

    public Vector2 Position => new(Entity.Position.X, Entity.Position.Y);

    public bool IsDead => Entity.Dead;

    public bool OnScreen => Entity.OnScreen;

    public object? Definition => Entity.Definition;

    public bool IsBoss => Entity.Definition is { } definition && (definition.Flags & ObjectFlags.Boss) != 0;

    public Sprite? LargePortrait
    {
        get
        {
            if (!ReferenceEquals(_portraitOf, Entity.Definition))
            {
                _portraitOf = Entity.Definition;
                _portrait = _portraitOf.GetLargePortraitSprite();
            }
            return _portrait;
        }
    }
}
