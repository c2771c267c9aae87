using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Animation;

/// <summary>The loops of a switch by phase; none for an absent switch or a missing loop.</summary>
public static class AnimationSwitchExtensions
{
    public static AnimationLoop? GetStill(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.Still, 0);

    public static AnimationLoop? GetRunning(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.Running, 0);

    public static AnimationLoop? GetDead(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.Dead, 0);

    public static AnimationLoop? GetEquip(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.Equip, 0);

    public static AnimationLoop? GetEquipNoHands(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.EquipNoHands, 0);

    public static AnimationLoop? GetSlot(this AnimationSwitch? animation) => Loop(animation, AnimationPhase.Slot, 0);

    public static AnimationLoop? GetAttack(this AnimationSwitch? animation, int index) => Loop(animation, AnimationPhase.Attack, index);

    public static AnimationLoop? GetOther(this AnimationSwitch? animation, int index) => Loop(animation, AnimationPhase.Other, index);

    /// <summary>
    /// The loop an equipped item shows: the first equip loop (without hands when asked), else the first still
    /// loop, else the first attack loop.
    /// </summary>
    public static AnimationLoop? GetEquipLoop(this AnimationSwitch? animation, bool noHands) =>
        animation == null ? null : (noHands ? animation.GetEquipNoHands() : animation.GetEquip()) ?? animation.GetStill() ?? animation.GetAttack(0);

    /// <summary>Every frame of every loop, loops in the switch's order, produced lazily.</summary>
    public static IEnumerable<AnimationFrame> GetFrames(this AnimationSwitch animation)
    {
        ArgumentNullException.ThrowIfNull(animation);
        return Frames(animation);
    }

    private static IEnumerable<AnimationFrame> Frames(AnimationSwitch animation)
    {
        var loops = animation.Loops;
        if (loops == null)
        {
            yield break;
        }
        foreach (var loop in loops)
        {
            if (loop.Frames == null)
            {
                continue;
            }
            foreach (var frame in loop.Frames)
            {
                yield return frame;
            }
        }
    }

    // A negative index names no loop (the switch's own lookup refuses it).
    private static AnimationLoop? Loop(AnimationSwitch? animation, AnimationPhase phase, int index) =>
        animation == null || index < 0 ? null : animation.GetLoop(phase, index);
}

/// <summary>The sprite of an animation frame and its metadata, from the texture library.</summary>
public static class AnimationFrameExtensions
{
    /// <summary>Where frames find their sprites; the texture library sets it when it loads.</summary>
    public static IFrameSpriteSource? Sprites => ClientContext.Current.Libraries.FrameSprites;

    public static Engine.Rendering.Sprite? GetSprite(this AnimationFrame? frame) =>
        frame == null ? null : Sprites?.GetSprite(frame);

    public static Core.Sprites.SpriteMetaData? GetSpriteMetaData(this AnimationFrame? frame) =>
        frame == null ? null : Sprites?.GetSpriteMetaData(frame);
}
