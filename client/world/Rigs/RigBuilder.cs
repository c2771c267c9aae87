using Quarn.Client.Core.Animation;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>Builds the object trees of the rigs in code, as the pools' templates make them.</summary>
public static class RigBuilder
{
    /// <summary>Weapon anchors a rig can show; frames with more leave the rest without a part.</summary>
    public const int WeaponRunners = 2;

    public const int BootRunners = 2;

    /// <summary>The child that holds an entity rig's equipped parts.</summary>
    public const string PartsName = "parts";

    /// <summary>
    /// An entity rig on <paramref name="root"/>: the main runner, the base frame and the body, armour and hat
    /// renderers on children of their own, and weapon and boot runners each drawing through a sprite rig.
    /// </summary>
    public static EntityRig AddEntityRig(SceneObject root, int weapons = WeaponRunners, int boots = BootRunners, bool armor = true, bool hat = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rig = root.Add<EntityRig>();
        var main = root.Add<AnimationRunner>();
        main.Target = rig;
        rig.Main = main;
        rig.Rig = Renderer(root, "rig");
        // The equipped parts share one parent, so a look drawn whole can hide them all at once.
        var parts = root.CreateChild(PartsName);
        rig.Body = Renderer(parts, "body");
        rig.Armor = armor ? Renderer(parts, "armor") : null;
        rig.Hat = hat ? Renderer(parts, "hat") : null;
        rig.Weapons = Runners(parts, "weapon", weapons);
        rig.Boots = Runners(parts, "boots", boots);
        return rig;
    }

    /// <summary>A sprite renderer driven by a sprite rig and its runner on <paramref name="obj"/>.</summary>
    public static AnimationRunner AddSpriteRig(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Add<SpriteRenderer>();
        var rig = obj.Add<SpriteRig>();
        var runner = obj.Add<AnimationRunner>();
        runner.Target = rig;
        return runner;
    }

    /// <summary>A mesh renderer driven by a mesh rig and its runner on <paramref name="obj"/>.</summary>
    public static AnimationRunner AddMeshRig(SceneObject obj, bool flat = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Add<MeshRenderer>();
        var rig = obj.Add<MeshRig>();
        rig.Flat = flat;
        var runner = obj.Add<AnimationRunner>();
        runner.Target = rig;
        return runner;
    }

    private static SpriteRenderer Renderer(SceneObject root, string name) => root.CreateChild(name).Add<SpriteRenderer>();

    private static AnimationRunner[] Runners(SceneObject root, string name, int count)
    {
        var runners = new AnimationRunner[count];
        for (int i = 0; i < count; i++)
        {
            var runner = AddSpriteRig(root.CreateChild(name + "-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Parts show the item as worn, not its still pose.
            runner.Equipped = true;
            runners[i] = runner;
        }
        return runners;
    }
}
