/*
 * Checks that a CursorSetter applies the cursor option when added, follows later changes and stops
 * once destroyed. The test puts its own runtime and a library of two cursors into the client
 * context, then reads the result from the runtime's graphics.
 */
using System.Numerics;
using Quarn.Client.Core.Fixtures;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Engine.Rendering;
using Quarn.Testing;

namespace Quarn.Client.Core.Utilities;

public sealed class CursorSetterTests : CoreTestBase
{
    [Fact]
    public void Cursor_option_picks_the_cursor_and_a_stored_value_out_of_range_is_clamped()
    {
        using var core = new HeadlessRuntime();
        ClientContext.Current.Runtime = core.Runtime;
        var g = core.Runtime.Graphics;
        var a = g.CreateTexture(2, 2, TextureFormat.Rgba32, new byte[16], "a");
        var b = g.CreateTexture(2, 2, TextureFormat.Rgba32, new byte[16], "b");
        var previous = Library.Cursor;
        ClientContext.Current.Libraries.Cursor = new CursorLibrary { Cursors = [new(a, Vector2.Zero), new(b, new Vector2(1, 1))] };
        try
        {
            Options.GetOption(OptionType.Cursor).Set(0);
            var setter = core.Runtime.Scene.CreateObject("cursor").Add<CursorSetter>();
            Assert.Same(a, g.Cursor.Texture);
            // With two cursors, 9 is clamped to index 1, the last one.
            Options.GetOption(OptionType.Cursor).Set(9);
            Assert.Same(b, g.Cursor.Texture);
            Assert.Equal(new Vector2(1, 1), g.Cursor.Hotspot);
            setter.DestroyNow();
            // The destroyed setter must no longer listen, so the second cursor stays.
            Options.GetOption(OptionType.Cursor).Set(0);
            Assert.Same(b, g.Cursor.Texture);
        }
        finally
        {
            // Put back even when a check fails, so that later code does not find this test's
            // textures.
            ClientContext.Current.Libraries.Cursor = previous;
            ClientContext.Current.Runtime = null;
        }
    }
}
