using System.Buffers.Binary;
using Quarn.Engine.Text;

namespace Quarn.Engine.Tests.Rendering;

public sealed class FontFileTests
{
    /// <summary>A table directory with one "hhea" record at <paramref name="offset"/>, then a header there when it fits.</summary>
    private static byte[] FontWith(uint offset, short ascent = 800, short descent = -200)
    {
        byte[] file = new byte[12 + 16 + 36];
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), 1);
        "hhea"u8.CopyTo(file.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12 + 8), offset);
        if (offset + 10 <= file.Length)
        {
            BinaryPrimitives.WriteInt16BigEndian(file.AsSpan((int)offset + 4), ascent);
            BinaryPrimitives.WriteInt16BigEndian(file.AsSpan((int)offset + 6), descent);
        }
        return file;
    }

    [Fact]
    public void VerticalMetrics_ComeFromTheHorizontalHeader()
    {
        var (ascent, descent, gap) = Font.ReadVerticalMetrics(FontWith(28, 700, -300), 20);
        Assert.Equal((14f, 6f, 0f), (ascent, descent, gap));
    }

    [Theory]
    [InlineData(0x7FFFFFFAu)]
    [InlineData(0x7FFFFFFFu)]
    [InlineData(0xFFFFFFF0u)]
    [InlineData(60u)]
    public void VerticalMetrics_WithAHeaderOffsetPastTheFile_FallBackToDefaults(uint offset)
    {
        // An offset near 2 GiB used to wrap the bounds check and throw.
        var (ascent, descent, gap) = Font.ReadVerticalMetrics(FontWith(offset, 700, -300), 20);
        Assert.Equal((16f, 4f, 0f), (ascent, descent, gap));
    }
}
