/*
 * Chooses between sprite and rigged figure when a definition is loaded, and keeps that choice in
 * UsingRig for everything that follows. Load also dresses the rig and records the worn types in
 * the appearance, from which the animation lookup later takes its weapon. The size and animation
 * overrides answer for the rig while UsingRig is set and otherwise defer to the base class.
 * Joining the world can additionally register the character for interaction.
 */
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Characters;

/// <summary>A non-player character, drawn whole from its sprite or as a rigged figure that always wears plain boots.</summary>
public sealed class Npc : Entity
{
    /// <summary>The boots every rigged figure of this kind wears.</summary>
    public const ushort RigBootType = 1105;

    private Appearance _appearance;

    public override WorldObjectType Type => WorldObjectType.Npc;

    /// <summary>Parts of the scene object that belong to the rigged look.</summary>
    public SceneObject[] RigObjects { get; set; } = [];

    public bool UsingRig { get; private set; }

    public Appearance Appearance => _appearance;

    private EntityRig? EntityRig => Rig as EntityRig;

    protected override void Activate()
    {
        base.Activate();
        IdentityMask = EntityMasks.Ally | EntityMasks.Npc;
        TargetMask = EntityMasks.None;
    }

    public override void Load(ObjectDefinition definition)
    {
        // The exact type check keeps subclasses of NpcDefinition on the sprite path, even with Rig
        // set.
        UsingRig = definition is NpcDefinition { Rig: true } && definition.GetType() == typeof(NpcDefinition);
        if (EntityRig is { } rig)
        {
            rig.DisableRig = !UsingRig;
            if (UsingRig)
            {
                var npc = (NpcDefinition)definition;
                rig.SetBody(definition);
                _appearance = new Appearance(npc.Weapon, npc.Armor, RigBootType);
                rig.SetWeapon(GetDefinition(npc.Weapon));
                rig.SetArmor(GetDefinition(npc.Armor));
                rig.SetBoots(GetDefinition(RigBootType));
            }
            else
            {
                // Clears body and gear as well as disabling the rig, so nothing from an earlier
                // rigged definition stays on it.
                _appearance = default;
                rig.SetBody(null);
                rig.SetArmor(null);
                rig.SetWeapon(null);
                rig.SetBoots(null);
            }
            rig.SetHat(null);
        }
        foreach (var part in RigObjects)
        {
            part.SetActive(UsingRig);
        }
        // Runs last, so any override the base calls while loading already sees the new UsingRig
        // and appearance.
        base.Load(definition);
    }

    /// <summary>An NPC's look is its definition's; the state's appearance never changes it.</summary>
    public override void SetAppearance(Appearance appearance)
    {
    }

    /// <summary>
    /// A rigged figure reports a fixed height of 1.7 and width of 1, whatever its sprite measures.
    /// </summary>
    public override float GetSpriteHeightCurrent() => UsingRig ? 1.7f : base.GetSpriteHeightCurrent();

    public override float GetSpriteHeightFirst() => UsingRig ? 1.7f : base.GetSpriteHeightFirst();

    public override float GetSpriteHeightStill() => UsingRig ? 1.7f : base.GetSpriteHeightStill();

    public override float GetSpriteWidthCurrent() => UsingRig ? 1 : base.GetSpriteWidthCurrent();

    public override float GetSpriteWidthStill() => UsingRig ? 1 : base.GetSpriteWidthStill();

    protected override AnimationSwitch? GetAnimationForIndex(int index)
    {
        if (!UsingRig)
        {
            return base.GetAnimationForIndex(index);
        }
        // The weapon's animations win; with weapon type 0, or one without a definition, the
        // character's own definition supplies them.
        return GetDefinition(_appearance.WeaponType) is { } weapon ? weapon.GetRig() : Definition.GetRig();
    }

    public override void AddToWorld(World world)
    {
        base.AddToWorld(world);
        // Needs at least one offer, the Tooltip flag and exactly NpcDefinition; a subclass with
        // offers is not registered here.
        if (Definition is NpcDefinition { Offers.Length: > 0 } && Definition.GetType() == typeof(NpcDefinition) && HasFlag(ObjectFlags.Tooltip))
        {
            world.Interaction.Add(this);
        }
    }

    /// <summary>
    /// Type 0 means an empty slot and gives null. Other types are looked up in the world first,
    /// then in the library when there is no world or it has no match.
    /// </summary>
    private ObjectDefinition? GetDefinition(ushort type) =>
        type == 0 ? null : World?.GetDefinition(type) ?? LibraryExtensions.GetDefinition(type);
}
