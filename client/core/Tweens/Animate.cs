using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Tweens;

/// <summary>
/// Makes, combines and plays tweens. Factories read their start value when they are called, not when the task
/// first runs. One runner per client context, made on first use on an object kept across scene loads, advances
/// every playing task by the engine's game-time frame delta.
/// </summary>
public static class Animate
{
    /// <summary>Name of the object that carries the runner.</summary>
    public const string RunnerObjectName = "_animateInternal";

    private static TweenState State => ClientContext.Current.Tweens;

    /// <summary>The current context's runner, when one was made.</summary>
    public static AnimateInstance? Instance => State.Runner;

    /// <summary>Seconds of game time since the previous frame, as the runner's engine counts them.</summary>
    internal static float DeltaTime => State.Runner is { IsDestroyed: false } runner ? runner.Runtime.Time.Delta : 0f;

    /// <summary>
    /// The engine the runner is made in, in place of the client's running engine; tweens of a target made in another
    /// engine move the runner there.
    /// </summary>
    public static void Attach(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        State.Runtime = runtime;
    }

    /// <summary>Forgets the current context's runner and engine.</summary>
    internal static void Reset()
    {
        var state = State;
        state.Runner = null;
        state.Runtime = null;
    }

    /// <summary>Makes the runner when there is none (or its object is gone) and an engine is known.</summary>
    public static void Init() => Init(null);

    private static void Init(Runtime? runtime)
    {
        var state = State;
        if (runtime != null)
        {
            state.Runtime = runtime;
        }
        runtime = state.Runtime ?? ClientServices.Runtime;
        if (runtime == null || (state.Runner is { IsDestroyed: false } live && live.Runtime == runtime))
        {
            return;
        }
        var obj = runtime.Scene.CreateObject(RunnerObjectName);
        obj.KeepAcrossLoads = true;
        state.Runner = obj.Add<AnimateInstance>();
    }

    /// <summary>Plays the task from the next runner frame; without a runner it never runs.</summary>
    public static void Play(AnimateTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (State.Runner is { IsDestroyed: false } runner)
        {
            runner.Add(task);
        }
    }

    public static AnimateTaskCollection Group() => new AnimateGroup();

    public static AnimateTaskCollection Group(params AnimateTask[] tasks) => Collection(new AnimateGroup(), tasks);

    public static AnimateTaskCollection Sequence() => new AnimateSequence();

    public static AnimateTaskCollection Sequence(params AnimateTask[] tasks) => Collection(new AnimateSequence(), tasks);

    public static AnimateTaskCollection Collection(AnimateTaskCollection collection, params AnimateTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(tasks);
        for (int i = 0; i < tasks.Length; i++)
        {
            collection.Add(tasks[i]);
        }
        return collection;
    }

    /// <summary>A task of the given length that reports its eased progress; the step may be absent.</summary>
    public static DurationTask Duration(float duration, Action<float>? stepAction) => new DurationTask().Setup(duration, stepAction);

    public static DurationTask Wait(float duration)
    {
        Init();
        return Duration(duration, null);
    }

