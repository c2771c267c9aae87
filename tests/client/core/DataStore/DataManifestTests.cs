/*
 * Pins how a data manifest parses versions, sums them into a hash, and writes and reads its file.
 * Versions are parsed when a Bundle is built, so a bad one throws there, while DataManifest.Read
 * turns a bad document into an empty manifest and two logged errors. The reading tests send text
 * through the local Read helper or build a stream themselves, then look at the bundles and at
 * Errors. ZeroStream stands in for an oversized file and records how much of it was read and
 * whether it was disposed.
 */
using System.Text;
using Quarn.Client.Core.Fixtures;

namespace Quarn.Client.Core.DataStore;

public sealed class DataManifestTests : CoreTestBase
{
    /// <summary>
    /// Fifteen zeros and one more digit make a 16-digit half, so the version rows can be read at a
    /// glance.
    /// </summary>
    private const string Zeros15 = "000000000000000";

    /// <summary>
    /// A version made of two 16-digit halves is read as two hexadecimal numbers and added with
    /// wrap-around: all f is -1, so -1 + 1 = 0. A half that is not hexadecimal counts as 0, and
    /// spaces around the digits are accepted, so a and b give 10 + 11 = 21. Short versions are
    /// signed decimal numbers.
    /// </summary>
    public static TheoryData<string, long> Versions => new()
    {
        { Zeros15 + "1" + Zeros15 + "2", 3 },
        { "ffffffffffffffff" + Zeros15 + "1", 0 },
        { "FFFFFFFFFFFFFFFF" + "FFFFFFFFFFFFFFFF", -2 },
        { "g00000000000000f" + Zeros15 + "2", 2 },
        { " 00000000000000a" + "00000000000000b ", 21 },
        { "-5", -5 },
        { " +42 ", 42 },
        { "9223372036854775807", long.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Version_values(string version, long expected) =>
        Assert.Equal(expected, new DataManifest.Bundle("k", version, []).VersionValue);

    /// <summary>
    /// Assert.Throws wants the exact type, so 9223372036854775808, one above the largest long, must
    /// also end as a FormatException and not as an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("9223372036854775808")]
    [InlineData("0x10")]
    [InlineData("1.5")]
    public void A_version_that_is_no_number_fails_construction(string version) =>
        Assert.Throws<FormatException>(() => new DataManifest.Bundle("k", version, []));

    [Fact]
    public void Hash_sums_the_versions_with_wrap_around()
    {
        var manifest = new DataManifest();
        Assert.Equal(0, manifest.Hash);
        manifest.Bundles["a"] = new DataManifest.Bundle("a", "9223372036854775807", []);
        manifest.Bundles["b"] = new DataManifest.Bundle("b", "2", []);
        manifest.Bundles["c"] = new DataManifest.Bundle("c", Zeros15 + "1" + Zeros15 + "2", []);
        // The largest long plus 2 wraps to the smallest plus 1, and the third bundle adds 1 + 2 =
        // 3.
        Assert.Equal(long.MinValue + 1 + 3, manifest.Hash);
        // Assigning null must leave an empty collection behind, so readers of Bundles need no null
        // check.
        manifest.Bundles = null!;
        Assert.Empty(manifest.Bundles);
    }

    /// <summary>
    /// The text is compared character by character, so member order and the absence of spaces
    /// count. The "+" and "é" must appear as they are, not as JSON escapes, and VersionValue is not
    /// written.
    /// </summary>
    [Fact]
    public void The_file_is_a_byte_order_mark_and_compact_json()
    {
        var manifest = new DataManifest();
        manifest.Bundles["maps.json"] = new DataManifest.Bundle("maps.json", "7", ["maps.json"]);
        manifest.Bundles["x.bundle.zip"] = new DataManifest.Bundle("x.bundle.zip", "-1", ["x.bundle.zip.a+b.png", "x.bundle.zip.é"]);
        var stream = new MemoryStream();
        manifest.Write(stream);
        Assert.True(stream.CanWrite, "Write leaves the stream open");
        byte[] bytes = stream.ToArray();
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal(
            """{"Bundles":{"maps.json":{"Key":"maps.json","Version":"7","Files":["maps.json"]},"x.bundle.zip":{"Key":"x.bundle.zip","Version":"-1","Files":["x.bundle.zip.a+b.png","x.bundle.zip.é"]}}}""",
            Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));

        var back = DataManifest.Read(new MemoryStream(bytes));
        Assert.Equal(manifest.Hash, back.Hash);
        Assert.Equal(manifest.Bundles.Keys, back.Bundles.Keys);
        foreach (var (key, entry) in manifest.Bundles)
        {
            Assert.Equal((entry.Key, entry.Version, entry.VersionValue), (back.Bundles[key].Key, back.Bundles[key].Version, back.Bundles[key].VersionValue));
            Assert.Equal(entry.Files, back.Bundles[key].Files);
        }
        Assert.Empty(Errors);
    }

    /// <summary>
    /// A missing or null Bundles and unknown members are ordinary input: they give an empty
    /// manifest and, unlike a broken document, log nothing.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"Bundles":null}""")]
    [InlineData("""{"Bundles":{}, "Other": [1, {"a": 2}]}""")]
    public void Documents_without_entries_read_as_empty(string text)
    {
        Assert.Empty(Read(text).Bundles);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The stored VersionValue of 99 must lose to the 12 parsed from the version text, so a file
    /// cannot carry a number that disagrees with its version. The text itself keeps its spaces.
    /// </summary>
    [Fact]
    public void Member_names_match_without_regard_to_case_and_versions_are_recomputed()
    {
        var manifest = Read("""{"bundles":{"a":{"KEY":"a","version":" 12 ","fIlEs":["a"],"VersionValue":99,"extra":{"x":[1]}}}}""");
        var entry = Assert.Single(manifest.Bundles.Values);
        Assert.Equal(("a", " 12 ", 12L), (entry.Key, entry.Version, entry.VersionValue));
        Assert.Equal(["a"], entry.Files);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_entry_without_files_reads_with_none()
    {
        var entry = Assert.Single(Read("""{"Bundles":{"a":{"Key":"a","Version":"1","Files":null}}}""").Bundles.Values);
        Assert.Empty(entry.Files);
    }

    /// <summary>
    /// The second parameter only labels the row.
    /// </summary>
    [Theory]
    [InlineData(true, "utf-16le")]
    [InlineData(false, "utf-16be")]
    public void A_utf16_byte_order_mark_selects_that_encoding(bool littleEndian, string _)
    {
        // The constructor's first argument asks for big-endian, hence the negation.
        var encoding = new UnicodeEncoding(!littleEndian, byteOrderMark: true);
        byte[] bytes = [.. encoding.GetPreamble(), .. encoding.GetBytes("""{"Bundles":{"ü":{"Key":"ü","Version":"4","Files":[]}}}""")];
        var manifest = DataManifest.Read(new MemoryStream(bytes));
        Assert.Equal(4, manifest.Hash);
        Assert.True(manifest.Bundles.ContainsKey("ü"));
    }

    /// <summary>
    /// The last rows before the trailing text are sound JSON and fail on their names: a key or file
    /// that climbs, is absolute or holds a NUL makes the manifest unreadable, because these names
    /// later become paths on disk.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { "missing version", """{"Bundles":{"a":{"Key":"a","Files":["a"]}}}""" },
        { "null version", """{"Bundles":{"a":{"Key":"a","Version":null}}}""" },
        { "letters version", """{"Bundles":{"a":{"Key":"a","Version":"abc"}}}""" },
        { "truncated", """{"Bundles":{"a":{"Key":"a","Version":"1","Fil""" },
        { "not json", "this is not a manifest" },
        { "null document", "null" },
        { "array document", "[]" },
        { "bundles not an object", """{"Bundles":[1,2]}""" },
        { "version not a string", """{"Bundles":{"a":{"Version":5}}}""" },
        { "climbing file", """{"Bundles":{"a":{"Version":"1","Files":["../../x"]}}}""" },
        { "absolute file", """{"Bundles":{"a":{"Version":"1","Files":["/etc/passwd"]}}}""" },
        { "climbing key", """{"Bundles":{"..":{"Version":"1","Files":[]}}}""" },
        { "NUL in file", """{"Bundles":{"a":{"Version":"1","Files":["a\u0000b"]}}}""" },
        { "trailing text", """{"Bundles":{}} {}""" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void An_unreadable_manifest_is_empty_and_logs_two_errors(string why, string text)
    {
        var manifest = Read(text);
        Assert.True(manifest.Bundles.Count == 0, why);
        // The first entry is the fixed headline and the second carries the cause; the copy keeps
        // both at hand for the count and the index.
        var errors = Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal("An error occurred while reading data manifest", errors[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_manifest_over_16_mi_b_is_refused_without_reading_it_whole(bool seekable)
    {
        // The stream is one byte over the limit of 16 × 1024 × 1024 = 16777216, the smallest size
        // that must be refused.
        var stream = new ZeroStream(DataManifest.MaxFileBytes + 1L, seekable);
        Assert.Empty(DataManifest.Read(stream).Bundles);
        Assert.Equal(2, Errors.Count());
        Assert.Contains("16777216", Errors.Last(), StringComparison.Ordinal);
        Assert.True(stream.Disposed);
        // A seekable stream reveals its length and is refused with nothing read. Otherwise the
        // reader may go one byte past the limit, which is what it takes to learn that the stream
        // is too long.
        Assert.True(seekable ? stream.BytesRead == 0 : stream.BytesRead <= DataManifest.MaxFileBytes + 1L);
    }

    private static DataManifest Read(string text) => DataManifest.Read(new MemoryStream(Encoding.UTF8.GetBytes(text)));

    /// <summary>A stream of spaces of a given length, seekable or not, that counts what was read.</summary>
    private sealed class ZeroStream(long length, bool seekable) : Stream
    {
        private long _position;

        public long BytesRead { get; private set; }

        public bool Disposed { get; private set; }

        public override bool CanRead => true;

        public override bool CanSeek => seekable;

        public override bool CanWrite => false;

        /// <summary>
        /// Throws when not seekable, as streams of unknown length do, so a reader has to count the
        /// bytes itself.
        /// </summary>
        public override long Length => seekable ? length : throw new NotSupportedException();

        public override long Position
        {
            get => _position;
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// Bytes are made on demand, so the oversized file never exists in memory as a whole. At
        /// the end the remaining length is 0, so n is 0, which tells the reader to stop.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = (int)Math.Min(count, length - _position);
            buffer.AsSpan(offset, n).Fill((byte)' ');
            _position += n;
            BytesRead += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Recorded so the test can show that the manifest reader closes its stream even when
            // it refuses the content.
            Disposed = true;
            base.Dispose(disposing);
        }
    }
}
