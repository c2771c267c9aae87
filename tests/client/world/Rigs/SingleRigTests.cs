/*
 * Checks the two simplest rigs, which show one frame on one target: SpriteRig on a sprite renderer
 * in the world, ImageRig on a UI image. Each test registers its frame in a switch before
 * SetSprite, because the picture is found through the texture library. The sprite test also sets
 * the context's material library and has to clear it again.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.UI;
using Quarn.Client.Core;
using Quarn.Client.WorldView.Fixtures;

namespace Quarn.Client.WorldView.Rigs;

[Collection(LibraryState.Name)]
public sealed class SingleRigTests
{
    [Fact]
    public void A_sprite_rig_shows_frames_and_lies_flat_under_the_standing_objects()
    {
        using var t = new LookRuntime();
        var standing = new Material(null, "object");
        var flat = new Material(null, "flat");
        var ground = new Material(null, "3d ground");
        // Three distinct materials let the test tell by reference which one the rig picked for
        // each mix of flat and 3d.
        OwnContext.Get().Libraries.Material = new MaterialLibrary { ObjectMaterial = standing, ObjectFlatMaterial = flat, Map3dGroundMaterial = ground };
        try
        {
            var obj = t.Runtime.Scene.CreateObject("piece");
            RigBuilder.AddSpriteRig(obj);
            var rig = obj.Get<SpriteRig>()!;
            var frame = t.NextFrame();
            t.Add(new Model.Files.Animation.AnimationSwitch("env-x", [new Model.Files.Animation.AnimationLoop("still", true, false, -1, Model.Files.Animation.AnimationPhase.Still, [frame])]));
            rig.SetSprite(frame);
            rig.SetFlipped(true);
            rig.SetLayer(7);
            rig.SetColor(new Vector4(1, 0, 0, 0.5f));
            var r = rig.SpriteRenderer!;
            Assert.Equal("env-x-0", r.Sprite!.Name);
            Assert.True(r.FlipX);
            Assert.Equal(7, r.SortingOrder);
            // Half opacity is 127.5 of 255 and rounds up to 128.
            Assert.Equal(new Rgba(255, 0, 0, 128), r.Color);

            rig.SetFlat(true);
            // Lying flat replaces the layer 7 set above with -1 on the shadow layer, so the piece
            // is drawn under standing objects.
            Assert.Equal((-1, SpriteRig.ShadowLayer), (r.SortingOrder, r.SortingLayer));
            Assert.Same(flat, r.Material);
            rig.Set3d(true);
            // The 3d ground material applies while the rig is both flat and 3d.
            Assert.Same(ground, r.Material);
            rig.SetFlat(false);
            // Standing up again gives order 0, not the earlier 7, so a caller that needs its layer
            // must set it again. The object material returns although 3d is still on.
            Assert.Equal((0, SpriteRig.EntitiesLayer), (r.SortingOrder, r.SortingLayer));
            Assert.Same(standing, r.Material);
        }
        finally
        {
            // The context outlives the rig, so the materials are removed even when an assertion
            // fails.
            OwnContext.Get().Libraries.Material = null;
        }
    }

    [Fact]
    public void An_image_rig_takes_the_frame_at_its_pixel_size_and_ignores_facing()
    {
        using var t = new LookRuntime();
        var obj = t.Runtime.Scene.CreateObject("portrait");
        obj.Add<Image>();
        var rig = obj.Add<ImageRig>();
        var frame = new Model.Files.Animation.AnimationFrame(0, 0, 12, 20, 6, 0, 100, null);
        t.Add(new Model.Files.Animation.AnimationSwitch("big", [new Model.Files.Animation.AnimationLoop("still", true, false, -1, Model.Files.Animation.AnimationPhase.Still, [frame])]));
        rig.SetSprite(frame);
        rig.SetFlipped(true);
        rig.SetColor(new Vector4(0, 1, 0, 1));
        Assert.Equal("big-0", rig.Image!.Sprite!.Name);
        // The size comes from the frame's 12 by 20 pixels, and the flip in between leaves it
        // unchanged.
        Assert.Equal(new Vector2(12, 20), rig.Image.Rect.SizeDelta);
        Assert.Equal(new Rgba(0, 255, 0), rig.Image.Color);
    }
}
