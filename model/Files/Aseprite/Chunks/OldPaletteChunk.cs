/*
 * Reads the older palette form, a counted list of packets that each hold a skip value and a run of
 * RGB colours.
 */
using Quarn.Model.Files.Aseprite.Pixels;

namespace Quarn.Model.Files.Aseprite.Chunks;

/// <summary>One run of an old palette: entries to skip, then colours.</summary>
public sealed class Packet
{
    public byte EntriesToSkip { get; set; }

    public PixelRGBA[] Colors { get; set; } = [];
}

public sealed class OldPaletteChunk : Chunk
{
    public Packet[] Packets { get; set; } = [];

    public override void ReadData(Reader reader)
    {
        ushort count = reader.Word();
        // A packet takes at least 2 bytes, its skip value and its colour count.
        reader.RequireEntries(count, 2);
        Packets = new Packet[count];
        for (int i = 0; i < Packets.Length; i++)
        {
            var packet = new Packet { EntriesToSkip = reader.Byte() };
            byte stored = reader.Byte();
            // A byte cannot hold 256, so a stored 0 stands for 256 colours, which then take 768
            // bytes.
            int colors = stored == 0 ? 256 : stored;
            reader.RequireEntries(colors, 3);
            packet.Colors = new PixelRGBA[colors];
            for (int c = 0; c < colors; c++)
            {
                byte r = reader.Byte();
                byte g = reader.Byte();
                byte b = reader.Byte();
                // The file stores no alpha here, so each colour is made opaque.
                packet.Colors[c] = new PixelRGBA(r, g, b, 255);
            }

            Packets[i] = packet;
        }
    }
}
