using Quarn.Model.Files.Aseprite;

namespace Quarn.Model.Files;

/// <summary>
/// A sprite file in the Aseprite format, read whole by the constructor: the header and every frame with
/// its chunks. The stream is left open, positioned after the last chunk read.
/// </summary>
public sealed class AsepriteFile
{
    public AsepriteFile(Stream stream)
    {
        using var reader = new Reader(stream);
        Header = new Header();
        Header.ReadData(reader);
        reader.Header = Header;

        // Every frame takes at least its 16 header bytes.
        reader.RequireEntries(Header.Frames, Frame.HeaderLength);
        Frames = new Frame[Header.Frames];
        for (int i = 0; i < Frames.Length; i++)
        {
            Frames[i] = new Frame();
            Frames[i].ReadData(reader);
        }
    }

    public Header Header { get; }

    public Frame[] Frames { get; }
}
