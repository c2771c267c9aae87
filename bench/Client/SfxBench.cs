/*
 * Measures what eight short sound effects add to a frame of the game scene. Both benchmarks run
 * the same runtime and clock, so the controller, its listener and the loaded clip are present in
 * the baseline too, and only the Play and Stop calls differ. The sound is built in memory by Wav,
 * so no audio file is needed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarn.Bench.App;
using Quarn.Client.Core;
using Quarn.Client.Core.Sfx;
using Quarn.Engine;
using Quarn.Engine.Timing;

namespace Quarn.Bench.Client;

/// <summary>
/// A busy fight's sound traffic: each frame eight positional effects start and stop, in a frame of the headless
/// game scene, against the same game frame without effects: the ratio is what the effects add to a real frame.
/// Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SfxBench
{
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    /// <summary>
    /// The process id keeps benchmark processes that run at the same time in separate folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quarn-bench-sfx-" + Environment.ProcessId);
    private SfxController _sfx = null!;
    private SfxClip _clip = null!;
    private readonly SfxPlayId[] _ids = new SfxPlayId[8];

    [GlobalSetup]
    public void Setup()
    {
        BenchGameScene.UseContext(_root);
        (_runtime, _clock) = BenchGameScene.Make();
        _sfx = _runtime.Scene.CreateObject("sfx").Add<SfxController>();
        _sfx.Listener = _runtime.Scene.CreateObject("ears");
        var audio = _runtime.Audio.LoadClip("hit", Wav(), "wav");
        // The limit of 10 lies above the eight plays that a frame starts.
        _clip = new SfxClip { Label = "hit", Clips = [audio, audio], Falloff = true, MaxConcurrent = 10 };
        SfxFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The shared context lets go of the runtime before it is disposed, so nothing can reach a
        // dead one through it.
        ClientContext.Current.Runtime = null;
        _runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long GameFrame() => BenchRuntime.Frame(_runtime, _clock);

    [Benchmark]
    public long SfxFrame()
    {
        for (int i = 0; i < _ids.Length; i++)
        {
            _ids[i] = _sfx.Play(_clip, new Vector2(i + 1, i), 0.5f);
        }
        _clock.Advance(1.0 / 60);
        _runtime.RunFrame();
        for (int i = 0; i < _ids.Length; i++)
        {
            _sfx.Stop(_ids[i]);
        }
        return _runtime.Time.FrameCount;
    }

    /// <summary>
    /// Builds a WAV of one second of silence: mono, 16 bits, 1,000 samples a second. The number
    /// types matter, since BinaryWriter writes an int as four bytes and a short as two, and the
    /// header needs exactly those widths.
    /// </summary>
    private static byte[] Wav()
    {
        const int Samples = 1000;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // The RIFF size leaves out the first 8 bytes: 36 bytes of header plus 2,000 of samples
        // gives 2,036, in an array of 2,044.
        w.Write(36 + (Samples * 2));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(1000);
        w.Write(2000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(Samples * 2);
        w.Write(new byte[Samples * 2]);
        return ms.ToArray();
    }
}
