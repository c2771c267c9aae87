using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Lighting;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Animation;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.Interfaces;
using Quarn.Model.Structs.Overrides;

namespace Quarn.Client.WorldView.Objects;

/// <summary>
/// Everything the world places in the scene: a pooled scene object with a definition, a ground position in tiles
/// and the way it becomes a place in the scene, its texture, shadow and light, its chat bubble, the floating
/// numbers and notices over it, and what signs and tooltips do when the player comes near.
/// </summary>
public abstract partial class WorldObject : Behavior, IDataHandler<SpawnFromData>
{
    /// <summary>How fast a spawn drop runs: it lasts 1 / 1.6 = 0.625 s.</summary>
    public const float SpawnDropSpeed = 1.6f;

    /// <summary>A bubble that lives while the player stays near.</summary>
    public const float ForeverLifetime = 10000000000f;

    /// <summary>How long a sign's bubble outlives the player leaving.</summary>
    public const float QuickLifetime = 2f;

    private const float AllyDamageInterval = 0.04f;
    private const float AllyArmorInterval = 0.05f;

    private static readonly BezierCurve s_spawnCurve = new(1.0f, 1.55f, 0.59f, 1.44f);
    private static readonly ColorLibrary s_defaultColors = new();

    private readonly Queue<WorldMessageDescription> _messageQueue = new();
    private Vec2 _position;
    private GroundDefinition? _currentGround;
    private IWorldTooltip? _tooltip;
    private ushort _tooltipQuest;
    private Option? _damageTotalOption;
    private IWorldMessage? _damageMessage;
    private int _playerDamageFrame;
    private int _playerDamageTotal;
    private LightSource? _light;
    private string? _sfx;
    private IWorldMessage? _queueMessage;
    private double _lastAllyDamageNumberArmor = double.NegativeInfinity;
    private double _lastAllyDamageNumber = double.NegativeInfinity;
    private float _spawnFrom;
    private float _spawnFromLerp = 1;

    /// <summary>The object's sprite animation; found on its scene object, may be absent.</summary>
    public AnimationRunner? Animation { get; set; }

    /// <summary>The player's attacks target this object; drives the outline.</summary>
    public bool Targeted { get; set; }

    public IChatBubble? ChatBubble { get; private set; }

    /// <summary>Whether the ground's sink lowers the object.</summary>
    public bool ApplySink { get; set; } = true;

    public ObjectDefinition? Definition { get; private set; }

    public EntityMasks IdentityMask { get; set; }

    /// <summary>Index into the definition's textures; −1 until a texture has been applied.</summary>
    public int TextureIndex { get; private set; } = -1;

    public World? World { get; private set; }

    /// <summary>Scene offset added to the position; a positive z lifts the object.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The map's per-placement override, read by <see cref="Load"/>.</summary>
    public IOverride? Override { get; private set; }

    public IShadow? Shadow { get; private set; }

    /// <summary>The light that follows the object, from the light pool.</summary>
    public LightSource? LightObject => _light;

    /// <summary>Where the object stands in the scene; smaller z is higher above the ground.</summary>
    public Vector3 ScenePosition => Object.LocalPosition;

    public GroundDefinition? CurrentGround => _currentGround;

    public string? Description => Override is DescriptionOverride description ? description.Description : Definition?.Description;

    /// <summary>The definition's texture at <see cref="TextureIndex"/>; none past the end of the list.</summary>
    public string? CurrentTexture =>
        Definition != null && TextureIndex >= 0 && TextureIndex < Definition.Textures.Length ? Definition.Textures[TextureIndex] : null;

    public InteractType InteractType => Definition?.InteractType ?? InteractType.None;

    public Vec2 Position => _position;

    public float SignRadiusSqr => Definition == null ? 0 : Definition.SignRadius * Definition.SignRadius;

    public bool IsSign => HasFlag(ObjectFlags.Sign);

    public static Rgba TrueDamageColor => Rgba.White;

    public abstract WorldObjectType Type { get; }

