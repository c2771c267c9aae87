using Quarn.Client.Core.Definitions;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Objects;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Characters;

/// <summary>A hostile creature, possibly a boss; its label follows the player's name and health-bar options.</summary>
public sealed class Enemy : Entity
{
    private Option? _enemyNameOption;
    private Option? _enemyHealthBarOption;
    private readonly Action<Option> _onNameOption;

    public Enemy() => _onNameOption = _ => UpdateNameGui();

    public override WorldObjectType Type => WorldObjectType.Enemy;

    public bool ShowName => _enemyNameOption?.ValueBool() ?? false;

    public bool ShowHealthBar => _enemyHealthBarOption?.ValueBool() ?? false;

    /// <summary>The player's share of this enemy's loot.</summary>
    public byte LootShare { get; set; }

    protected override void Activate()
    {
        base.Activate();
        IdentityMask = EntityMasks.Enemy;
        TargetMask = EntityMasks.Controlled;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Subscribe();
    }

    // Once for the pooled object's life, when the pool makes it: each new subscription copies the listener list of
    // every enemy, and the first showing of a pooled enemy makes nothing.
    private void Subscribe()
    {
        if (_enemyNameOption == null && TryGetOption(OptionType.EnemyNames) is { } names)
        {
            _enemyNameOption = names;
            names.OnChange += _onNameOption;
        }
        _enemyHealthBarOption ??= TryGetOption(OptionType.EnemyHealthBars);
    }

    public override void AddToWorld(World world)
    {
        base.AddToWorld(world);
        // Made before the stored options could be read (no engine yet): subscribed on the first showing instead.
        Subscribe();
        UpdateNameGui();
        LootShare = 0;
    }

    protected override void OnDestroyed()
    {
        if (_enemyNameOption != null)
        {
            _enemyNameOption.OnChange -= _onNameOption;
        }
        _enemyNameOption = null;
        base.OnDestroyed();
    }

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        if (HasFlag(ObjectFlags.Boss))
        {
            IdentityMask |= EntityMasks.Boss;
        }
    }

    public override ushort HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        ushort taken = base.HitBy(attack, hitPoint, fromPlayer);
        int armorDamage = attack.ArmorDamage;
        if (Armor >= 1 && armorDamage >= 1)
        {
            WorldMessageArmorDamage(armorDamage, fromPlayer, false);
        }
        return taken;
    }
}
