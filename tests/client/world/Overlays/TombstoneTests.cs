/*
 * Checks what a Tombstone draws once Setup has given it a definition and an opacity. The textures
 * and definitions go in first, then a frame runs before the runner and renderer are read. A second
 * tombstone, whose definition names no textures, shows that opacity still reaches the renderer
 * without an animation.
 */
using Quarn.Client.WorldView.Fixtures;
using Quarn.Client.WorldView.Rigs;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Overlays;

[Collection(LibraryState.Name)]
public sealed class TombstoneTests
{
    [Fact]
    public void A_tombstone_plays_its_definitions_first_animation_at_the_given_opacity_and_one_without_textures_plays_none()
    {
        using var t = new LookRuntime();
        var stone = t.Add(t.Still("tomb-stone", equipFrames: 2));
        var grave = t.Define("""{"class": "object", "Type": 900, "Name": "Grave", "Textures": ["tomb-stone", "tomb-other"]}""");
        var bare = t.Define("""{"class": "object", "Type": 901, "Name": "Bare"}""");
        var target = t.Runtime.Scene.CreateObject("body").Add<TestMapObject>();
        var tombstone = t.Runtime.Scene.CreateObject("tombstone").Add<Tombstone>();

        tombstone.Setup(target, grave, 0.5f);
        t.Frame();
        var renderer = tombstone.Object.Get<SpriteRenderer>()!;
        Assert.Same(stone, tombstone.Runner.Switch);
        Assert.NotNull(renderer.Sprite);
        // Opacity becomes an alpha byte by rounding: 0.5 * 255 = 127.5 gives 128.
        Assert.Equal(128, renderer.Color.A);
        Assert.Equal((ushort)900, tombstone.TombstoneType);

        // Takes effect without another frame: 63.75 rounds to 64.
        tombstone.Opacity = 0.25f;
        Assert.Equal(64, renderer.Color.A);

        var plain = t.Runtime.Scene.CreateObject("plain").Add<Tombstone>();
        plain.Setup(target, bare, 1);
        t.Frame();
        Assert.Null(plain.Runner.Switch);
        Assert.Equal(255, plain.Object.Get<SpriteRenderer>()!.Color.A);
    }
}
