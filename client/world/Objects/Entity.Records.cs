/*
 * Applies typed data records to an entity, with one virtual overload per record type so that a
 * subclass can change its reaction. Simple records are stored or passed straight to a setter,
 * while others compare the new value with the entity's present state to decide whether a sound,
 * marker or message is due. That makes the order of reading and writing a field matter. Attacks
 * take a separate path: the shorter overload works out where the entity stood, and the longer one
 * resolves the descriptor, creates the attack and then animates it.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Model;
using Quarn.Model.Data;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Objects;

// What each entity-level record does, and the attacks the entity starts.
public abstract partial class Entity
{
    public virtual void HandleData(ref ArmorData data)
    {
        // From −1 (nothing heard yet) no sound plays.
        if (data.Armor == 0 && Armor >= 1)
        {
            PlaySound("armor-break");
        }
        else if (data.Armor >= 1 && Armor == 0)
        {
            PlaySound("armor-regen");
        }
        // Stored last because the tests above need the previous value: 3 to 0 plays the break
        // sound, 0 to 5 the regen sound, and 5 to 3 neither.
        Armor = data.Armor;
    }

    public virtual void HandleData(ref BadgeData data)
    {
        Badge = data.Type;
        // The name display is refreshed after the new badge is stored; without a GUI only the
        // value is kept.
        _gui?.UpdateName();
    }

    public virtual void HandleData(ref DeadData data) => SetDead(ref data);

    public virtual void HandleData(ref DeathNoteData data) => SetDeathNote(ref data);

    public virtual void HandleData(ref EffectData data)
    {
        if (data.Type != EffectType.Reset)
        {
            return;
        }
        var color = Rgba.FromVector(Colors.Exp);
        WorldMessageQueued(Localize("msg.offeraccepted"), color, "level-stored", default, important: true);
        if (World != null)
        {
            Services.Effects.StartResetEffect(this, World);
        }
    }

    public virtual void HandleData(ref HomeStartData data) => SetHome(true);

    public virtual void HandleData(ref HomeCancelData data) => SetHome(false);

    public virtual void HandleData(ref KillerData data) => KilledBy(data.EntityId);

    public virtual void HandleData(ref LevelData data) => SetGuiLevel(data.Level);

    public virtual void HandleData(ref MaxArmorData data) => MaxArmor = data.MaxArmor;

    public virtual void HandleData(ref MaxHealthData data) => _maxHealth = data.MaxHealth;

    public virtual void HandleData(ref NameData data) => SetEntityName(data.GetString());

    /// <summary>
    /// The record's index is one higher than the animation's, so 1 selects index 0 and 0 passes −1.
    /// </summary>
    public virtual void HandleData(ref OtherData data) => Animation?.SetOtherIndex(data.Index - 1);

    /// <summary>
    /// The record's own value is not read here; its arrival only triggers the update.
    /// </summary>
    public virtual void HandleData(ref PositionData data) => UpdatePosition();

    public virtual void HandleData(ref PrestigeData data) => Prestige = data.Prestige;

    public virtual void HandleData(ref QuestCompleteData data) => WorldMessageQuestCompleted(data.Type, data.Phase);

    public virtual void HandleData(ref RankData data)
    {
        Rank = data.Rank;
        _gui?.UpdateName();
    }

    public virtual void HandleData(ref SfxData data) => Services.Sound.PlaySfx(data.SfxId, Position, 1);

    public virtual void HandleData(ref TextureData data) => SetTextureIndex(data.Index);

    public virtual void HandleData(ref UsedData data)
    {
        // The controlled entity gets neither the use effect nor the gesture from this record.
        if (Controlled)
        {
            return;
        }
        if (World != null)
        {
            Services.Effects.StartUseEffect(World, 1, Position);
        }
        PlayAbilityGesture(data.ObjectType, Position + Facing);
    }

    public virtual void HandleData(ref QuestData data)
    {
        _quest = data.QuestType;
        if (_quest != 0)
        {
            // A marker is taken only when none is held, so going from one nonzero quest type to
            // another keeps the same marker and registration. Type 0 returns it and clears the
            // field, which lets a later quest take a new one.
            if (_questEffect == null)
            {
                _questEffect = Services.Effects.TakeQuestMarker(this);
                World?.Interaction.Add(this);
            }
        }
        else if (_questEffect != null)
        {
            _questEffect.Return();
            _questEffect = null;
            World?.Interaction.Remove(this);
        }
    }

    /// <summary>Starts a server attack of this entity, from where the entity stood at the last network step.</summary>
    public void Attack(uint attackId, ref AttackOutputData output)
    {
        // Outside a world there is no network time to sample the interpolator at, so the current
        // position is used.
        var coordinates = InWorld ? State.PositionInterpolator.GetCoordinates(World!.NetworkTime) : Position;
        Attack(attackId, ref output, coordinates);
    }

    /// <summary>Starts an attack of this entity in the world and plays its attack animation.</summary>
    public void Attack(uint attackId, ref AttackOutputData output, Vec2 entityCoordinates)
    {
        if (World == null || World.GetDefinition(output.AttackReference) is not { } sender)
        {
            return;
        }
        var descriptor = sender.GetAttackDescriptor(output.AttackIndex);
        if (descriptor == null)
        {
            return;
        }
        Services.Attacks.CreateAttack(new AttackStart(
            TargetMask, attackId, EntityId, sender, descriptor, output.Coordinates, output.TargetCoordinates,
            entityCoordinates, output.Damage, GetHeight(), output.Flags));
        // An index of −1 means the attack has no animation, though it has already been created
        // above. Otherwise the animation faces from start to target: (2, 2) to (5, 2) gives the
        // angle of (3, 0).
        if (descriptor.AnimationIndex != -1)
        {
            Animation?.SetAttackIndex(descriptor.AnimationIndex, (output.TargetCoordinates - output.Coordinates).Angle, AttackSpeedScalar);
        }
    }

    private static string Localize(string key)
    {
        try
        {
            return LocalizationMethods.TryLocalize(key);
        }
        catch (InvalidOperationException)
        {
            // A failed lookup shows the raw key, so the caller can still queue its message and
            // start its effect.
            return key;
        }
    }
}
