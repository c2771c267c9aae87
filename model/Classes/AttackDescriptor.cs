using Ixen.Game.Shared;
using Geometry = Ixen.Game.Shared.Angle;
using Quarn.Model.Enums;
using Quarn.Model.Functions;
using Quarn.Model.GameActions;
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Classes;

/// <summary>
/// The static description of one attack pattern: kind, timing, damage, path, hit geometry, on-hit actions and
/// presentation names. Filled once when its definition is read, then shared read-only by every live attack.
/// </summary>
public class AttackDescriptor : IParsable
{
    public AttackType Type { get; set; } = AttackType.Slash;

    /// <summary>Milliseconds from the attack's start until it becomes live.</summary>
    public uint Delay { get; set; }

    /// <summary>Milliseconds the attack stays live; it has expired once its age is greater than this.</summary>
    public uint Lifetime { get; set; }

    public int AnimationIndex { get; set; }

    public string[] Textures { get; set; } = [];

    public ushort MinDamage { get; set; }

    /// <summary>Highest damage of the roll, inclusive.</summary>
    public ushort MaxDamage { get; set; }

    public ushort ArmorDamage { get; set; }

    public PositionType Position { get; set; } = PositionType.Linear;

    public AngleType Angle { get; set; } = AngleType.Direct;

    public HeightType Height { get; set; } = HeightType.Direct;

    public OriginType Origin { get; set; } = OriginType.Entity;

    public TimeType Time { get; set; } = TimeType.Linear;

    /// <summary>Equal hit phases of the lifetime; one target can be hit once per phase.</summary>
    public uint HitCount { get; set; } = 1;

    public float Radius { get; set; }

    /// <summary>World units per second along the path.</summary>
    public float Speed { get; set; }

    /// <summary>For the sine path: half-waves per world unit travelled.</summary>
    public float Frequency { get; set; } = 1f;

    /// <summary>For the sine path: side offset at a crest.</summary>
    public float Amplitude { get; set; } = 1f;

    /// <summary>Whole degrees of the arc a hit must lie in; 0 is no limit.</summary>
    public int Spread { get; set; }

    public SlashDirection SlashDirection { get; set; } = SlashDirection.Up;

    /// <summary>Actions run on a hit; null on a fresh descriptor that was never read from an object node.</summary>
    public GameAction?[]? OnHit { get; set; }

    /// <summary>Vertical extent used by the height-overlap part of the hit test.</summary>
    public float Size { get; set; }

    public float HeightOffset { get; set; } = 0.5f;

    public string Effect { get; set; } = string.Empty;

    /// <summary>Trail effect name; "none" is no trail.</summary>
    public string Trail { get; set; } = string.Empty;

    /// <summary>Attacks per use, fanned about the aim.</summary>
    public int Count { get; set; } = 1;

    /// <summary>Count shown to players in place of <see cref="Count"/>; null shows <see cref="Count"/>.</summary>
    public int? TooltipCount { get; set; }

    /// <summary>Degrees between neighbouring attacks of a fan.</summary>
    public float Gap { get; set; }

    public bool TargetPlayers { get; set; }

    public float Rotation { get; set; }

    public float RotationOffset { get; set; }

    public bool Shadow { get; set; } = true;

    public bool Pierces { get; set; } = true;

    public bool Collides { get; set; } = true;

    public bool Sprite { get; set; } = true;

    public bool Flat { get; set; } = true;

    public string Sfx { get; set; } = string.Empty;

    public string SfxStart { get; set; } = string.Empty;

    public int SfxPeriod { get; set; }

    public bool AutoRotation { get; set; } = true;

    public bool Anchored { get; set; }

    /// <summary>The hit test covers the whole segment travelled since the previous step; set only by the per-type defaults.</summary>
    public bool LineCheck { get; set; }

    public bool TrueDamage { get; set; }

    public bool Indicator { get; set; } = true;

    public int IndicatorCount { get; set; } = -1;

    /// <summary>Dropped if the owner is dead or stunned before the attack becomes live.</summary>
    public bool Cancellable { get; set; } = true;

    /// <summary>Extra delay per step of a fan.</summary>
    public uint GapDelay { get; set; }

    public GapDirection GapDirection { get; set; } = GapDirection.Out;

