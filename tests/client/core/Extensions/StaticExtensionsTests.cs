/*
 * Checks how a colour type is looked up in the current context's colour library, with white as the
 * answer while no library is set. Dispose takes the library out again, because the context
 * outlives the test.
 */
using System.Numerics;
using Quarn.Client.Core.Libraries;
using Quarn.Model.Enums;

namespace Quarn.Client.Core.Extensions;

public sealed class StaticExtensionsTests : IDisposable
{
    public void Dispose() => ClientContext.Current.Libraries.Color = null;

    [Fact]
    public void A_colour_type_gives_the_loaded_libraries_colour_and_white_before_one_is_loaded()
    {
        ClientContext.Current.Libraries.Color = null;
        Assert.Equal(ColorLibrary.White, ColorType.Red.GetColor());

        var red = new Vector4(0.9f, 0.1f, 0.1f, 1f);
        var laterRed = new Vector4(0.8f, 0f, 0f, 1f);
        var green = new Vector4(0.1f, 0.8f, 0.2f, 0.5f);
        // Red is listed twice to show that the later entry wins.
        ClientContext.Current.Libraries.Color = new ColorLibrary { ServerColors = [new(ColorType.Red, red), new(ColorType.Green, green), new(ColorType.Red, laterRed)] };
        Library.Color!.Load();

        Assert.Equal(laterRed, ColorType.Red.GetColor());
        Assert.Equal(green, ColorType.Green.GetColor());
        // A type the library lists no colour for has the table's empty entry, not white.
        Assert.Equal(Vector4.Zero, ColorType.Blue.GetColor());
        // 200 lies past the end of the table, and that gives white.
        Assert.Equal(ColorLibrary.White, ((ColorType)200).GetColor());
    }
}