    public static DurationTask Alpha(UiGraphic graphic, float duration, float alpha)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        float start = graphic.Color.A / 255f;
        Init(graphic.Runtime);
        return Duration(duration, s => graphic.Color = graphic.Color with { A = ToByte(start + ((alpha - start) * s)) });
    }

    /// <summary>Sets the graphic's alpha to 0 at once, then fades it to <paramref name="alpha"/>.</summary>
    public static DurationTask FadeIn(UiGraphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        graphic.Color = graphic.Color with { A = 0 };
        return Alpha(graphic, duration, alpha);
    }

    /// <summary>Fades from the graphic's current alpha to <paramref name="alpha"/>.</summary>
    public static DurationTask FadeOut(UiGraphic graphic, float alpha, float duration) => Alpha(graphic, duration, alpha);

    [SuppressMessage("Naming", "CA1720", Justification = "named after the value type it counts in")]
    public static DurationTask Float(float from, float to, float duration, Action<float> valueAction)
    {
        ArgumentNullException.ThrowIfNull(valueAction);
        Init();
        return Duration(duration, s => valueAction(from + ((to - from) * s)));
    }

    [SuppressMessage("Naming", "CA1720", Justification = "named after the value type it counts in")]
    public static DurationTask Int(int from, int to, float duration, Action<int> valueAction)
    {
        ArgumentNullException.ThrowIfNull(valueAction);
        Init();
        return Duration(duration, s => valueAction((int)IntStep(from, to, s, int.MinValue, int.MaxValue)));
    }

    [SuppressMessage("Naming", "CA1720", Justification = "named after the value type it counts in")]
    public static DurationTask Int(ulong from, ulong to, float duration, Action<ulong> valueAction)
    {
        ArgumentNullException.ThrowIfNull(valueAction);
        Init();
        return Duration(duration, s => valueAction((ulong)IntStep(from, to, s, ulong.MinValue, ulong.MaxValue)));
    }

    [SuppressMessage("Naming", "CA1720", Justification = "named after the value type it counts in")]
    public static DurationTask UInt(uint from, uint to, float duration, Action<uint> valueAction)
    {
        ArgumentNullException.ThrowIfNull(valueAction);
        Init();
        return Duration(duration, s => valueAction((uint)IntStep(from, to, s, uint.MinValue, uint.MaxValue)));
    }

    /// <summary>
    /// (to − from) × s + from with the fraction dropped, the difference taken as a signed quantity. Computed in
    /// double over a 128-bit difference and ending exactly on the target, where single precision would miss large
    /// values (123,456,789 would end as 123,456,792); an overshooting curve stops at the type's range.
    /// </summary>
    internal static Int128 IntStep(Int128 from, Int128 to, float s, Int128 min, Int128 max)
    {
        if (s == 1f)
        {
            return to;
        }
        if (s == 0f || float.IsNaN(s))
        {
            return from;
        }
        double step = Math.Truncate(((double)(to - from) * s) + (double)from);
        if (step <= (double)min)
        {
            return min;
        }
        if (step >= (double)max)
        {
            return max;
        }
        Int128 value = (Int128)step;
        return value < min ? min : value > max ? max : value;
    }

    public static DurationTask MoveTo(UiRect rect, Vector2 anchoredPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var start = rect.AnchoredPosition;
        Init(rect.Runtime);
        return Duration(duration, s => rect.AnchoredPosition = start + ((anchoredPosition - start) * s));
    }

    public static DurationTask MoveBy(UiRect rect, Vector2 offset, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return MoveTo(rect, rect.AnchoredPosition + offset, duration);
    }

    public static DurationTask MoveTo(SceneObject obj, Vector3 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var start = obj.WorldPosition;
        Init(obj.Runtime);
        return Duration(duration, s => obj.WorldPosition = start + ((position - start) * s));
    }

    public static DurationTask MoveBy(SceneObject obj, Vector3 offset, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MoveTo(obj, obj.WorldPosition + offset, duration);
    }

    public static DurationTask Scale(SceneObject obj, float scale, float duration) => Scale(obj, new Vector3(scale), duration);

    /// <summary>Scales from the scale the object has now, when the task is made.</summary>
    public static DurationTask Scale(SceneObject obj, Vector3 scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Scale(obj, obj.LocalScale, scale, duration);
    }

    public static DurationTask Scale(SceneObject obj, float from, float to, float duration) =>
        Scale(obj, new Vector3(from), new Vector3(to), duration);

    /// <summary>Scales between given values; the object's own scale is not read.</summary>
    public static DurationTask Scale(SceneObject obj, Vector3 from, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Init(obj.Runtime);
        return Duration(duration, s => obj.LocalScale = from + ((to - from) * s));
    }

    /// <summary>Tweens the rectangle's size beyond its anchors (its whole size when the anchors meet).</summary>
    public static DurationTask Size(UiRect rect, Vector2 size, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var start = rect.SizeDelta;
        Init(rect.Runtime);
        return Duration(duration, s => rect.SizeDelta = start + ((size - start) * s));
    }

    /// <summary>Sets the anchored position to what the step function gives for (progress, start position).</summary>
    public static DurationTask AnchoredPosition(UiRect rect, float duration, Func<float, Vector2, Vector2> step)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(step);
        var start = rect.AnchoredPosition;
        return Duration(duration, s => rect.AnchoredPosition = step(s, start));
    }

    public static DurationTask Shake(UiRect rect, float scale, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var task = AnchoredPosition(rect, duration, (s, start) => start + (Animations.Shake(s, 0) * scale));
        Init(rect.Runtime);
        return task;
    }

    private static byte ToByte(float alpha) => (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
}
