/*
 * Keeps the shown figure of one player in step with the data records that arrive for it. Activate
 * clears what an earlier use of the pooled object left behind, then the HandleData methods store
 * each record and pass on what it changes to the rig, the texture or the labels. FrameUpdate does
 * the work that depends on where things stand now: opacity, footsteps and, for the controlled
 * character, the hat preview. Records and preview meet in HatType, which decides the hat given to
 * the rig. SetDead takes the spectator effect and the tombstone, and RemoveFromWorld gives both
 * back.
 */
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.Seams;
using Quarn.Client.Core.Sfx;
using Quarn.Client.WorldView.Interaction;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Data;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Functions;
using Quarn.Model.Modifiers;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// A player's character: a rigged figure that levels up, wears its hat (or the hat of the shop it stands at),
/// fades near a boss fight of others, and leaves a tombstone when it dies.
/// </summary>
public sealed class Character : Entity, IWorldCharacter, IFootstepWalker,
    IDataHandler<BlessingsData>,
    IDataHandler<ExperienceData>,
    IDataHandler<HatData>,
    IDataHandler<Inventory0Data>,
    IDataHandler<PlayerIdData>
{
    /// <summary>
    /// Null until the first level record after Activate, so that the first level is not mistaken
    /// for a level-up.
    /// </summary>
    private byte? _level;
    private ulong? _experience;
    private ushort? _hatOverride;
    private ushort _hat;
    private ITombstone? _tombstone;
    private IEntityEffect? _spectator;
    private Option? _opacityDistanceOption;
    private Option? _opacityMinimumOption;
    private Option? _fadingDistanceOption;
    private readonly FootstepSfx _footsteps = new();
    private bool _footstepsPlaced;

    public override WorldObjectType Type => WorldObjectType.Character;

    /// <summary>
    /// 0 from activation until a PlayerIdData record arrives.
    /// </summary>
    public long PlayerId { get; private set; }

    /// <summary>The last experience received; 0 before any.</summary>
    public ulong Experience => _experience ?? 0;

    public byte? KnownLevel => _level;

    /// <summary>The hat shown: the shop's preview while there is one, else the worn hat.</summary>
    public ushort HatType => _hatOverride ?? _hat;

    public ITombstone? Tombstone => _tombstone;

    public bool Spectated => _spectator != null;

    /// <summary>The player is on the signed-in account's ignore list.</summary>
    public bool Ignored => World is { } world && world.Life.Account.IsIgnored(PlayerId);

    Vector3 IFootstepWalker.WorldPosition => Object.WorldPosition;

    SfxController? IFootstepWalker.Sfx => World?.Services.Sound.Effects;

    private EntityRig? EntityRig => Rig as EntityRig;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Looked up once and kept; an option that is not found stays null, and GetCharacterOpacity
        // then uses its own fallback.
        _opacityDistanceOption = TryGetOption(OptionType.OpacityDistance);
        _opacityMinimumOption = TryGetOption(OptionType.OpacityMinimum);
        _fadingDistanceOption = TryGetOption(OptionType.FadingDistance);
    }

    protected override void Activate()
    {
        base.Activate();
        IdentityMask = EntityMasks.Ally | EntityMasks.Character;
        TargetMask = EntityMasks.Enemy;
        // The object may next show another player. With the old level left in place, that player's
        // first level record could announce a level-up that never happened.
        _level = null;
        _experience = null;
        _hatOverride = null;
        _hat = 0;
        PlayerId = 0;
        _footsteps.Setup(this);
        _footstepsPlaced = false;
    }

    // The figure is drawn in parts, so its measures are fixed rather than taken from one sprite.
    public override float GetSpriteHeightCurrent() => 2;

    public override float GetSpriteHeightFirst() => 2;

    public override float GetSpriteHeightStill() => 2;

    public override float GetSpriteWidthCurrent() => 1;

    public override float GetSpriteWidthStill() => 1;

    public override void Load(ObjectDefinition definition)
    {
        EntityRig?.SetBody(definition);
        EntityRig?.SetHat(World?.GetDefinition(HatType) ?? GetDefinition(HatType));
        base.Load(definition);
    }

    protected override AnimationSwitch? GetAnimationForIndex(int index)
    {
        // Only a definition of exactly this type takes its animation from the weapon; a derived
        // type, or no definition, goes to the base.
        if (Definition?.GetType() != typeof(CharacterDefinition))
        {
            return base.GetAnimationForIndex(index);
        }
        // State is read only in the world; elsewhere the weapon type is 0, for which GetDefinition
        // gives null.
        ushort weapon = InWorld ? State.Appearance.WeaponType : (ushort)0;
        return GetDefinition(weapon).GetRig();
    }

    /// <summary>
    /// Type 0 means nothing is worn or held. For other types the world's own definition wins over
    /// the library's.
    /// </summary>
    private ObjectDefinition? GetDefinition(ushort type) =>
        type == 0 ? null : World?.GetDefinition(type) ?? LibraryExtensions.GetDefinition(type);

    // Records.

    public void HandleData(ref BlessingsData data) => UpdateNameGui();

    public void HandleData(ref ExperienceData data) => _experience = data.Experience;

    public void HandleData(ref HatData data)
    {
        // Compared with the worn hat, not HatType, so a preview neither causes nor hides the
        // sound.
        if (Controlled && data.HatType != _hat)
        {
            Services.Sound.PlaySfx("slot-item", Position, 1);
        }
        _hat = data.HatType;
        // Through HatType rather than the new value: while a shop preview is on, it stays visible
        // and the worn hat changes beneath it.
        EntityRig?.SetHat(GetDefinition(HatType));
    }

    // The character's animation follows its weapon.
    public void HandleData(ref Inventory0Data data) => UpdateTexture();

    public void HandleData(ref PlayerIdData data) => PlayerId = data.Id;

    public override void HandleData(ref LevelData data)
    {
        base.HandleData(ref data);
        byte level = data.Level;
        // Needs a known earlier level: null to 20 is silent, 20 to 21 announces, and 21 to 21 or a
        // drop does nothing.
        if (_level is byte known && level > known)
        {
            WorldMessageLevelUp();
            // Experience reads 0 from here until the next ExperienceData record.
            _experience = 0;
            if (Controlled)
            {
                Services.Sound.PlaySfx("level-stored", Position, 1);
            }
        }
        // The first level counts as a change too, since null differs from any level; a repeated
        // level skips the walk through the entities.
        if (Controlled && _level != level && World is { } world)
        {
            // Enemy labels colour their level by its difference to the player's.
            foreach (var entity in world.Entities.Values)
            {
                if (entity.Type == WorldObjectType.Enemy)
                {
                    entity.UpdateNameGui();
                }
            }
        }
        _level = level;
    }

    // Frame.

    public override void FrameUpdate(float delta)
    {
        // Worked out once a frame and handed to the tombstone and chat bubble as well, so that
        // they fade together with the figure.
        Opacity = GetCharacterOpacity();
        if (_tombstone != null)
        {
            _tombstone.Opacity = Opacity;
        }
        base.FrameUpdate(delta);
        UpdateFootsteps();
        ChatBubble?.SetOpacity(Opacity);
        if (Controlled)
        {
            UpdateHatPreview();
        }
    }

    private void UpdateFootsteps()
    {
        if (!_footstepsPlaced)
        {
            // A character coming into view has not walked from where its pooled object last stood: the first
            // frame only shows the footsteps where it is, in silence.
            _footstepsPlaced = true;
            // The order matters: the update has to run while the ground is null, and only then is
            // the real ground set for the frames that follow.
            _footsteps.UpdateGround(null);
            _footsteps.Update();
            _footsteps.UpdateGround(CurrentGround);
            return;
        }
        _footsteps.Update();
    }

    public override void SetCurrentGround(GroundDefinition? ground)
    {
        base.SetCurrentGround(ground);
        _footsteps.UpdateGround(ground);
    }

    public override void ShowChatBubble(string text, float lifetime, ChatType? chatType = null)
    {
        base.ShowChatBubble(text, lifetime, chatType);
        // A bubble opened between frames takes the current fade at once instead of waiting for the
        // next FrameUpdate.
        ChatBubble?.SetOpacity(Opacity);
    }

    private float GetCharacterOpacity()
    {
        if (Controlled || World is not { } world || !world.Interaction.GetOpacity(Position, out _, out float distance))
        {
            return 1;
        }
        return WorldInteraction.FadeOpacity(distance, _opacityDistanceOption?.ValueFloat(3) ?? 3, _fadingDistanceOption?.ValueFloat(3) ?? 3,
            _opacityMinimumOption?.ValueFloat(0.05f) ?? 0.05f);
    }

    private void UpdateHatPreview()
    {
        // Taken before the override is cleared, so it still includes last frame's preview. With
        // hat 10 worn and 25 on sale, arriving goes from 10 to 25 and sets the rig, staying
        // compares 25 with 25 and leaves it alone, and walking away sets 10 again.
        ushort before = HatType;
        _hatOverride = null;
        if (World?.Interaction.ClosestInteractable is Shop { SoldDefinition: HatDefinition } shop)
        {
            _hatOverride = shop.Data.Item.Type;
        }
        if (HatType != before)
        {
            EntityRig?.SetHat(GetDefinition(HatType));
        }
    }

    // Death and removal.

    public override void SetDead(ref DeadData data)
    {
        base.SetDead(ref data);
        // Repeated records while spectating keep the effect already taken.
        if (data.PlayerSpectating && _spectator == null)
        {
            _spectator = World?.Services.Look.TakeSpectator(this);
        }
        // Type 0 leaves a standing tombstone alone. Type 5 after 5 keeps it, while 7 after 5
        // returns the old one before taking the new, which starts at the current opacity.
        if (data.TombstoneType != 0 && (_tombstone == null || _tombstone.TombstoneType != data.TombstoneType))
        {
            _tombstone?.Return();
            _tombstone = World?.Services.Look.TakeTombstone(this, data.TombstoneType, Opacity);
        }
        if (!data.PlayerSpectating && _spectator != null)
        {
            _spectator.Return();
            _spectator = null;
        }
        Animation?.SetFlipped(false);
    }

    /// <summary>
    /// Both fields must be cleared here because Activate does not touch them; otherwise the next
    /// use of the object would start with a tombstone or effect already returned.
    /// </summary>
    public override void RemoveFromWorld()
    {
        base.RemoveFromWorld();
        _spectator?.Return();
        _spectator = null;
        _tombstone?.Return();
        _tombstone = null;
    }

    /// <summary>A character's numbers come from its state updates, never from hits seen on the client.</summary>
    public override ushort HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer) => 0;

    // Play.

    public override float AttackSpeedScalar => GetAttackSpeedScalar();

    /// <summary>The speed of attack animations: the weapon's cooldown at the character's dexterity, in seconds.</summary>
    public float GetAttackSpeedScalar()
    {
        if (!InWorld)
        {
            return 1;
        }
        ref var state = ref State;
        int dexterity = GetStatFunctional(ref state, StatType.Dexterity);
        // Anything other than an item in the weapon slot counts as a rate of fire of 1.
        float rateOfFire = GetDefinition(state.Appearance.WeaponType) is ItemDefinition item ? item.RateOfFire : 1;
        // The cooldown comes in milliseconds: 400 gives 0.4.
        return Stat.AttackCooldown(dexterity, rateOfFire, state.StatusEffects) / 1000f;
    }

    /// <summary>Whether the character's first blessing lets it trade.</summary>
    public bool TradeEnabled
    {
        get
        {
            // The type must be exactly BlessingDefinition, which also makes the cast below sound;
            // no blessing means no trading.
            if (EntityId == 0 || !InWorld || GetDefinition(State.Blessings.GetBlessing(0)) is not { } definition
                || definition.GetType() != typeof(BlessingDefinition))
            {
                return false;
            }
            // The first trade modifier decides and later ones are not read; a blessing without one
            // allows trading.
            foreach (var modifier in ((BlessingDefinition)definition).Modifiers)
            {
                if (modifier is TradeModifier trade)
                {
                    return trade.Enabled;
                }
            }
            return true;
        }
    }

    /// <summary>Whether an item could go into one of the character's slots (and, for the player, the main inventories).</summary>
    public bool HasOpenSlot
    {
        get
        {
            if (!InWorld)
            {
                return false;
            }
            var equips = State.Equips;
            for (int i = 0; i < Model.Structs.Inventory.ItemLength; i++)
            {
                if (equips.GetItemValue(i).IsEmpty)
                {
                    return true;
                }
            }
            // The inventories below are the signed-in player's own, so for another character they
            // would give the wrong answer.
            if (!Controlled)
            {
                return false;
            }
            ref var inventory = ref World!.Simulation.Private.Inventory;
            // Both main inventories are searched in turn, and the first empty slot settles it.
            for (int n = 0; n < 2; n++)
            {
                var main = inventory.GetInventory(n);
                for (int i = 0; i < Model.Structs.Inventory.ItemLength; i++)
                {
                    if (main.GetItemValue(i).IsEmpty)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }
}
