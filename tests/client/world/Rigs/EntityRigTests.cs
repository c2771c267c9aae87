/*
 * Checks how an EntityRig turns an animation frame's anchors, the equipped definitions and the
 * colours into the place, order, visibility and tint of its sprite parts. Most tests take a
 * started rig from Rigged, equip it, and hand frames straight to SetSprite, so the anchors and not
 * a running animation decide what is shown. Anchor and Frame build that input. The last test
 * leaves the helper out, because it needs a rig that has not yet run a frame and whose main runner
 * supplies the frame itself.
 */
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>
/// Building a LookRuntime resets and republishes the static Library, and disposing it resets the
/// Library again. A test running in parallel would lose its definitions and textures halfway, so
/// the collection keeps these tests apart.
/// </summary>
[Collection(LibraryState.Name)]
public sealed class EntityRigTests
{
    /// <summary>
    /// Coordinates are pixels of the frame. With the default layer of 1 a part's sorting order is
    /// its bare part order, so tests about ordering pass a layer of their own.
    /// </summary>
    private static AnimationComponentData Anchor(AnimationComponentType type, int x, int y, int layer = 1, bool flipped = false, int rotation = 0) =>
        new(x, y, layer, flipped, rotation, type);

    /// <summary>
    /// No anchors gives a frame with null data rather than an empty list, which is the case that
    /// hides the parts. The frame belongs to no registered switch, so these tests read its anchors
    /// and not its picture.
    /// </summary>
    private static AnimationFrame Frame(LookRuntime t, params AnimationComponentData[] anchors) =>
        t.NextFrame(anchors.Length == 0 ? null : new AnimationData(anchors));

    /// <summary>A rig with its parts in the scene, started, with a sword equipped.</summary>
    private static (LookRuntime T, EntityRig Rig) Rigged(bool weapon = true)
    {
        // The caller receives the runtime and must dispose it, which is why the tests begin with
        // "using var _ = t".
        var t = new LookRuntime();
        t.Add(t.Still("item-sword"));
        t.Add(t.Still("hat-helm"));
        t.Add(t.Still("hat-straw"));
        t.Add(t.Still("class-warrior"));
        t.Define("""{"class": "item", "Type": 2048, "Name": "Sword", "Textures": ["item-sword"], "SlotType": "Sword"}""");
        var rig = RigBuilder.AddEntityRig(t.Runtime.Scene.CreateObject("character"));
        // One frame runs before anything is equipped, so the rig's components have started when
        // SetWeapon reaches them.
        t.Frame();
        if (weapon)
        {
            rig.SetWeapon(t.Definitions.Get(2048));
        }
        return (t, rig);
    }

    /// <summary>
    /// Rows are red, green, blue, alpha and the expected code. Code 1 needs opaque white and 0
    /// stands for no colour; other colours give their hue as a fraction of the circle, held at 0.01
    /// or above so that red, whose hue is 0, does not read as none. Pink (1, 0, 0.5) has hue 330
    /// degrees, and 330 / 360 = 11/12. Grey and half-transparent white have no usable hue and also
    /// land on 0.01.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0.01f)]
    [InlineData(1f, 0f, 0f, 1f, 0.01f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 0.01f)]
    [InlineData(0f, 1f, 0f, 1f, 1f / 3f)]
    [InlineData(0f, 0f, 1f, 1f, 2f / 3f)]
    [InlineData(1f, 0f, 0.5f, 1f, 11f / 12f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.01f)]
    public void Hue_codes_keep_white_and_none_apart_from_every_hue(float r, float g, float b, float a, float code) =>
        Assert.Equal(code, EntityRig.GetHFromColor(new Vector4(r, g, b, a)), 4);