    /// <summary>Unit vector of +<see cref="Gap"/> degrees.</summary>
    public Vec2 GapVec { get; set; }

    /// <summary>Unit vector of −<see cref="Gap"/> degrees.</summary>
    public Vec2 GapVecN { get; set; }

    /// <summary>Unit vector of −<see cref="Gap"/>/2 degrees.</summary>
    public Vec2 GapVecNHalf { get; set; }

    public Vec2 RotationOffsetVec { get; set; }

    /// <summary>The effects the on-hit actions apply, each once, in first-seen order.</summary>
    public StatusEffects[] OnHitStatusEffects { get; set; } = [];

    public StatusEffects OnHitStatusEffectsMask { get; set; }

    /// <summary>The top-level on-hit list holds a heal action.</summary>
    public bool HasHealing { get; set; }

    public float SpreadRadians => Spread * Geometry.Deg2Rad;

    public float SqrRadius => Radius * Radius;

    /// <summary>A beneficial attack also reaches targets that cannot take damage.</summary>
    public bool IsBeneficial => HasHealing || OnHitStatusEffectsMask.HasBenefitial();

    /// <summary>A descriptor given as a bare value keeps its construction defaults, with an empty on-hit list.</summary>
    public virtual void FromValue(IDataNode node)
    {
        OnHit ??= [];
    }

    public virtual void Parse(IDataNode node)
    {
        Type = node.ValueEnum<AttackType>("Type") ?? Type;
        Lifetime = node.ValueUInt("Lifetime") ?? Lifetime;
        SetDefaults();
        Delay = node.ValueUInt("Delay") ?? Delay;
        Position = node.ValueEnum<PositionType>("Position") ?? Position;
        Angle = node.ValueEnum<AngleType>("Angle") ?? Angle;
        Height = node.ValueEnum<HeightType>("Height") ?? Height;
        Origin = node.ValueEnum<OriginType>("Origin") ?? Origin;
        Time = node.ValueEnum<TimeType>("Time") ?? Time;
        if (Time == TimeType.Boomerang)
        {
            HitCount = 2;
        }
        AnimationIndex = node.ValueInt("AnimationIndex") ?? AnimationIndex;
        Textures = ReadTexts(node, "Textures");

        if (node.ValueUShort("Damage") is ushort damage)
        {
            MinDamage = damage;
            MaxDamage = damage;
        }
        else
        {
            MaxDamage = MinDamage;
        }
        MinDamage = node.ValueUShort("MinDamage") ?? MinDamage;
        MaxDamage = node.ValueUShort("MaxDamage") ?? MaxDamage;
        ArmorDamage = node.ValueUShort("ArmorDamage") ?? ArmorDamage;
        RepairDamageRange();

        HitCount = node.ValueUInt("HitCount") ?? HitCount;
        Radius = node.ValueFloat("Radius") ?? Radius;
        Speed = node.ValueFloat("Speed") ?? Speed;
        // A truncating remainder keeps the sign: 400 gives 40, -400 gives -40.
        Spread = (node.ValueInt("Spread") ?? Spread) % 360;
        SlashDirection = node.ValueEnum<SlashDirection>("SlashDirection") ?? SlashDirection;

        OnHit = node.ValueGameActions("OnHit");
        OnHitStatusEffects = CollectStatusEffects(OnHit);
        OnHitStatusEffectsMask = StatusEffect.CreateMask(OnHitStatusEffects);

        Size = node.ValueFloat("Size") ?? Size;
        HeightOffset = node.ValueFloat("HeightOffset") ?? HeightOffset;
        Effect = node.Value("Effect") ?? Effect;
        Trail = node.Value("Trail") ?? Trail;
        Count = node.ValueInt("Count") ?? Count;
        TooltipCount = node.ValueInt("TooltipCount");
        Gap = node.ValueFloat("Gap") ?? Gap;
        TargetPlayers = node.ValueBool("TargetPlayers") ?? TargetPlayers;
        Rotation = node.ValueFloat("Rotation") ?? Rotation;
        RotationOffset = node.ValueFloat("RotationOffset") ?? RotationOffset;
        Shadow = node.ValueBool("Shadow") ?? Shadow;
        Pierces = node.ValueBool("Pierces") ?? Pierces;
        Collides = node.ValueBool("Collides") ?? Collides;
        Sprite = node.ValueBool("Sprite") ?? Sprite;
        Flat = node.ValueBool("Flat") ?? Flat;
        Sfx = node.Value("Sfx") ?? Sfx;
        SfxStart = node.Value("SfxStart") ?? SfxStart;
        SfxPeriod = node.ValueInt("SfxPeriod") ?? SfxPeriod;
        AutoRotation = node.ValueBool("AutoRotation") ?? AutoRotation;
        Anchored = node.ValueBool("Anchored") ?? Anchored;
        TrueDamage = node.ValueBool("TrueDamage") ?? TrueDamage;
        Indicator = node.ValueBool("Indicator") ?? Indicator;
        IndicatorCount = node.ValueInt("IndicatorCount") ?? IndicatorCount;
        // Without the key a bomb that draws textures is kept; a bare bomb burst can be cancelled.
        Cancellable = node.ValueBool("Cancellable") ?? (Type != AttackType.Bomb || Textures.Length == 0);
        GapDelay = node.ValueUInt("GapDelay") ?? GapDelay;
        GapDirection = node.ValueEnum<GapDirection>("GapDirection") ?? GapDirection;
        Frequency = node.ValueFloat("Frequency") ?? Frequency;
        Amplitude = node.ValueFloat("Amplitude") ?? Amplitude;

        GapVec = Geometry.Vec2(Gap * Geometry.Deg2Rad);
        GapVecN = Geometry.Vec2(Gap * -Geometry.Deg2Rad);
        GapVecNHalf = Geometry.Vec2(Gap * -0.5f * Geometry.Deg2Rad);
        RotationOffsetVec = Geometry.Vec2(RotationOffset * Geometry.Deg2Rad);
        HasHealing = HasHeal(OnHit);
    }

