/*
 * Presents a world entity through IBossEntity and IMarkerEntity, so boss panels and map markers
 * can read the same wrapper. Apart from the two portraits, the members read the wrapped entity on
 * each call, so callers see its present state and not a snapshot. Each portrait is cached beside
 * the definition it was cut from, and a change of definition is what renews it.
 */
using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Ui.Hud.Bosses;
using Quarn.Client.Ui.Hud.Minimap;
using Quarn.Client.WorldView.Characters;
using Quarn.Client.WorldView.Objects;
using Quarn.Engine.Rendering;
using Quarn.Model;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.Hud;

/// <summary>
/// One world entity as the HUD reads it (compass, boss panels, map markers). Made once per entity object and kept,
/// so asking every frame allocates nothing; the portraits are cut once per look.
/// </summary>
public sealed class HudEntity(Entity entity) : IBossEntity, IMarkerEntity
{
    private ObjectDefinition? _portraitOf;
    private Sprite? _portrait;
    private ObjectDefinition? _markerOf;
    private Sprite? _marker;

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
            // The definition object is the cache key: a different reference cuts the sprite once,
            // and later reads return the kept one. While an entity has had no definition yet, both
            // sides are null and the getter returns null without cutting.
            if (!ReferenceEquals(_portraitOf, Entity.Definition))
            {
                _portraitOf = Entity.Definition;
                _portrait = _portraitOf.GetLargePortraitSprite();
            }
            return _portrait;
        }
    }

    public string Name => Entity.EntityName ?? "";

    public int Health => Entity.Health;

    public int MaxHealth => Entity.GetStatFunctional(StatType.MaxHealth);

    public int Armor => Entity.Armor;

    public int MaxArmor => Entity.MaxArmor;

    public bool IsEnemy => (Entity.IdentityMask & EntityMasks.Enemy) != 0;

    public bool CannotBeHurt =>
        Entity.StatusEffects.Has(StatusEffects.Invulnerable) || Entity.StatusEffects.Has(StatusEffects.Invincible);

    /// <summary>
    /// The type test comes first, so a character whose identity mask has the enemy bit is still
    /// marked as a character.
    /// </summary>
    public MarkerEntityKind Kind => Entity is Character ? MarkerEntityKind.Character : IsEnemy ? MarkerEntityKind.Enemy : MarkerEntityKind.Other;

    public bool IsInactive => Entity.StatusEffects.Has(StatusEffects.Inactive);

    public Sprite? PortraitSprite
    {
        get
        {
            if (!ReferenceEquals(_markerOf, Entity.Definition))
            {
                _markerOf = Entity.Definition;
                _marker = _markerOf.GetPortraitSprite(new Vector2(0.5f, 0));
            }
            return _marker;
        }
    }

    /// <summary>
    /// Not cached like the portraits, since the animation's sprite can differ between reads; null
    /// without an animation.
    /// </summary>
    public Sprite? CurrentSprite => Entity.Animation?.GetCurrentSprite();
}
