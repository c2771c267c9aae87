/*
 * Measures one frame of 1,000 tweens and 1,000 animation runners against array loops that stand in
 * for the same arithmetic. Setup runs two frames of a runtime that does not render, with a
 * hand-moved clock, then attaches the tween system and starts the tweens, and only then builds the
 * scene objects. TweensAndRunners drives the tween instance and the runners directly, without
 * running a whole runtime frame. The benchmarks share _sink, which the easing results are added to
 * and which they return, so the work cannot be dropped as unused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Tweens;
using Quarn.Engine;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Model.Files.Animation;

namespace Quarn.Bench.Client;

/// <summary>
/// One frame of motion: 1,000 running tweens and 1,000 animation runners updated, against plain loops doing the
/// same arithmetic over arrays. None may allocate.
/// </summary>
[MemoryDiagnoser]
public class MotionBench
{
    private const int Count = 1_000;
    private const float Delta = 1f / 60;
    private Runtime _runtime = null!;
    private ManualClock _clock = null!;
    private AnimateInstance _tweens = null!;
    private AnimationRunner[] _runners = null!;
    private SceneObject[] _objects = null!;
    private float[] _tweenTime = null!;
    private float[] _frameTime = null!;
    private int[] _frameIndex = null!;
    private float _sink;
    private int _step;

    /// <summary>
    /// Takes what a runner shows at almost no cost: the last frame is kept in a field and the other
    /// calls do nothing, so drawing work stays out of the measurement.
    /// </summary>
    private sealed class QuietRig : Behavior, IAnimatedObject
    {
        public AnimationFrame? Shown;

        public void SetSprite(AnimationFrame frame) => Shown = frame;

        public void SetFlipped(bool flipped)
        {
        }

        public void SetColor(Vector4 color)
        {
        }

        public void SetLayer(int layer)
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _runtime = new Runtime(new RuntimeOptions { Clock = _clock, Log = NullLoggerFactory.Instance });
        _runtime.RenderEnabled = false;
        _runtime.RunFrame();
        // The clock moves by one sixtieth of a second between the two frames. The benchmarks never
        // move it again.
        _clock.Advance(Delta);
        _runtime.RunFrame();
        Animate.Attach(_runtime);
        Animate.Init();
        _tweens = Animate.Instance!;
        // One delegate serves all the tweens, so starting them does not create a closure for each.
        Action<float> step = s => _sink += s;
        for (int i = 0; i < Count; i++)
        {
            // Long enough never to end while the benchmark runs.
            Animate.Duration(1e9f, step).Ease((EasingType)(i % 25)).Play();
        }
        // A first pass here keeps the work of newly started tweens out of the measured calls.
        _tweens.RunFrame();

        static AnimationLoop Loop(AnimationPhase phase) =>
            new(phase.ToString(), false, false, -1, phase, [.. Enumerable.Range(0, 4).Select(i => new AnimationFrame(i * 8, 0, 8, 8, 4, 0, 30, null))]);
        // All the runners share this one switch. Its loops hold four frames each, which the
        // baseline mirrors with its modulo 4.
        var sw = new AnimationSwitch("bench", [Loop(AnimationPhase.Still), Loop(AnimationPhase.Running)]);
        _runners = new AnimationRunner[Count];
        _objects = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            _objects[i] = _runtime.Scene.CreateObject("e");
            _objects[i].Add<QuietRig>();
            _runners[i] = _objects[i].Add<AnimationRunner>();
            _runners[i].StateEnabled = true;
            _runners[i].SpeedEnabled = true;
            _runners[i].SetSwitch(sw);
        }
        _tweenTime = new float[Count];
        _frameTime = new float[Count];
        _frameIndex = new int[Count];
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoops()
    {
        for (int i = 0; i < Count; i++)
        {
            _tweenTime[i] += Delta;
            float p = Math.Clamp(_tweenTime[i] / 1e9f, 0f, 1f);
            _sink += Easing.Function((EasingType)(i % 25), p);
        }
        _step++;
        for (int i = 0; i < Count; i++)
        {
            _frameTime[i] -= Delta;
            while (_frameTime[i] < 0f)
            {
                // The index wraps from 3 back to 0. The time is set to 0.075 s, not added to, so
                // the loop body runs at most once per call; at 1/60 s a call, the frame changes on
                // every fifth call.
                _frameIndex[i] = (_frameIndex[i] + 1) % 4;
                _frameTime[i] = 0.03f / 0.4f;
            }
        }
        return _sink;
    }

    [Benchmark]
    public float TweensAndRunners()
    {
        _tweens.RunFrame();
        _step++;
        for (int i = 0; i < Count; i++)
        {
            // Objects with i % 3 == 0 stay at x = 0 while the others move on each step. For i = 2,
            // x climbs by 0.02 to 0.12 and drops back to 0 when _step reaches a multiple of 7.
            _objects[i].LocalPosition = new Vector3((_step % 7) * 0.01f * (i % 3), 0, 0);
            _runners[i].UpdateAnimation();
        }
        return _sink;
    }
}