    /// <summary>Applies the defaults of the current <see cref="Type"/>; a type outside the five sets nothing.</summary>
    public void SetDefaults()
    {
        switch (Type)
        {
            case AttackType.Projectile:
            case AttackType.Laser:
                SetDefaultsProjectile();
                break;
            case AttackType.Bomb:
                SetDefaultsBomb();
                break;
            case AttackType.Aoe:
                SetDefaultsAoe();
                break;
            case AttackType.Slash:
                SetDefaultsSlash();
                break;
        }
    }

    public void SetDefaultsProjectile()
    {
        Position = PositionType.Linear;
        LineCheck = true;
        Indicator = false;
    }

    public void SetDefaultsBomb()
    {
        Height = HeightType.Floor;
        Origin = OriginType.Target;
        Size = 1f;
        HeightOffset = 0f;
    }

    public void SetDefaultsAoe()
    {
        Height = HeightType.Floor;
        Origin = OriginType.Target;
        Size = 5f;
        HeightOffset = 0f;
        TargetPlayers = true;
    }

    public void SetDefaultsSlash()
    {
    }

    // The damage roll needs MinDamage ≤ MaxDamage; content that gives only a minimum would make every roll fail.
    private void RepairDamageRange()
    {
        if (MinDamage > MaxDamage)
        {
            ContentLog.Warning("Attack damage range {0} to {1} raised to {0} to {0}", MinDamage, MaxDamage);
            MaxDamage = MinDamage;
        }
    }

    private static string[] ReadTexts(IDataNode node, string name)
    {
        var texts = new List<string>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            if (entry.Value() is { } text)
            {
                texts.Add(text);
            }
        }
        return [.. texts];
    }

    private static StatusEffects[] CollectStatusEffects(GameAction?[] onHit)
    {
        var effects = new List<StatusEffects>();
        foreach (GameAction? action in onHit.Flatten())
        {
            if (action is IStatusEffectApplier applier && !effects.Contains(applier.AppliedStatusEffect))
            {
                effects.Add(applier.AppliedStatusEffect);
            }
        }
        return [.. effects];
    }

    private static bool HasHeal(GameAction?[] onHit)
    {
        foreach (GameAction? action in onHit)
        {
            if (action is HealGameAction)
            {
                return true;
            }
        }
        return false;
    }
}
