using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>
/// A field of rigged figures that walk in place, each wearing body, armour, hat, a weapon and boots: the load of a
/// busy world's entities, for the benchmark and the allocation test.
/// </summary>
internal static class RigScene
{
    /// <summary>A four-frame walk whose anchors move every frame, so every part is placed again each frame.</summary>
    public static AnimationSwitch Walk(string name, Func<AnimationData, AnimationFrame> frame)
    {
        var frames = new AnimationFrame[4];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = frame(new AnimationData(
            [
                new AnimationComponentData(0, 8 + (i % 2), 1, false, 0, AnimationComponentType.Head),
                new AnimationComponentData(0, 4, 1, false, 0, AnimationComponentType.Body),
                new AnimationComponentData(-2 + i, 0, 1, false, 0, AnimationComponentType.Boot),
                new AnimationComponentData(2 - i, 0, 1, false, 0, AnimationComponentType.Boot),
                new AnimationComponentData(4, 3 + i, -1, false, i % 4, AnimationComponentType.Weapon),
            ]));
        }
        return new AnimationSwitch(name, [new AnimationLoop("still", true, false, -1, AnimationPhase.Still, frames)]);
    }

    /// <summary>One dressed figure at the place, its walk started at its own frame.</summary>
    public static EntityRig Figure(Scene scene, Vector3 place, AnimationSwitch walk, ObjectDefinition body,
        ObjectDefinition armor, ObjectDefinition hat, ObjectDefinition weapon, ObjectDefinition boots)
    {
        var root = scene.CreateObject("figure");
        root.LocalPosition = place;
        var rig = RigBuilder.AddEntityRig(root);
        rig.SetBody(body);
        rig.SetArmor(armor);
        rig.SetHat(hat);
        rig.SetWeapon(weapon);
        rig.SetBoots(boots);
        rig.Main!.SetSwitch(walk);
        return rig;
    }

    /// <summary>A frame's colour work: the flash fades and the outline follows the target, as entities do.</summary>
    public static void Colour(EntityRig rig, int frame, int index)
    {
        float flash = ((frame + index) % 12) / 60f;
        var outline = (index % 7) == 0 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 0, 1);
        rig.SetColors(Vector4.One, flash, 1f, outline);
    }

    public static SpriteRenderer Plain(Scene scene, Vector3 place, Sprite? sprite)
    {
        var obj = scene.CreateObject("sprite");
        obj.LocalPosition = place;
        var renderer = obj.Add<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }
}
