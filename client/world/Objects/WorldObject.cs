using System.Globalization;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Combat;
using Quarn.Client.World.Seams;
using Quarn.Engine;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model;
using Quarn.Model.Functions;

namespace Quarn.Client.World.Objects;

/// <summary>
/// Everything the world places in the scene: a pooled object with a definition, a ground position in tiles and
/// the floating numbers and notices shown over it.
/// </summary>
public abstract class WorldObject : IDataHandler<SpawnFromData>
{
    /// <summary>How fast a spawn drop runs: it lasts 1 / 1.6 = 0.625 s.</summary>
    public const float SpawnDropSpeed = 1.6f;

    private const float AllyDamageInterval = 0.04f;
    private const float AllyArmorInterval = 0.05f;

    private static readonly BezierCurve s_spawnCurve = new(1.0f, 1.55f, 0.59f, 1.44f);

    private readonly Queue<WorldMessageDescription> _messageQueue = new();
    private Vec2 _position;
    private IWorldMessage? _damageMessage;
    private IWorldMessage? _queueMessage;
    private int _playerDamageFrame;
    private int _playerDamageTotal;
    private double _lastAllyDamageNumber = double.NegativeInfinity;
    private double _lastAllyDamageNumberArmor = double.NegativeInfinity;
    private float _spawnFrom;
    private float _spawnFromLerp = 1;

    public ObjectDefinition? Definition { get; private set; }

    public EntityMasks IdentityMask { get; set; }

    /// <summary>Index into the definition's textures; −1 until a texture has been applied.</summary>
    public int TextureIndex { get; private set; } = -1;

    public World? World { get; private set; }

    /// <summary>Scene offset added to the position; a positive z lifts the object.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The player's attacks target this object.</summary>
    public bool Targeted { get; set; }

    public bool ApplySink { get; set; } = true;

    /// <summary>Where the object stands in the scene; smaller z is higher above the ground.</summary>
    public Vector3 ScenePosition { get; private set; }

    public Vec2 Position => _position;

    /// <summary>Where attacks and aiming take the object to be.</summary>
    public virtual Vec2 HitPosition => _position;

    /// <summary>The object's sprite animation; set with its scene asset, may be absent.</summary>
    public AnimationRunner? Animation { get; set; }

    public abstract WorldObjectType Type { get; }

    public InteractType InteractType => Definition?.InteractType ?? InteractType.None;

    public virtual int Level => 1;

    public bool HasFlag(ObjectFlags flags) => Definition != null && (Definition.Flags & flags) == flags;

    /// <summary>The colours the numbers use; the world's when added to one.</summary>
    protected WorldColors Colors => World?.Services.Colors ?? s_defaultColors;

    private static readonly WorldColors s_defaultColors = new();

    /// <summary>Called each time the pool hands the object out.</summary>
    public virtual void Activate()
    {
        _spawnFrom = 0;
        Targeted = false;
    }

    public virtual void Load(ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Definition = definition;
        if (TextureIndex != 0)
        {
            TextureIndex = 0;
            UpdateTexture();
        }
    }

    public virtual void AddToWorld(World world) => World = world;

    public virtual void RemoveFromWorld()
    {
        _damageMessage?.Return();
        _damageMessage = null;
        _queueMessage = null;
        _messageQueue.Clear();
    }

    public virtual void Unload()
    {
        Offset = Vector3.Zero;
        TextureIndex = -1;
    }

    public void SetTextureIndex(int index)
    {
        if (index != TextureIndex)
        {
            TextureIndex = index;
            UpdateTexture();
        }
    }

    /// <summary>Gives the object's animation the texture at <see cref="TextureIndex"/>.</summary>
    protected virtual void UpdateTexture()
    {
    }

    /// <summary>How high the object is lifted off its ground.</summary>
    public virtual float GetHeight() => 0;

    /// <summary>The object's height extent for hit tests.</summary>
    public float GetSize() => Definition?.Size ?? 0;

    /// <summary>The object's reach for hit tests.</summary>
    public float GetRadius() => Definition?.Radius ?? 0;