    /// <summary>
    /// Covers the three ways to colour a rig: SetColors paints the parts, SetOutline repaints them
    /// but leaves the weapons, and SetColor stores a value without painting.
    /// </summary>
    [Fact]
    public void Colours_are_packed_once_and_weapons_fade_with_the_square_of_the_opacity()
    {
        var (t, rig) = Rigged();
        using var _ = t;
        // The weapon anchor brings the first weapon runner into view before its colour is read.
        rig.SetSprite(Frame(t, Anchor(AnimationComponentType.Weapon, 1, 1)));
        var white = Vector4.One;
        var red = new Vector4(1, 0, 0, 1);
        rig.SetColors(white, 0.2f, 0.5f, red);
        // The packed order differs from the argument order: outline hue code (red, 0.01), flash
        // hue code (white, 1), flash amount 0.2, opacity 0.5.
        var packed = Rgba.FromVector(new Vector4(0.01f, 1f, 0.2f, 0.5f));
        Assert.Equal(new Vector4(0.01f, 1f, 0.2f, 0.5f), rig.Color);
        Assert.Equal(packed, rig.Body!.Color);
        Assert.Equal(packed, rig.Armor!.Color);
        Assert.Equal(packed, rig.Hat!.Color);
        Assert.Equal(packed, rig.Rig!.Color);
        var weapon = rig.Weapons[0].Object.Get<SpriteRig>()!.SpriteRenderer!;
        // Weapons get no hue codes, just alpha: 0.5 * 0.5 = 0.25, and 0.25 * 255 = 63.75 rounds to
        // 64.
        Assert.Equal(new Rgba(0, 0, 0, 64), weapon.Color);
        Assert.Equal(packed, rig.Boots[0].Object.Get<SpriteRig>()!.SpriteRenderer!.Color);

        // The same colours again touch no renderer: what was changed behind the rig's back stays.
        rig.Body.Color = Rgba.White;
        rig.SetColors(white, 0.2f, 0.5f, red);
        Assert.Equal(Rgba.White, rig.Body.Color);
        // One changed argument, 0.2 to 0.3, is enough to repaint, which overwrites the white set
        // by hand.
        rig.SetColors(white, 0.3f, 0.5f, red);
        Assert.NotEqual(Rgba.White, rig.Body.Color);

        // An outline alone: no flash, full opacity, and the weapons keep what they had.
        rig.SetOutline(red);
        Assert.Equal(new Vector4(0.01f, 0, 0, 1), rig.Color);
        Assert.Equal(Rgba.FromVector(new Vector4(0.01f, 0, 0, 1)), rig.Body.Color);
        Assert.Equal(new Rgba(0, 0, 0, 64), weapon.Color);

        // The rig operation only remembers the colour.
        rig.Body.Color = Rgba.Black;
        rig.SetColor(new Vector4(0.5f, 0.5f, 0.5f, 0.5f));
        Assert.Equal(Rgba.Black, rig.Body.Color);
    }

    [Fact]
    public void Three_weapon_anchors_on_two_runners_show_two_weapons_and_one_anchor_shows_one()
    {
        var (t, rig) = Rigged();
        using var _ = t;
        rig.SetSprite(Frame(t,
            Anchor(AnimationComponentType.Weapon, 1, 0),
            Anchor(AnimationComponentType.Weapon, 2, 0),
            Anchor(AnimationComponentType.Weapon, 3, 0)));
        // Anchors go to runners in list order, so pixels 1 and 2 are placed and the third anchor
        // finds no runner left.
        Assert.Equal([true, true], rig.Weapons.Select(w => w.Object.ActiveSelf));
        Assert.Equal([1 * 0.125f, 2 * 0.125f], rig.Weapons.Select(w => w.Object.LocalPosition.X));
        Assert.All(rig.Weapons, w => Assert.Equal("item-sword", w.Switch!.Name));

        // The runner left without an anchor must be switched off, or the second sword of the frame
        // before would stay on screen.
        rig.SetSprite(Frame(t, Anchor(AnimationComponentType.Weapon, 1, 0)));
        Assert.Equal([true, false], rig.Weapons.Select(w => w.Object.ActiveSelf));

        // Taking the weapon off hides every weapon runner at once.
        rig.SetWeapon(null);
        Assert.Equal([false, false], rig.Weapons.Select(w => w.Object.ActiveSelf));
    }

