/*
 * Reads optional text and an optional colour, each present in the file only if its flag is set.
 */
using Quarn.Model.Files.Aseprite.Enum;
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>Text and colour attached to the chunk read just before it.</summary>
public sealed class UserDataChunk : Chunk
{
    public UserDataFlags Flags { get; set; }

    public string? Text { get; set; }

    public PixelRGBA? Color { get; set; }

    public override void ReadData(Reader reader)
    {
        Flags = (UserDataFlags)reader.Dword();
        if ((Flags & UserDataFlags.HasText) != 0)
        {
            Text = reader.String();
        }

        // The colour follows the text, so this test must stay second; without its flag a property
        // stays null.
        if ((Flags & UserDataFlags.HasColor) != 0)
        {
            Color = reader.PixelRGBA();
        }
    }
}
