/*
 * Measures AES over 10 MB in two categories, encryption and decryption, each with its own platform
 * baseline. The provider is measured in two shapes: pushing from an input stream to an output
 * stream, and handing back a reader that is drained by CopyTo. All output goes to Stream.Null, so
 * storage costs nothing. The benchmarks share the _plain and _cipher streams, so they rewind
 * before reading and must not close them. ThroughputColumn turns the mean times into MB/s for the
 * results table.
 */
using System.Globalization;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Brindlecraft.Common.Providers;

namespace Quarn.Bench.Common;

/// <summary>
/// AES stream encryption and decryption of 10 MB through the crypto provider, against the platform's
/// CryptoStream doing the same work. Memory per operation should stay flat (a few buffers, not the data).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ThroughputConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AesBench
{
    /// <summary>
    /// The plain size, used both to make the data and by the throughput column, so the two cannot
    /// drift apart.
    /// </summary>
    public const int Bytes = 10 * 1024 * 1024;

    private readonly CryptoProvider _crypto = new();
    /// <summary>
    /// The bytes 1 to 32; a key of 32 bytes selects AES-256.
    /// </summary>
    private readonly byte[] _key = [.. Enumerable.Range(1, 32).Select(i => (byte)i)];
    private MemoryStream _plain = null!;
    private MemoryStream _cipher = null!;

    [GlobalSetup]
    public void Setup()
    {
        byte[] data = new byte[Bytes];
        // The fixed seed gives the same data in every run.
        new Random(7).NextBytes(data);
        _plain = new MemoryStream(data, writable: false);
        // The provider's own output is the input of all the decrypting benchmarks, the platform's
        // included.
        _cipher = new MemoryStream(_crypto.EncryptAes(_key, data), writable: false);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encrypt")]
    public void PlatformEncrypt()
    {
        // The previous call left the stream at its end; without the rewind there would be nothing
        // left to encrypt.
        _plain.Position = 0;
        using var aes = Aes.Create();
        aes.Key = _key;
        // Writes the IV first, as the provider's format does, so both sides produce the same
        // layout.
        Stream.Null.Write(aes.IV);
        // Being declared last, the writer is disposed first, and that is when the final padded
        // block is written, while the Aes object is still alive.
        using var writer = new CryptoStream(Stream.Null, aes.CreateEncryptor(), CryptoStreamMode.Write, leaveOpen: true);
        _plain.CopyTo(writer);
    }

    [Benchmark]
    [BenchmarkCategory("Encrypt")]
    public void EncryptStream()
    {
        _plain.Position = 0;
        _crypto.EncryptAes(_key, _plain, Stream.Null);
    }

    // The IV leads the data; the rest goes through the platform's decrypting writer.
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decrypt")]
    public void PlatformDecrypt()
    {
        _cipher.Position = 0;
        // The IV is one AES block, 16 bytes. Reading it moves the stream on, so the copy below
        // starts at the encrypted data.
        byte[] iv = new byte[16];
        _cipher.ReadExactly(iv);
        using var aes = Aes.Create();
        aes.Key = _key;
        aes.IV = iv;
        // Mode and padding stay at the platform's defaults, CBC and PKCS7, so this works only as
        // long as the provider encrypts with the same ones.
        using var writer = new CryptoStream(Stream.Null, aes.CreateDecryptor(), CryptoStreamMode.Write, leaveOpen: true);
        _cipher.CopyTo(writer);
    }

    [Benchmark]
    [BenchmarkCategory("Decrypt")]
    public void DecryptStream()
    {
        _cipher.Position = 0;
        _crypto.DecryptAes(_key, _cipher, Stream.Null);
    }

    [Benchmark]
    [BenchmarkCategory("Encrypt")]
    public void EncryptingReader()
    {
        _plain.Position = 0;
        using Stream reader = _crypto.GetEncryptAesStream(_key, new NonClosing(_plain));
        // Encryption happens as CopyTo pulls from the reader. Disposing the reader may close its
        // source, which is why the shared stream is wrapped.
        reader.CopyTo(Stream.Null);
    }

    [Benchmark]
    [BenchmarkCategory("Decrypt")]
    public void DecryptingReader()
    {
        _cipher.Position = 0;
        using Stream reader = _crypto.GetDecryptAesStream(_key, new NonClosing(_cipher));
        reader.CopyTo(Stream.Null);
    }

    /// <summary>Keeps the shared input open when a reader closes what it reads.</summary>
    private sealed class NonClosing(Stream inner) : Stream
    {
        /// <summary>
        /// The wrapper does not override Dispose, so closing it never reaches the inner stream and
        /// the next call can rewind that stream.
        /// </summary>
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        /// <summary>
        /// Without this override the base class would go through a rented array and an extra copy,
        /// which would be charged to the provider.
        /// </summary>
        public override int Read(Span<byte> buffer) => inner.Read(buffer);

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private sealed class ThroughputConfig : ManualConfig
    {
        public ThroughputConfig() => AddColumn(new ThroughputColumn());
    }

    /// <summary>Megabytes (2^20 bytes) processed per second, from the mean time.</summary>
    private sealed class ThroughputColumn : IColumn
    {
        public string Id => nameof(ThroughputColumn);

        public string ColumnName => "MB/s";

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => 0;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => "Megabytes (2^20 bytes) processed per second";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The mean is null when the case has no report or no statistics, for example after a
            // failed run. The test below turns null and zero into "NA" and so avoids a division by
            // zero.
            double? meanNs = summary[benchmarkCase]?.ResultStatistics?.Mean;
            // A mean of 5,000,000 ns is 0.005 s, and 10 MB in that time gives "2000".
            return meanNs is > 0
                ? (Bytes / (1024.0 * 1024.0) / (meanNs.Value / 1e9)).ToString("F0", CultureInfo.InvariantCulture)
                : "NA";
        }

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    }
}
