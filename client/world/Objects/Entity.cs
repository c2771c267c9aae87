using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Seams;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Text;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Simulation.Components;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Objects;

/// <summary>
/// A world object that stands for one entity of the game server. The simulation holds its authoritative state;
/// the entity keeps what the view adds: name, armour, badge, rank, prestige, quest marker, going home, overlays
/// and the state of its presentation.
/// </summary>
public abstract partial class Entity : WorldObject, IWorldEntity,
    IDataHandler<ArmorData>,
    IDataHandler<BadgeData>,
    IDataHandler<DeadData>,
    IDataHandler<DeathNoteData>,
    IDataHandler<EffectData>,
    IDataHandler<HomeCancelData>,
    IDataHandler<HomeStartData>,
    IDataHandler<KillerData>,
    IDataHandler<LevelData>,
    IDataHandler<MaxArmorData>,
    IDataHandler<MaxHealthData>,
    IDataHandler<NameData>,
    IDataHandler<OtherData>,
    IDataHandler<PositionData>,
    IDataHandler<PrestigeData>,
    IDataHandler<QuestData>,
    IDataHandler<QuestCompleteData>,
    IDataHandler<RankData>,
    IDataHandler<SfxData>,
    IDataHandler<TextureData>,
    IDataHandler<UsedData>
{
    /// <summary>A move longer than this, squared, is a jump: status-effect visuals are cleared.</summary>
    public const float JumpDistanceSqr = 900;

    private Dictionary<Type, Array> _dataHandlers = [];
    private string _entityName = "";
    private int? _maxHealth;
    private Option? _entityGuiOption;
    private Action<Option>? _onEntityGuiOption;
    private ushort _quest;
    private IEntityEffect? _questEffect;
    private IEntityEffect? _homeEffect;
    private IEntityGui? _gui;
    private string? _guiName;
    private int _guiLevel;
    private IEntityPresentation _presentation = NullEntityPresentation.Instance;
    private bool _presentationMade;
    private Presentation.EntityPresentation? _preparedPresentation;

    protected Entity() => ResetViewState();

    /// <summary>
    /// The presentation made with the scene object, for the world's presenters to take when the object is first
    /// added to a world; none once taken.
    /// </summary>
    internal Presentation.EntityPresentation? TakePreparedPresentation()
    {
        var prepared = _preparedPresentation;
        _preparedPresentation = null;
        return prepared;
    }

    /// <summary>The layered body; the kind's scene object carries it, or none.</summary>
    public IEntityRig? Rig { get; set; }

    /// <summary>How opaque the entity is drawn, 1 = fully.</summary>
    public float Opacity { get; set; }

    /// <summary>The entity's overlays: name label, health bar, status-effect row; none outside the world.</summary>
    public IEntityGui? Gui => _gui;

    /// <summary>The name the label shows: one shown without storing it, else <see cref="EntityName"/>.</summary>
    public string? GuiName => _guiName ?? EntityName;

    /// <summary>The level the label was last given.</summary>
    public int GuiLevel => _guiLevel;

    /// <summary>The last words the server sent for this entity; shown in its label.</summary>
    public DeathNoteData? DeathNote { get; private set; }

    /// <summary>How the entity shows its state: flash, pulse, status effects, gestures, notices.</summary>
    public IEntityPresentation Presentation => _presentation;

    public int Armor { get; private set; }

    /// <summary>The server's entity id; 0 outside the world.</summary>
    public uint EntityId { get; private set; }

    public int? Prestige { get; private set; }

    public EntityMasks TargetMask { get; set; }

    /// <summary>World time in milliseconds when the entity entered the world.</summary>
    public uint StartTime { get; private set; }

    /// <summary>The last movement step that was not zero; zero until the entity first moves.</summary>
    public Vec2 Facing { get; private set; }

    public Vec2 LastMoveDelta { get; private set; }

    public int MaxArmor { get; private set; }

    public int MusicLayer { get; private set; }

    public BadgeType Badge { get; private set; }

    public RankType Rank { get; private set; }

    public bool GoingHome { get; private set; }

    /// <summary>The maximum health the server sent; it replaces the computed stat.</summary>
    public int? MaxHealth => _maxHealth;

    public override ushort Quest => _quest;

    /// <summary>Whether a quest marker is shown over the entity.</summary>
    public bool HasQuestMarker => _questEffect != null;

    public bool HasHomeEffect => _homeEffect != null;

    public bool HasEntityName => _entityName.Length > 0;

    public virtual string? EntityName => _entityName.Length > 0 ? _entityName : Definition?.Name;

    /// <summary>The name, badge and rank for a rich-text label; the server's text is escaped so it carries no tags.</summary>
    public virtual string RichTextName
    {
        get
        {
            // Kept until the name, badge or rank change: a label set up for each entity coming into view makes no string.
            string name = EntityName ?? "";
            if (_richTextName == null || !ReferenceEquals(name, _richTextNameOf) || Badge != _richTextBadge || Rank != _richTextRank)
            {
                _richTextName = Overlays.Name.GetRichTextName(RichText.Escape(name), Badge, Rank);
                _richTextNameOf = name;
                _richTextBadge = Badge;
                _richTextRank = Rank;
            }
            return _richTextName;
        }
    }

    private string? _richTextName;
    private string? _richTextNameOf;
    private BadgeType _richTextBadge;
    private RankType _richTextRank;

    /// <summary>The simulation's state of this entity; only while it is in the world.</summary>
    public ref EntityState State => ref World!.Simulation.GetEntityById(EntityId);

    public bool InWorld => EntityId != 0 && World != null;

    public bool Controlled => World != null && EntityId != 0 && World.Simulation.ControlledId == EntityId;

    public bool Dead => InWorld && State.Dead;

    public bool Ally => (IdentityMask & EntityMasks.Ally) != 0;

    public int Health => !InWorld ? 0 : Controlled ? World!.Simulation.Controlled.Health : State.ServerHealth;

    public override int Level => InWorld ? State.Level : 1;

    public override StatusEffects StatusEffects =>
        !InWorld ? StatusEffects.None
        : Controlled ? World!.Simulation.Controlled.StatusEffects.CombinedStatusEffects
        : State.StatusEffects;

    public override Vec2 HitPosition =>
        !InWorld ? Position
        : Controlled ? World!.Simulation.Controlled.Move.Coordinates
        : State.PositionInterpolator.GetCoordinates(World!.NetworkTime);

    public bool OnScreen => World != null && World.Services.Steps.IsOnScreen(Position);

    /// <summary>The top of the sprite in the scene.</summary>
    public Vector3 Top => new(Position.X, Position.Y, -GetSpriteHeightCurrent());

    public Vector3 Middle => new(Position.X, Position.Y, -0.5f * GetSpriteHeightCurrent());

    public virtual float AttackSpeedScalar => 1;

    // Record dispatch.

    /// <summary>Gives the record to every component of the entity's scene object that handles its type, in order.</summary>
    public void HandleData<T>(ref T data)
        where T : unmanaged
    {
        if (!_dataHandlers.TryGetValue(typeof(T), out var found))
        {
            // The table was built with the object; a type no component handles stays out of it and costs nothing.
            if (Object.Get<IDataHandler<T>>() == null)
            {
                return;
            }
            var list = new List<IDataHandler<T>>();
            Object.GetAll(list);
            found = list.ToArray();
            _dataHandlers[typeof(T)] = found;
        }
        var handlers = (IDataHandler<T>[])found;
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i].HandleData(ref data);
        }
    }

    // Life.

    protected override void OnCreated()
    {
        base.OnCreated();
        Rig ??= Object.Get<IEntityRig>();
        // The kind's component comes last in its object, so every handler is in place; as is the presentation, made
        // with the pooled object rather than when the object is first shown.
        _dataHandlers = RecordHandlerTables.Build(Object);
        _preparedPresentation = new Presentation.EntityPresentation(this);
        _entityGuiOption = TryGetOption(OptionType.EntityGui);
        // Once for the pooled object's life: subscribing on every take from the pool built a new listener list each time.
        if (_entityGuiOption != null)
        {
            _onEntityGuiOption = OnEntityGuiOption;
            _entityGuiOption.OnChange += _onEntityGuiOption;
        }
    }

    protected override void OnDestroyed()
    {
        if (_entityGuiOption != null && _onEntityGuiOption != null)
        {
            _entityGuiOption.OnChange -= _onEntityGuiOption;
        }
        base.OnDestroyed();
    }

    protected override void Activate()
    {
        base.Activate();
        SetAppearance(default);
        if (Animation != null)
        {
            Animation.AutoFlip = true;
        }
        _presentation.Activate();
        ResetViewState();
        if (_entityGuiOption != null)
        {
            OnEntityGuiOption(_entityGuiOption);
        }
        Rig?.SetColors(Vector4.One, 0, Opacity, new Vector4(0, 0, 0, 1));
    }

    private void OnEntityGuiOption(Option option) => _gui?.SetDisabled(!option.ValueBool());

    private void ResetViewState()
    {
        IdentityMask &= ~EntityMasks.Controlled;
        _entityName = "";
        _guiName = null;
        _guiLevel = 0;
        DeathNote = null;
        _maxHealth = null;
        Prestige = null;
        Badge = BadgeType.None;
        Rank = RankType.Guest;
        MaxArmor = -1;
        Armor = -1;
        Opacity = 1;
        _quest = 0;
    }

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        if (HasFlag(ObjectFlags.Named))
        {
            SetEntityName(definition.Name);
        }
        if (HasFlag(ObjectFlags.Boss))
        {
            MaxArmor = definition.GetType() == typeof(EnemyDefinition) ? ((EnemyDefinition)definition).Armor : 0;
        }
        if (definition is EntityDefinition)
        {
            SetGuiLevel(definition.Level);
        }
        MusicLayer = definition.MusicLayer;
        if (definition.Shadow.Size.HasValue)
        {
            SetShadow(GetSpriteWidthStill());
        }
    }

    /// <summary>The first world the scene object is added to makes its presentation, which it keeps from then on.</summary>
    public override void AddToWorld(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        base.AddToWorld(world);
        if (!_presentationMade)
        {
            _presentation = world.Services.Presenters.Create(this);
            _presentationMade = true;
            _presentation.Activate();
        }
    }

    /// <summary>Enters the world under the server's id and takes its place.</summary>
    public void AddToWorld(World world, uint entityId)
    {
        ArgumentNullException.ThrowIfNull(world);
        EntityId = entityId;
        AddToWorld(world);
        _gui ??= world.Services.Overlays.TakeGui(this);
        if (_gui != null)
        {
            if (_entityGuiOption != null)
            {
                _gui.SetDisabled(!_entityGuiOption.ValueBool());
            }
            _gui.SetLevel(_guiLevel);
            _gui.UpdateName();
        }
        StartTime = world.NetworkTime;
        UpdatePosition();
        Facing = default;
        LastMoveDelta = default;
    }

    public override void RemoveFromWorld()
    {
        base.RemoveFromWorld();
        EntityId = 0;
        SetHome(false);
        _gui?.Return();
        _gui = null;
        ClearStatusEffects();
        if (_quest != 0 && _questEffect != null)
        {
            _questEffect.Return();
            _questEffect = null;
            World?.Interaction.Remove(this);
        }
    }

    public override void Unload()
    {
        base.Unload();
        SetAppearance(default);
    }

    /// <summary>Control moved to or from this entity.</summary>
    public void SetControl(bool controlled)
    {
        if (Animation != null)
        {
            Animation.AutoFlip = !controlled;
        }
        IdentityMask = controlled ? IdentityMask | EntityMasks.Controlled : IdentityMask & ~EntityMasks.Controlled;
    }

    /// <summary>After each network step, with the simulation's state of this entity.</summary>
    public virtual void StateUpdate(ref EntityState state)
    {
        _presentation.StateUpdate(ref state);
        _gui?.Update(ref state);
    }

    // Stats.

    public override int GetStatBase(StatType stat) => InWorld ? GetStatBase(ref State, stat) : base.GetStatBase(stat);

    public override int GetStatFunctional(StatType stat) => InWorld ? GetStatFunctional(ref State, stat) : base.GetStatFunctional(stat);

    public int GetStatBase(ref EntityState state, StatType stat) => World!.Simulation.GetStatBase(ref state, stat);

    public int GetStatFunctional(ref EntityState state, StatType stat) =>
        stat == StatType.MaxHealth && _maxHealth is int max ? max : World!.Simulation.GetStatFunctional(ref state, stat);

    // Position.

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
            ? world.Simulation.Controlled.Move.GetCoordinates(time, time - world.NetworkTime)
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

    public override void FrameUpdate(float delta)
    {
        _presentation.BeginFrame(delta);
        base.FrameUpdate(delta);
        _presentation.EndFrame(delta);
        UpdatePosition();
    }

    // Presentation.

    public void ClearStatusEffects() => _presentation.ClearStatusEffects();

    public virtual void SetAppearance(Appearance appearance)
    {
        Rig?.SetAppearance(appearance);
        _presentation.SetAppearance(appearance);
    }

    /// <summary>Flashes the entity for a hit it took.</summary>
    public virtual void TriggerHitFlash() => _presentation.TriggerHitFlash();

    /// <summary>Plays the gesture of using the item toward the point.</summary>
    public void PlayAbilityGesture(ushort itemType, Vec2 target) => _presentation.PlayAbilityGesture(itemType, target);

    public void WorldMessageLevelUp() => _presentation.WorldMessageLevelUp();

    public void WorldMessageHeal(int amount) => _presentation.WorldMessageHeal(amount);

    public void WorldMessageQuestStarted(ushort questType) => _presentation.WorldMessageQuestStarted(questType);

    public void WorldMessageQuestProgressed() => _presentation.WorldMessageQuestProgressed();

    public void WorldMessageQuestCompleted(ushort questType, byte phase) => _presentation.WorldMessageQuestCompleted(questType, phase);

    public override void WorldMessageDamage(int damage, bool fromPlayer, bool isPlayer, bool trueDamage, bool criticalStrike)
    {
        if (damage <= 0)
        {
            return;
        }
        base.WorldMessageDamage(damage, fromPlayer, isPlayer, trueDamage, criticalStrike);
    }

    // Names.

    public void SetEntityName(string name)
    {
        _entityName = name;
        _guiName = null;
        _gui?.UpdateName();
    }

    /// <summary>Shows a name without storing it.</summary>
    public void SetEntityGuiName(string name)
    {
        _guiName = name;
        _gui?.UpdateName();
    }

    public void SetGuiLevel(int level)
    {
        _guiLevel = level;
        _gui?.SetLevel(level);
    }

    public void SetDeathNote(ref DeathNoteData data)
    {
        DeathNote = data;
        _gui?.UpdateName();
    }

    /// <summary>Refreshes the name display (for example after the ignore list changed).</summary>
    public void UpdateNameGui() => _gui?.UpdateName();

    /// <summary>The localized name of a quest, or "Quest".</summary>
    public static string GetQuestName(ushort questType)
    {
        var definition = Quarn.Client.Core.Definitions.LibraryExtensions.GetDefinition(questType);
        if (definition == null)
        {
            return "Quest";
        }
        var (name, _) = Quarn.Client.Core.Definitions.DefinitionExtensions.GetNameAndDescription(definition, false);
        return string.IsNullOrEmpty(name) ? "Quest" : name;
    }

    /// <summary>The rich-text sprite of a prestige, after a space; empty below 1.</summary>
    public static string GetPrestige(int prestige) =>
        prestige < 1 ? "" : " <sprite name=\"prestige-" + prestige.ToString(CultureInfo.InvariantCulture) + "\">";

    // Going home.

    public void SetHome(bool goingHome)
    {
        GoingHome = goingHome;
        if (goingHome)
        {
            _homeEffect ??= Services.Effects.TakeHomeEffect(this);
        }
        else if (_homeEffect != null)
        {
            _homeEffect.Return();
            _homeEffect = null;
        }
    }

    // Death.

    /// <summary>Shown dead at once: the end of the death animation, no identity, no light.</summary>
    public virtual void SetDead(ref DeadData data)
    {
        IdentityMask = EntityMasks.None;
        if (Animation is { } runner)
        {
            if (runner.Switch.GetDead() == null && TextureIndex != 0)
            {
                SetTextureIndex(0);
            }
            runner.SetDead(false);
        }
        _gui?.UpdateName();
        ReturnLight();
    }

    /// <summary>Killed now: the death sound and the death animation from its start.</summary>
    public void KilledBy(uint killerId)
    {
        if (Definition is EntityDefinition definition && definition.SfxDeath.Length > 0)
        {
            Services.Sound.PlaySfx(definition.SfxDeath, Position, 1);
        }
        Animation?.SetDead(true);
    }

    private void PlaySound(string name) => Services.Sound.PlaySfx(name, Position, 1);
}