    public virtual Vec2 HitPosition => _position;

    public virtual int Level => 1;

    public virtual StatusEffects StatusEffects => StatusEffects.None;

    /// <summary>The quest the object offers; none for map objects.</summary>
    public virtual ushort Quest => 0;

    /// <summary>The quest type of the shown offer tooltip; 0 for none.</summary>
    public ushort TooltipQuest => _tooltipQuest;

    public bool HasTooltip => _tooltip != null;

    /// <summary>Whether a spawn drop is running.</summary>
    public bool IsDropping => _spawnFrom != 0;

    /// <summary>The world's services, or the stand-ins before the object is first added to a world.</summary>
    protected WorldServices Services => World?.Services ?? s_noServices;

    private static readonly WorldServices s_noServices = new() { Pools = NullWorldServices.Instance };

    protected ColorLibrary Colors => Services.Colors ?? Library.Color ?? s_defaultColors;

    /// <summary>Engine time in seconds, as a double.</summary>
    protected double EngineTime => Services.Clock.Time;

    private bool DamageTotal => Services.DamageTotal ?? _damageTotalOption?.ValueBool() ?? false;

    public bool HasFlag(ObjectFlags flags) => Definition != null && (Definition.Flags & flags) == flags;

    public float GetRadius() => Definition?.Radius ?? 0;

    public float GetSize() => Definition?.Size ?? 0;

    // Engine hooks.

    protected override void OnCreated()
    {
        Animation ??= Object.Get<AnimationRunner>();
        _damageTotalOption = TryGetOption(OptionType.DamageTotal);
    }

    protected override void OnEnabled() => Activate();

    protected override void OnUpdate() => FrameUpdate(Services.Clock.FrameDelta);

    /// <summary>The activation hook: each time the pool hands the object out.</summary>
    protected virtual void Activate()
    {
        _spawnFrom = 0;
        Targeted = false;
        _tooltipQuest = 0;
    }