    /// <summary>
    /// A part's sorting order is its part number times its anchor's layer: body 1, armour 2, hat 3,
    /// boots 4, weapon 5. A negative layer therefore puts a part behind and reverses the order
    /// among such parts.
    /// </summary>
    [Fact]
    public void Part_orders_one_to_five_multiply_the_anchor_layer_and_pixels_are_eighths_of_a_unit()
    {
        var (t, rig) = Rigged();
        using var _ = t;
        // The sword definition serves as body and hat too, since this test looks at placement and
        // not at pictures.
        rig.SetBody(t.Definitions.Get(2048));
        rig.SetHat(t.Definitions.Get(2048));
        rig.SetSprite(Frame(t,
            Anchor(AnimationComponentType.Head, 0, 16, layer: 2),
            Anchor(AnimationComponentType.Body, 8, 8, layer: 2),
            Anchor(AnimationComponentType.Boot, -8, 0, layer: 2),
            Anchor(AnimationComponentType.Weapon, 16, 0, layer: -2)));
        Assert.Equal(2, rig.Body!.SortingOrder);
        Assert.Equal(4, rig.Armor!.SortingOrder);
        // Body and hat share the head anchor, so its layer 2 gives 1 * 2 for the body and 3 * 2
        // for the hat.
        Assert.Equal(6, rig.Hat!.SortingOrder);
        Assert.Equal(8, rig.Boots[0].Object.Get<SpriteRig>()!.SpriteRenderer!.SortingOrder);
        // 5 * -2 = -10, which draws the weapon behind the rest.
        Assert.Equal(-10, rig.Weapons[0].Object.Get<SpriteRig>()!.SpriteRenderer!.SortingOrder);
        Assert.Equal(8 * 0.125f, rig.Armor.Object.LocalPosition.X, 5);
        Assert.Equal(-8 * 0.125f, rig.Boots[0].Object.LocalPosition.X, 5);
        // Height is 16 * 0.125 = 2 units plus a depth offset taken from the layer, so a change to
        // LayerDepth moves the parts as well.
        Assert.Equal((16 * 0.125f) + ComponentAnimationDataExtensions.LayerDepth(2), rig.Body.Object.LocalPosition.Y, 5);

        // Facing left mirrors every part about the rig with the same anchors.
        rig.SetFlipped(true);
        Assert.True(rig.Rig!.FlipX);
        Assert.True(rig.Armor.FlipX);
        // The armour's x goes from 1 to -1 as soon as SetFlipped is called, without a new
        // SetSprite.
        Assert.Equal(-8 * 0.125f, rig.Armor.Object.LocalPosition.X, 5);
        Assert.Equal(8 * 0.125f, rig.Boots[0].Object.LocalPosition.X, 5);
        // Runners push their facing with their next frame.
        t.Frame();
        Assert.True(rig.Boots[0].Object.Get<SpriteRig>()!.SpriteRenderer!.FlipX);
    }

