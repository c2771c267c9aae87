/*
 * Compares the manifest's own reader with JsonSerializer on the same bytes. Setup fills a manifest
 * with 5,000 bundles and writes it to memory; each benchmark then reads it back and returns a hash
 * over the bundles.
 */
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.DataStore;
using Quarn.Engine.Platform;

namespace Quarn.Bench.Client;

/// <summary>
/// Reading and hashing a data manifest of 5,000 entries: the manifest's own reader against the platform's
/// serializer over the same document, both building the same entries.
/// </summary>
[MemoryDiagnoser]
public class ManifestBench
{
    /// <summary>
    /// Shared because the serializer caches type metadata in its options; new options per call
    /// would charge the baseline for rebuilding it.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new() { PropertyNameCaseInsensitive = true };
    private readonly ILogger _log = NullLogger.Instance;
    private byte[] _file = [];

    [GlobalSetup]
    public void Setup()
    {
        var manifest = new DataManifest();
        for (int i = 0; i < 5000; i++)
        {
            string key = string.Create(CultureInfo.InvariantCulture, $"content/{i:D5}.bundle.zip").Replace('/', '_');
            // Two 16-digit hex numbers make a 32-digit version, different for each entry. Entry 1
            // gets 000000009e3779b1 followed by 0000000000009e37.
            string version = string.Create(CultureInfo.InvariantCulture, $"{(ulong)i * 2654435761UL:x16}{(ulong)i * 40503UL:x16}");
            manifest.Bundles[key] = new DataManifest.Bundle(key, version, [key + ".sheet.png", key + ".sheet.json"]);
        }
        var buffer = new MemoryStream();
        manifest.Write(buffer);
        _file = buffer.ToArray();
    }

    [Benchmark(Baseline = true)]
    public long SerializerReadAndHash()
    {
        // Starts past the three bytes that Write puts before the JSON, which the serializer would
        // reject. A change to that prefix must be matched here.
        var document = JsonSerializer.Deserialize<Document>(_file.AsSpan(3), s_options)!;
        long hash = 0;
        foreach (var (key, entry) in document.Bundles!)
        {
            // Bundles are built here so that the baseline also pays for them. The sum may wrap,
            // and does not depend on the order of entries.
            hash = unchecked(hash + new DataManifest.Bundle(key, entry.Version!, entry.Files ?? []).VersionValue);
        }
        return hash;
    }

    /// <summary>
    /// Reading moves a stream's position, so each run wraps the same bytes in a new one.
    /// </summary>
    [Benchmark]
    public long ManifestReadAndHash() => DataManifest.Read(new MemoryStream(_file, writable: false), _log).Hash;

    private sealed class Document
    {
        public Dictionary<string, Entry>? Bundles { get; set; }
    }

    private sealed class Entry
    {
        public string? Key { get; set; }

        public string? Version { get; set; }

        public List<string>? Files { get; set; }
    }
}