    /// <summary>An option from the stored preferences; none where they cannot be read (no engine yet).</summary>
    protected static Option? TryGetOption(OptionType type)
    {
        try
        {
            return Options.GetOption(type);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Life in the world.

    public void LoadOverride(IOverride? value) => Override = value;

    public virtual void Load(ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Definition = definition;
        if (TextureIndex != 0)
        {
            TextureIndex = 0;
            UpdateTexture();
        }
        _sfx = definition.Sfx;
        if (Override is OffsetOverride offset)
        {
            Offset += new Vector3(offset.Offset.X, offset.Offset.Y, offset.Offset.Z);
        }
        if (Animation is { } runner)
        {
            runner.AutoFlip = !HasFlag(ObjectFlags.NoFlip);
            runner.AttackAutoFlip = runner.AutoFlip;
            if (!runner.AutoFlip)
            {
                runner.SetFlipped(false);
            }
        }
        _light = definition.Light.Name.Length == 0 ? null : LightFactory.Get(definition.Light.Name);
        if (_light?.Follow is { } follow)
        {
            var o = definition.Light.Offset;
            follow.SetTarget(Object);
            follow.PositionOffset = new Vector3(o.X, o.Y, -o.Z);
        }
    }

    public virtual void AddToWorld(World world) => World = world;

    /// <summary>The world that took the object from its pool: its services serve the loading that comes before the object is added.</summary>
    internal void TakenBy(World world) => World = world;

    public virtual void RemoveFromWorld()
    {
        ChatBubble?.Return();
        ChatBubble = null;
        ReturnTooltip();
        _damageMessage?.Return();
        _damageMessage = null;
        _queueMessage = null;
        _messageQueue.Clear();
    }

    public virtual void Unload()
    {
        Offset = Vector3.Zero;
        TextureIndex = -1;
        Shadow?.Return();
        Shadow = null;
        ReturnLight();
    }

    public void ReturnLight()
    {
        LightFactory.Return(_light);
        _light = null;
    }

    // Texture.

    public void SetTextureIndex(int index)
    {
        if (index != TextureIndex)
        {
            TextureIndex = index;
            UpdateTexture();
        }
    }

    /// <summary>Gives the animation runner the switch of the texture at <see cref="TextureIndex"/>.</summary>
    protected virtual void UpdateTexture() => Animation?.SetSwitch(GetAnimationForIndex(TextureIndex));

    /// <summary>The animation of the current texture; the missing texture's past the end of the list.</summary>
    protected virtual AnimationSwitch? GetAnimationForIndex(int index)
    {
        if (Definition != null && TextureIndex >= 0 && TextureIndex < Definition.Textures.Length)
        {
            string name = Definition.Textures[TextureIndex];
            return name.Length == 0 ? null : TextureExtensions.GetAnimationOrMissing(name);
        }
        var missing = Library.Texture.GetMissing();
        Animation?.SetSwitch(missing);
        return missing;
    }

    // Placement.

    /// <summary>How high the object is lifted off its ground.</summary>
    public virtual float GetHeight() => 0;

    public virtual float GetSpriteHeightCurrent() => Animation?.GetSpriteHeightCurrent() ?? 0;

    public virtual float GetSpriteHeightFirst() => Animation?.GetSpriteHeightFirst() ?? 0;

    public virtual float GetSpriteHeightStill() => Animation?.GetSpriteHeightStill() ?? 0;

    public virtual float GetSpriteWidthCurrent() => Animation?.GetSpriteWidthCurrent() ?? 0;

    public virtual float GetSpriteWidthStill() => Animation?.GetSpriteWidthStill() ?? 0;

    public void SetPosition(Vec2 position)
    {
        UpdateCurrentGround(position);
        _position = position;
        UpdateTransformPosition();
    }

    public virtual void SetCurrentGround(GroundDefinition? ground) => _currentGround = ground;

    /// <summary>Finds the ground under the position; none without a world or a tile there.</summary>
    protected void UpdateCurrentGround(Vec2 position)
    {
        if (World == null)
        {
            _currentGround = null;
            return;
        }
        var cell = new Int2((int)position.X, (int)position.Y);
        if (!World.Services.Map.TryGetTile(cell.X, cell.Y, out var tile))
        {
            _currentGround = null;
            return;
        }
        if (_currentGround != null && _currentGround.Type == tile.GroundType)
        {
            return;
        }
        SetCurrentGround(World.GetDefinition(tile.GroundType) as GroundDefinition);
    }

    protected void UpdateTransformPosition()
    {
        float sink = ApplySink && _currentGround != null ? _currentGround.Sink : 0;
        SetTransformPosition(new Vector3(_position.X + Offset.X, _position.Y + Offset.Y, sink - Offset.Z));
    }

    protected virtual void SetTransformPosition(Vector3 position)
    {
        float z = position.Z - GetHeight();
        if (_spawnFrom != 0)
        {
            float l = Bezier.Lerp(_spawnFromLerp, s_spawnCurve);
            z -= MathF.Abs(1 - l) * (z - _spawnFrom);
        }
        Object.LocalPosition = new Vector3(position.X, position.Y, z);
    }

    public virtual void HandleData(ref SpawnFromData data)
    {
        if (data.Height == 0)
        {
            return;
        }
        _spawnFromLerp = 0;
        _spawnFrom = -data.Height;
        UpdateTransformPosition();
    }

    // Per frame.

    /// <summary>The object's own per-frame work.</summary>
    public virtual void FrameUpdate(float delta)
    {
        UpdateShadow();
        if (_spawnFrom != 0)
        {
            _spawnFromLerp += delta * SpawnDropSpeed;
            if (_spawnFromLerp >= 1)
            {
                _spawnFrom = 0;
            }
            UpdateTransformPosition();
        }
        if (ChatBubble is { IsExpired: true } bubble)
        {
            bubble.Close();
            ChatBubble = null;
        }
        UpdateOnNearby();
        UpdateMessages();
    }

    // Shadow.

    public void SetShadow(float width)
    {
        var shadow = Definition?.Shadow;
        var size = new Vector2(width - 0.25f, shadow?.Size is { } s ? s.Y : 0);
        var offset = shadow == null ? Vector2.Zero : new Vector2(shadow.Offset.X, shadow.Offset.Y);
        SetShadow(size, offset);
    }

    public void SetShadow(Vector2 size, Vector2 offset)
    {
        Shadow ??= Services.Overlays.TakeShadow();
        if (Shadow == null)
        {
            return;
        }
        Shadow.Setup(this, size);
        AlignShadow(Shadow);
        Shadow.AddFollowOffset(new Vector3(offset.X, offset.Y, 0));
    }

    private void UpdateShadow()
    {
        if (Shadow == null || Definition is EnvironmentDefinition)
        {
            return;
        }
        float height = Definition?.Shadow.Size is { } s ? s.Y : 0;
        Shadow.SetSize(new Vector2((GetSpriteWidthCurrent() - 0.25f) * Object.LocalScale.X, height));
        AlignShadow(Shadow);
    }

    private void AlignShadow(IShadow shadow) =>
        shadow.SetSpritePivotOffset(Animation?.GetCurrentSprite(), Animation?.Flipped ?? false);

    // Chat bubble.

    public virtual void ShowChatBubble(string text, float lifetime, ChatType? chatType = null)
    {
        ChatBubble ??= Services.Overlays.TakeChatBubble();
        ChatBubble?.Setup(this, text, IdentityMask, lifetime, chatType, InteractType);
    }

    // Hits and numbers.

    public void PlayHitSfx(bool isPlayer)
    {
        if (_sfx is { Length: > 0 } sfx)
        {
            Services.Sound.PlaySfx(sfx, _position, isPlayer ? 1 : 0.5f);
        }
    }

    public virtual int GetStatBase(StatType stat) => Definition?.GetStatBase(stat, 0) ?? 0;

    public virtual int GetStatFunctional(StatType stat) => GetStatBase(stat);

    /// <summary>The status effects that hit tests and damage read.</summary>
    public virtual StatusEffects HitStatusEffects => StatusEffects;

    /// <summary>An attack struck this object: its damage is shown. Returns the damage taken.</summary>
    public virtual ushort HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        var effects = HitStatusEffects;
        var live = attack.LiveAttack;
        bool attackTrueDamage = live.TrueDamage;
        ushort taken = Stat.DamageTaken(GetStatFunctional(StatType.Defense), live.Damage, attackTrueDamage, effects);
        WorldMessageDamage(
            taken,
            fromPlayer,
            false,
            effects.Has(StatusEffects.Vulnerable) || attackTrueDamage,
            (attack.Flags & AttackFlags.CriticalStrike) != 0);
        return taken;
    }

    /// <summary>Shows a damage number; the player's hits in one frame add up into one number.</summary>
    public virtual void WorldMessageDamage(int damage, bool fromPlayer, bool isPlayer, bool trueDamage, bool criticalStrike)
    {
        if (damage < 1)
        {
            return;
        }
        if (!fromPlayer && !isPlayer)
        {
            double now = EngineTime;
            if (now < _lastAllyDamageNumber + AllyDamageInterval)
            {
                return;
            }
            _lastAllyDamageNumber = now;
        }
        int shown = damage;
        IWorldMessage? reuse = null;
        if (fromPlayer)
        {
            reuse = _damageMessage;
            _playerDamageTotal = reuse == null ? damage : _playerDamageTotal + damage;
            _playerDamageFrame += damage;
            shown = _playerDamageFrame;
        }
        var text = Overlays.OverlayText.AppendNumber(MessageText.Clear().Append('-'), shown);
        if (fromPlayer && DamageTotal && _playerDamageTotal != shown)
        {
            Overlays.OverlayText.AppendNumber(text.Append(" <size=60%>("), _playerDamageTotal).Append(")</size>");
        }
        var color = trueDamage ? TrueDamageColor : Rgba.FromVector(criticalStrike ? Colors.CriticalStrike : Colors.Damage);
        var description = new WorldMessageDescription("", _sfx, 0, 1, color, Vector3.Zero, fromPlayer || isPlayer);
        var message = CreateWorldMessage(description, reuse, text);
        if (fromPlayer)
        {
            _damageMessage = message;
        }
    }

    public void WorldMessageArmorDamage(int damage, bool fromPlayer, bool isPlayer)
    {
        if (damage < 1)
        {
            return;
        }
        if (!fromPlayer && !isPlayer)
        {
            double now = EngineTime;
            if (now < _lastAllyDamageNumberArmor + AllyArmorInterval)
            {
                return;
            }
            _lastAllyDamageNumberArmor = now;
        }
        var text = Overlays.OverlayText.AppendNumber(MessageText.Clear().Append('-'), damage);
        var description = new WorldMessageDescription("", "armor-hit", 0, 0.8f, Rgba.FromVector(Colors.ArmorDamage), new Vector3(1, 0, 0), fromPlayer || isPlayer);
        CreateWorldMessage(description, null, text);
    }

    /// <summary>Shows a notice now.</summary>
    public void WorldMessage(string text, Rgba color, string? sfx, Vector3 offset, bool important) =>
        CreateWorldMessage(new WorldMessageDescription(text, sfx, 1, 1, color, offset, important), null);

    public void WorldMessage(WorldMessageDescription description) => CreateWorldMessage(description, null);

    /// <summary>Shows a notice now, its text copied from a builder without making a string.</summary>
    public void WorldMessage(System.Text.StringBuilder text, Rgba color, string? sfx, Vector3 offset, bool important)
    {
        ArgumentNullException.ThrowIfNull(text);
        CreateWorldMessage(new WorldMessageDescription("", sfx, 1, 1, color, offset, important), null, text);
    }

    /// <summary>Shows a notice after those queued before it.</summary>
    public void WorldMessageQueued(string text, Rgba color, string? sfx, Vector3 offset, bool important) =>
        WorldMessageQueued(new WorldMessageDescription(text, sfx, 1, 1, color, offset, important));

    public void WorldMessageQueued(WorldMessageDescription description)
    {
        var offset = description.Offset;
        _messageQueue.Enqueue(description with { Offset = offset with { Z = offset.Z - 0.5f } });
    }

    /// <summary>The text of a hit number, built here for the message to copy: a number per hit makes no string.</summary>
    private static System.Text.StringBuilder MessageText => s_messageText ??= new(48);

    // Per thread: worlds on other threads (tests side by side) must not write into one another's numbers.
    [ThreadStatic]
    private static System.Text.StringBuilder? s_messageText;

    private IWorldMessage? CreateWorldMessage(WorldMessageDescription description, IWorldMessage? reuse, System.Text.StringBuilder? text = null)
    {
        var message = reuse is { IsAlive: true } ? reuse : Services.Overlays.TakeMessage();
        if (message == null)
        {
            return null;
        }
        var offset = description.Offset;
        description = description with { Offset = offset with { Z = offset.Z - (GetSpriteHeightCurrent() + 0.2f) } };
        message.Setup(this, description);
        if (text != null)
        {
            message.SetText(text);
        }
        if (description.Sfx is { Length: > 0 } sfx)
        {
            Services.Sound.PlaySfx(sfx, _position, description.Important ? 1 : 0.5f);
        }
        return message;
    }

    private void UpdateMessages()
    {
        _playerDamageFrame = 0;
        if (_damageMessage != null && !IsOurs(_damageMessage))
        {
            _damageMessage = null;
        }
        if (_queueMessage != null && !IsOurs(_queueMessage))
        {
            _queueMessage = null;
        }
        if (_queueMessage == null && _messageQueue.TryDequeue(out var next))
        {
            _queueMessage = CreateWorldMessage(next, null);
        }
    }

    private bool IsOurs(IWorldMessage message) => message.IsAlive && ReferenceEquals(message.Target, this);
}