    [Fact]
    public void A_hat_that_hides_the_head_hides_the_body_until_it_comes_off()
    {
        var (t, rig) = Rigged();
        using var _ = t;
        var helm = t.Define("""{"class": "hat", "Type": 45058, "Name": "Iron Helm", "Textures": ["hat-helm"], "HideHead": true}""");
        var straw = t.Define("""{"class": "hat", "Type": 45056, "Name": "Straw Hat", "Textures": ["hat-straw"]}""");
        // A single head anchor is enough, because it places both the body and the hat.
        var head = Anchor(AnimationComponentType.Head, 0, 8);
        rig.SetBody(t.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}"""));
        rig.SetSprite(Frame(t, head));
        Assert.True(rig.Body!.Object.ActiveSelf);
        Assert.Same(t.Runtime.Scene, rig.Body.Object.Scene);

        // Equipping the helm hides the body at once, and the next frame, though it has a head
        // anchor, must not bring it back.
        rig.SetHat(helm);
        Assert.False(rig.Body.Object.ActiveSelf);
        Assert.True(rig.Hat!.Object.ActiveSelf);
        rig.SetSprite(Frame(t, head));
        Assert.False(rig.Body.Object.ActiveSelf);

        // Taking the hat off hides it at once; the body is checked after the next frame has placed
        // it again.
        rig.SetHat(null);
        Assert.False(rig.Hat.Object.ActiveSelf);
        rig.SetSprite(Frame(t, head));
        Assert.True(rig.Body.Object.ActiveSelf);

        // A hat that leaves the head shows both.
        rig.SetHat(straw);
        Assert.True(rig.Body.Object.ActiveSelf);
        Assert.True(rig.Hat.Object.ActiveSelf);
        // Still registers the still loop's frame first and the equip loop's after it, so the
        // suffix 1 means a hat shows its equip picture.
        Assert.Equal("hat-straw-1", rig.Hat.Sprite!.Name);
    }

    [Fact]
    public void Boots_play_the_bare_feet_from_the_start_and_frames_without_anchors_hide_the_parts()
    {
        var (t, rig) = Rigged();
        using var _ = t;
        // TestTextures registers "boots-_" and "armor-_" itself, so a rig with nothing equipped
        // already has pictures to play.
        Assert.All(rig.Boots, b => Assert.Equal("boots-_", b.Switch!.Name));
        Assert.Equal("armor-_-1", rig.Armor!.Sprite!.Name);

        rig.SetBody(t.Definitions.Get(2048));
        // This frame has neither a head nor a body anchor, yet armour and body are shown: it is a
        // frame without any anchor data that hides them.
        rig.SetSprite(Frame(t, Anchor(AnimationComponentType.Boot, 0, 0), Anchor(AnimationComponentType.Boot, 2, 0), Anchor(AnimationComponentType.Weapon, 0, 0)));
        Assert.True(rig.Armor.Object.ActiveSelf);
        Assert.True(rig.Body!.Object.ActiveSelf);
        Assert.Equal([true, true], rig.Boots.Select(b => b.Object.ActiveSelf));

        rig.SetSprite(Frame(t));
        Assert.False(rig.Armor.Object.ActiveSelf);
        Assert.False(rig.Body.Object.ActiveSelf);
        Assert.Equal([false, false], rig.Boots.Select(b => b.Object.ActiveSelf));
        Assert.Equal([false, false], rig.Weapons.Select(w => w.Object.ActiveSelf));

        // A rig drawn whole still places its body on a frame without anchors, and never shows armour.
        rig.DisableRig = true;
        rig.SetSprite(Frame(t));
        Assert.True(rig.Body.Object.ActiveSelf);
        Assert.False(rig.Armor.Object.ActiveSelf);
    }

    /// <summary>
    /// Equipping must be remembered until a frame arrives, so this rig is dressed before the
    /// runtime has stepped once.
    /// </summary>
    [Fact]
    public void Parts_equipped_before_the_first_frame_are_drawn_with_it()
    {
        var t = new LookRuntime();
        using var _ = t;
        t.Add(t.Still("class-warrior"));
        var warrior = t.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        var rig = RigBuilder.AddEntityRig(t.Runtime.Scene.CreateObject("character"));
        rig.SetBody(warrior);
        // Nothing is drawn yet, because the rig has no frame to place the body on.
        Assert.Null(rig.Body!.Sprite);
        var frame = Frame(t, Anchor(AnimationComponentType.Head, 0, 8));
        // The frame has to be registered through a switch here, since the main runner plays it and
        // its picture is checked by name.
        t.Add(new AnimationSwitch("rig-Sword", [new AnimationLoop("still", true, false, -1, AnimationPhase.Still, [frame])]));
        // The warrior was defined above, so the lookup takes the texture branch and the main
        // runner gets "rig-Sword". From here the engine frame delivers the animation frame to the
        // rig, in place of a direct SetSprite call.
        rig.Main!.SetSwitch(t.Definitions.Get(768) is null ? null : Quarn.Client.Core.Libraries.Library.Texture.Get("rig-Sword"));
        t.Frame();
        Assert.Same(frame, rig.Frame);
        // The runner is not in its equipped pose, so the body shows its still loop's picture.
        Assert.Equal("class-warrior-0", rig.Body.Sprite!.Name);
        Assert.Equal("rig-Sword-0", rig.Rig!.Sprite!.Name);
    }
}