    /// <summary>The object's effective stat; objects without a simulated state have none.</summary>
    public virtual int GetStatFunctional(StatType stat) => 0;

    /// <summary>The status effects that hit tests and damage read.</summary>
    public virtual StatusEffects HitStatusEffects => StatusEffects.None;

    /// <summary>An attack struck this object: its damage is shown. Returns the damage taken.</summary>
    public virtual ushort HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        var effects = HitStatusEffects;
        var live = attack.LiveAttack;
        bool trueDamage = live.TrueDamage;
        ushort taken = Stat.DamageTaken(GetStatFunctional(StatType.Defense), live.Damage, trueDamage, effects);
        WorldMessageDamage(
            taken,
            fromPlayer,
            false,
            effects.Has(StatusEffects.Vulnerable) || trueDamage,
            (attack.Flags & AttackFlags.CriticalStrike) != 0);
        return taken;
    }

    public virtual float GetSpriteHeightCurrent() => 0;

    public void SetPosition(Vec2 position)
    {
        _position = position;
        UpdateTransformPosition();
    }

    protected void UpdateTransformPosition() =>
        SetTransformPosition(new Vector3(_position.X + Offset.X, _position.Y + Offset.Y, -Offset.Z));

    protected virtual void SetTransformPosition(Vector3 position)
    {
        float z = position.Z - GetHeight();
        if (_spawnFrom != 0)
        {
            float l = Bezier.Lerp(_spawnFromLerp, s_spawnCurve);
            z -= MathF.Abs(1 - l) * (z - _spawnFrom);
        }
        ScenePosition = new Vector3(position.X, position.Y, z);
    }

    /// <summary>Whether a spawn drop is running.</summary>
    public bool IsDropping => _spawnFrom != 0;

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

    /// <summary>The object's own per-frame work.</summary>
    public virtual void FrameUpdate(float delta)
    {
        if (_spawnFrom != 0)
        {
            _spawnFromLerp += delta * SpawnDropSpeed;
            if (_spawnFromLerp >= 1)
            {
                _spawnFromLerp = 1;
                _spawnFrom = 0;
            }
            UpdateTransformPosition();
        }
        UpdateMessages();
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
        string text = "-" + shown.ToString(CultureInfo.InvariantCulture);
        if (fromPlayer && (World?.Services.DamageTotal ?? false) && _playerDamageTotal != shown)
        {
            text += " <size=60%>(" + _playerDamageTotal.ToString(CultureInfo.InvariantCulture) + ")</size>";
        }
        Rgba color = trueDamage ? Rgba.White : criticalStrike ? Colors.CriticalStrike : Colors.Damage;
        var description = new WorldMessageDescription(text, Definition?.Sfx, 0, 1, color, Vector3.Zero, fromPlayer || isPlayer);
        var message = CreateWorldMessage(description, reuse);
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
        string text = "-" + damage.ToString(CultureInfo.InvariantCulture);
        var description = new WorldMessageDescription(text, "armor-hit", 0, 0.8f, Colors.ArmorDamage, new Vector3(1, 0, 0), fromPlayer || isPlayer);
        CreateWorldMessage(description, null);
    }

    /// <summary>Shows a notice after those queued before it.</summary>
    public void WorldMessageQueued(string text, Rgba color, string? sfx, Vector3 offset, bool important) =>
        _messageQueue.Enqueue(new WorldMessageDescription(text, sfx, 1, 1, color, offset with { Z = offset.Z - 0.5f }, important));

    private IWorldMessage? CreateWorldMessage(WorldMessageDescription description, IWorldMessage? reuse)
    {
        var message = reuse is { IsAlive: true } ? reuse : World?.Services.Presentation.TakeMessage();
        if (message == null)
        {
            return null;
        }
        var offset = description.Offset;
        description.Offset = offset with { Z = offset.Z - (GetSpriteHeightCurrent() + 0.2f) };
        message.Setup(this, description);
        if (description.Sfx is { Length: > 0 } sfx)
        {
            World?.Services.Sound.PlaySfx(sfx, _position, description.Important ? 1 : 0.5f);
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

    protected double EngineTime => World?.Services.Clock.Time ?? 0;
}
