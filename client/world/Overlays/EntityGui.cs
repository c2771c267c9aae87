using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>What an entity shows of itself beyond its sprite: whether it names itself and shows a health bar.</summary>
public interface IOverlayRules
{
    bool ShowName { get; }

    bool ShowHealthBar { get; }
}

/// <summary>
/// One entity's overlays: it decides which exist, takes them from their pools when needed and gives them back
/// when not. While disabled the setters still store, but nothing is shown.
/// </summary>
public sealed class EntityGui : Seams.IEntityGui
{
    public const float StatusRowRaise = 0.3f;

    private Entity? _entity;
    private Name? _name;
    private HealthBar? _healthBar;
    private StatusEffectsGui? _statusEffectsGui;
    private int _levelValue;
    private String16 _deathNoteMessage;
    private string _entityName = "";
    private StatusEffects _statusEffects;
    private bool _disabled;

    public EntityGui(Entity entity) => Setup(entity);

    /// <summary>One made ahead for a pool, serving no entity until it is set up.</summary>
    internal EntityGui()
    {
    }

    public Name? NameLabel => _name;

    public HealthBar? HealthBar => _healthBar;

    public StatusEffectsGui? StatusRow => _statusEffectsGui;

    public int LevelValue => _levelValue;

    public bool Disabled => _disabled;

    public void Setup(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        _entity = entity;
        _levelValue = 0;
        _deathNoteMessage = default;
        _entityName = "";
        _statusEffects = default;
        _disabled = false;
    }

    /// <summary>Where a returned overlay set waits for the next entity; none for one made on its own.</summary>
    internal Stack<EntityGui>? Pool { get; init; }

    public void SetName(string name)
    {
        _entityName = name ?? "";
        UpdateName();
    }

    public void SetLevel(int level)
    {
        _levelValue = level;
        UpdateName();
    }

    public void SetDeathNote(in DeathNoteData data)
    {
        _deathNoteMessage = data.Message;
        UpdateName();
    }

    public void SetStatusEffects(StatusEffects statusEffects)
    {
        _statusEffects = statusEffects;
        UpdateStatusEfects();
        UpdateName();
    }

    /// <summary>The overlays option's negated value.</summary>
    public void SetDisabled(bool disabled)
    {
        _disabled = disabled;
        if (disabled)
        {
            ReturnParts();
        }
        else
        {
            UpdateStatusEfects();
            UpdateName();
        }
    }

    public void OnDamage()
    {
    }

    private float StatusHeight => (_entity?.GetSpriteHeightFirst() ?? 0) + StatusRowRaise;

    /// <summary>
    /// Where the name stands: above the head, and above the status row when one shows, so the label never
    /// covers its own entity or icons.
    /// </summary>
    public float NameHeight =>
        HeadHeight + Name.HeadGap + (_statusEffectsGui != null ? StatusRowRaise + (StatusEffectsGui.IconScale * 0.5f) : 0);

    /// <summary>The top of the entity's picture: its sprite's height, or the drawn top of a figure built from parts.</summary>
    private float HeadHeight
    {
        get
        {
            if (_entity is not { } entity)
            {
                return 0;
            }
            float height = entity.GetSpriteHeightFirst();
            if (entity.Rig is Rigs.EntityRig rig && rig.TryGetTop(entity.Object.WorldPosition, out float top))
            {
                height = MathF.Max(height, top);
            }
            return height;
        }
    }

    public void UpdateName()
    {
        if (_disabled || _entity is not { } entity)
        {
            return;
        }
        bool hide = (entity.Type != WorldObjectType.Character && entity.Dead)
            || (entity.Type == WorldObjectType.Enemy && entity is IOverlayRules { ShowName: false })
            || entity.StatusEffects.Has(StatusEffects.Inactive)
            || (_entityName.Length == 0 && string.IsNullOrEmpty(entity.GuiName) && _deathNoteMessage.IsEmpty && entity.DeathNote is not { Message.IsEmpty: false });
        if (hide)
        {
            _name = ObjectFactory.Return(_name);
            return;
        }
        if (_deathNoteMessage.IsEmpty && entity.DeathNote is { } note)
        {
            _deathNoteMessage = note.Message;
        }
        if (_name == null && ObjectFactory.TryGet(out Name? name))
        {
            _name = name;
        }
        _name?.Setup(entity, NameHeight, ref _deathNoteMessage);
        UpdateStatusEfects();
    }

    public void UpdateStatusEfects()
    {
        if (_disabled || _entity is not { } entity)
        {
            return;
        }
        if (_statusEffects == StatusEffects.None)
        {
            _statusEffectsGui = ObjectFactory.Return(_statusEffectsGui);
        }
        else
        {
            if (_statusEffectsGui == null && ObjectFactory.TryGet(out StatusEffectsGui? row))
            {
                _statusEffectsGui = row;
            }
            _statusEffectsGui?.Setup(entity, _statusEffects, StatusHeight);
        }
        _name?.SetHeight(NameHeight);
    }

    public void UpdateHealth(ref EntityState state)
    {
        if (_disabled || _entity is not { } entity)
        {
            return;
        }
        if (state.Dead || entity is IPickupContainer || (entity.Type == WorldObjectType.Enemy && entity is IOverlayRules { ShowHealthBar: false }))
        {
            _healthBar = ObjectFactory.Return(_healthBar);
            return;
        }
        if (_healthBar == null)
        {
            if (ObjectFactory.TryGet(out HealthBar? bar))
            {
                _healthBar = bar;
                bar!.Setup(entity, 0, entity.IdentityMask);
            }
            UpdateName();
        }
        if (_healthBar is not { } healthBar)
        {
            return;
        }
        var world = entity.World;
        int health = entity.Controlled && world != null ? world.Simulation.Controlled.Health : state.ServerHealth;
        int max = world?.Simulation.GetStatFunctional(ref state, StatType.MaxHealth) ?? 0;
        healthBar.SetHealth(health, max);
        healthBar.SetMask(entity.IdentityMask);
        healthBar.SetHeight(0);
    }

    /// <summary>Every state update of the entity.</summary>
    public void Update(ref EntityState state)
    {
        if (_disabled || _entity is not { } entity)
        {
            return;
        }
        UpdateHealth(ref state);
        if (_name != null)
        {
            _name.SetHeight(NameHeight);
            var c = _name.Label.Color;
            _name.Label.Color = c with { A = (byte)Math.Round(Math.Clamp(entity.Opacity, 0, 1) * 255) };
        }
        if (_statusEffectsGui != null)
        {
            _statusEffectsGui.SetHeight(StatusHeight);
            _statusEffectsGui.SetOpacity(entity.Opacity);
        }
    }

    /// <summary>Gives back the parts and, once its entity has left, this set itself to the pool it came from.</summary>
    public void Return()
    {
        ReturnParts();
        if (_entity != null)
        {
            _entity = null;
            Pool?.Push(this);
        }
    }

    private void ReturnParts()
    {
        _name = ObjectFactory.Return(_name);
        _healthBar = ObjectFactory.Return(_healthBar);
        _statusEffectsGui = ObjectFactory.Return(_statusEffectsGui);
    }
}
