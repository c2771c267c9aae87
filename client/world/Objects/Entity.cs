using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Seams;
using Quarn.Client.World.Seams;
using Quarn.Engine.Text;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;

namespace Quarn.Client.World.Objects;

/// <summary>
/// A world object that stands for one entity of the game server. The simulation holds its authoritative state;
/// the entity keeps what the view adds: name, armour, badge, rank, prestige, quest marker and going home.
/// </summary>
public abstract class Entity : WorldObject, IWorldEntity,
    IDataHandler<ArmorData>,
    IDataHandler<BadgeData>,
    IDataHandler<HomeCancelData>,
    IDataHandler<HomeStartData>,
    IDataHandler<MaxArmorData>,
    IDataHandler<MaxHealthData>,
    IDataHandler<NameData>,
    IDataHandler<PositionData>,
    IDataHandler<PrestigeData>,
    IDataHandler<QuestData>,
    IDataHandler<RankData>,
    IDataHandler<SfxData>,
    IDataHandler<TextureData>
{
    /// <summary>A move longer than this, squared, is a jump: status-effect visuals are cleared.</summary>
    public const float JumpDistanceSqr = 900;

    private readonly List<object> _components = [];
    private string _entityName = "";
    private IEntityEffect? _questEffect;
    private IEntityEffect? _homeEffect;
    private ushort _quest;

    protected Entity() => ResetViewState();

    /// <summary>The server's entity id; 0 outside the world.</summary>
    public uint EntityId { get; private set; }

    public int Armor { get; private set; }

    public int MaxArmor { get; private set; }

    public int? MaxHealth { get; private set; }

    public int? Prestige { get; private set; }

    public BadgeType Badge { get; private set; }

    public RankType Rank { get; private set; }

    public bool GoingHome { get; private set; }

    public float Opacity { get; set; }

    public EntityMasks TargetMask { get; set; }

    public uint StartTime { get; private set; }

    /// <summary>The last movement step that was not zero; zero until the entity first moves.</summary>
    public Vec2 Facing { get; private set; }

    public Vec2 LastMoveDelta { get; private set; }

    public ushort Quest => _quest;

    /// <summary>Whether a quest marker is shown over the entity.</summary>
    public bool HasQuestMarker => _questEffect != null;

    public bool HasHomeEffect => _homeEffect != null;

    public bool HasEntityName => _entityName.Length > 0;

    public string? EntityName => _entityName.Length > 0 ? _entityName : Definition?.Name;

    /// <summary>The name for a rich-text label; the server's text is escaped so it cannot carry tags.</summary>
    public string RichTextName => RichText.Escape(EntityName ?? "");

    /// <summary>The simulation's state of this entity; only while it is in the world.</summary>
    public ref EntityState State => ref World!.Simulation.GetEntityById(EntityId);

    public bool InWorld => EntityId != 0 && World != null;

    public bool Controlled => World != null && EntityId != 0 && World.Simulation.ControlledId == EntityId;

    public bool Dead => InWorld && State.Dead;

    public override int Level => InWorld ? State.Level : 1;

    /// <summary>The controlled entity is where the simulation put it; others where they stood at the last step.</summary>
    public override Vec2 HitPosition => !InWorld ? Position
        : Controlled ? World!.Simulation.Controlled.Move.Coordinates
        : State.PositionInterpolator.GetCoordinates(World!.Time);

    public StatusEffects StatusEffects => InWorld ? State.StatusEffects : StatusEffects.None;

    /// <summary>The controlled entity's hits read the simulation's combined effects; others their own.</summary>
    public override StatusEffects HitStatusEffects =>
        !InWorld ? StatusEffects.None
        : Controlled ? World!.Simulation.Controlled.StatusEffects.CombinedStatusEffects
        : State.StatusEffects;

    public override int GetStatFunctional(StatType stat) =>
        InWorld ? World!.Simulation.GetStatFunctional(ref State, stat) : 0;

    /// <summary>Flashes the entity's sprite for a hit it took; the look adds the flash.</summary>
    public virtual void TriggerHitFlash()
    {
    }

    /// <summary>Other components on the entity's scene object that take its records.</summary>
    public void AddComponent(object component) => _components.Add(component);

    /// <summary>Gives the record to this entity and every component of its object that handles the type.</summary>
    public void HandleData<T>(ref T data)
        where T : unmanaged
    {
        if (this is IDataHandler<T> handler)
        {
            handler.HandleData(ref data);
        }
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is IDataHandler<T> component)
            {
                component.HandleData(ref data);
            }
        }
    }

    public override void Activate()
    {
        base.Activate();
        ResetViewState();
    }

    private void ResetViewState()
    {
        IdentityMask &= ~EntityMasks.Controlled;
        _entityName = "";
        MaxHealth = null;
        Prestige = null;
        Badge = BadgeType.None;
        Rank = RankType.Guest;
        MaxArmor = -1;
        Armor = -1;
        Opacity = 1;
        _quest = 0;
        GoingHome = false;
        Facing = default;
        LastMoveDelta = default;
    }

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        if (HasFlag(ObjectFlags.Named))
        {
            _entityName = definition.Name;
        }
        if (HasFlag(ObjectFlags.Boss))
        {
            MaxArmor = definition.GetType() == typeof(EnemyDefinition) ? ((EnemyDefinition)definition).Armor : 0;
        }
    }

    /// <summary>Enters the world under the server's id and takes its place.</summary>
    public void AddToWorld(World world, uint entityId)
    {
        ArgumentNullException.ThrowIfNull(world);
        EntityId = entityId;
        AddToWorld(world);
        StartTime = world.Time;
        UpdatePosition();
        Facing = default;
        LastMoveDelta = default;
    }

    public override void RemoveFromWorld()
    {
        base.RemoveFromWorld();
        EntityId = 0;
        SetHome(false);
        ClearStatusEffects();
        if (_questEffect != null)
        {
            _questEffect.Return();
            _questEffect = null;
            World?.RemoveInteractable(this);
        }
    }

    /// <summary>Control moved to or from this entity.</summary>
    public void SetControl(bool controlled) =>
        IdentityMask = controlled ? IdentityMask | EntityMasks.Controlled : IdentityMask & ~EntityMasks.Controlled;

    /// <summary>After each network step, with the simulation's state of this entity.</summary>
    public virtual void StateUpdate(ref EntityState state)
    {
    }

    public override float GetHeight()
    {
        if (!InWorld)
        {
            return 0;
        }
        uint time = World!.UpdateTime;
        return Controlled ? World.Simulation.Controlled.ForceInterpolator.GetHeight(time) : State.ForceInterpolator.GetHeight(time);
    }

    /// <summary>Moves the entity to where it is shown at the world's update time.</summary>
    public void UpdatePosition()
    {
        if (!InWorld)
        {
            return;
        }
        var world = World!;
        uint time = world.UpdateTime;
        Vec2 p = Controlled
            ? world.Simulation.Controlled.Move.GetCoordinates(time, time - world.Time)
            : State.PositionInterpolator.GetCoordinates(time);
        MoveTo(p);
    }

    /// <summary>Places the entity at <paramref name="p"/>, keeping its facing and clearing visuals after a jump.</summary>
    protected void MoveTo(Vec2 p)
    {
        var delta = p - Position;
        LastMoveDelta = delta;
        if (delta.SqrMagnitude >= 1e-10f)
        {
            Facing = delta;
        }
        SetPosition(p);
        if (delta.SqrMagnitude > JumpDistanceSqr)
        {
            ClearStatusEffects();
        }
    }

    public void ClearStatusEffects() => World?.Services.Presentation.ClearStatusEffects(this);

    public void SetHome(bool goingHome)
    {
        GoingHome = goingHome;
        if (goingHome)
        {
            _homeEffect ??= World?.Services.Presentation.TakeHomeEffect(this);
        }
        else if (_homeEffect != null)
        {
            _homeEffect.Return();
            _homeEffect = null;
        }
    }

    public override void FrameUpdate(float delta)
    {
        UpdatePosition();
        base.FrameUpdate(delta);
    }

    public virtual void HandleData(ref ArmorData data)
    {
        if (data.Armor == 0 && Armor >= 1)
        {
            PlaySound("armor-break");
        }
        else if (data.Armor >= 1 && Armor == 0)
        {
            PlaySound("armor-regen");
        }
        Armor = data.Armor;
    }

    public virtual void HandleData(ref BadgeData data) => Badge = data.Type;

    public virtual void HandleData(ref HomeStartData data) => SetHome(true);

    public virtual void HandleData(ref HomeCancelData data) => SetHome(false);

    public virtual void HandleData(ref MaxArmorData data) => MaxArmor = data.MaxArmor;

    public virtual void HandleData(ref MaxHealthData data) => MaxHealth = data.MaxHealth;

    public virtual void HandleData(ref NameData data) => _entityName = data.GetString();

    public virtual void HandleData(ref PositionData data) => UpdatePosition();

    public virtual void HandleData(ref PrestigeData data) => Prestige = data.Prestige;

    public virtual void HandleData(ref RankData data) => Rank = data.Rank;

    public virtual void HandleData(ref SfxData data) => World?.Services.Sound.PlaySfx(data.SfxId, Position, 1);

    public virtual void HandleData(ref TextureData data) => SetTextureIndex(data.Index);

    public virtual void HandleData(ref QuestData data)
    {
        _quest = data.QuestType;
        if (_quest != 0)
        {
            if (_questEffect == null && World != null)
            {
                _questEffect = World.Services.Presentation.TakeQuestMarker(this);
                World.AddInteractable(this);
            }
        }
        else if (_questEffect != null)
        {
            _questEffect.Return();
            _questEffect = null;
            World?.RemoveInteractable(this);
        }
    }

    /// <summary>Refreshes the name display; the overlays draw it.</summary>
    public virtual void UpdateNameGui()
    {
    }

    /// <summary>Plays the gesture of using the item toward the point.</summary>
    public virtual void PlayAbilityGesture(ushort itemType, Vec2 target)
    {
    }

    /// <summary>The rich-text sprite of a prestige, after a space; empty below 1.</summary>
    public static string GetPrestige(int prestige) =>
        prestige < 1 ? "" : " <sprite name=\"prestige-" + prestige.ToString(CultureInfo.InvariantCulture) + "\">";

    private void PlaySound(string name) => World?.Services.Sound.PlaySfx(name, Position, 1);
}
