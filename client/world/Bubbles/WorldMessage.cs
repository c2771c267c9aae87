using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.WorldView.Bubbles;

/// <summary>
/// A short text that pops up over an object, rises 0.8 units a second and is gone after 1.4 s: damage numbers,
/// heals, level-ups. Newer messages draw over older ones, important ones over all ordinary ones.
/// </summary>
public sealed class WorldMessage : Behavior, IWorldMessage
{
    public const float Lifetime = 1.4f;
    public const float RiseSpeed = 0.8f;

    /// <summary>
    /// The height of a line of text at full scale, in world units: half as tall again as a name label's line, so
    /// the player's own hits read over the names and the halved ordinary ones sit just under their size.
    /// </summary>
    public const float LineHeight = 1.5f * Overlays.Name.LineHeight;

    private static readonly BezierCurve s_pop = new(0, 2.02f, 0, 1.83f);

    /// <summary>The most the pop swells a message past its size, sampled once along the curve.</summary>
    private static readonly float s_popPeak = PopPeak();

    private float _time;
    private Vector3 _offset;
    private float _scaleSize;
    private float _lift;
    private bool _showInFront;

    public WorldLabel Label { get; private set; } = null!;

    public ObjectFollow Follow { get; private set; } = null!;

    public float Time => _time;

    public bool IsAlive => Object.ActiveSelf;

    public WorldObject? Target => Follow.WorldTarget;

    /// <summary>Where a finished message goes; the object factory's pool by default.</summary>
    public Action<WorldMessage> ReturnToPool { get; set; } = static m => Quarn.Client.Core.Factories.ObjectFactory.Return(m);

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Label = Object.Get<WorldLabel>() ?? Object.Add<WorldLabel>();
        Label.Pivot = Quarn.Engine.Alignment.Bottom;
        // The pop's curve table is built with the pooled message, not on the frame of the first number of the session.
        _popPeak = s_popPeak;
    }

    private float _popPeak;

    /// <summary>The label's sorting order after so many seconds.</summary>
    public static int SortingOrder(float time, bool important) => (int)(-1000 * time) + (important ? 1000000 : 10000);

    public void SetText(System.Text.StringBuilder text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Label.SetText(text);
        _hasText = text.Length > 0;
    }

    /// <summary>Whether the label has text, kept as it is set: reading the label's text back makes a string.</summary>
    private bool _hasText;

    public void Setup(WorldObject target, in WorldMessageDescription description)
    {
        ArgumentNullException.ThrowIfNull(target);
        var color = description.Color;
        float scale = description.Scale;
        if (!description.Important)
        {
            color = color with { A = 102 };
            scale *= 0.5f;
        }
        _time = 0;
        _offset = description.Offset;
        _scaleSize = scale;
        _showInFront = description.Important;
        Label.Text = description.Message;
        _hasText = description.Message.Length > 0;
        Label.Color = color;
        // The size in font pixels comes from the template; the scale makes a line LineHeight world units high.
        Label.PixelsPerUnit = Label.Size / LineHeight;
        // The player's own hits and notices show over every name and bar; others' sit among the bubbles, under them.
        Label.SortingLayer = description.Important ? Presentation.WorldSortingLayers.Player : Quarn.Engine.Rendering.SortingLayers.Default;
        Follow.SetTarget(target);
        _lift = LabelLift(target, -_offset.Z);
        Follow.PositionOffset = _offset with { Z = _offset.Z - _lift };
        ApplyScale();
    }

    /// <summary>World units between the top of the target's name label and a message starting over it.</summary>
    public const float LabelGap = 0.05f;

    /// <summary>How far the message rises first, in world units, so it starts over its target's name label.</summary>
    public float Lift => _lift;

    /// <summary>
    /// How much higher than <paramref name="start"/> (its height over the target's ground point) a message must
    /// start to clear the target's name label while one shows; 0 when it already does. Risen from under the
    /// label, a number or status word would print over the name for most of its life.
    /// </summary>
    private float LabelLift(WorldObject target, float start) =>
        target is Entity entity && Overlays.NameLayout.Of(Runtime).LabelOf(entity) is { } label && label.TryGetTop(out float top)
            ? MathF.Max(0, top + LabelGap - start)
            : 0;

    protected override void OnUpdate() => Follow.PositionOffset = _offset with { Z = _offset.Z - _lift - (RiseSpeed * _time) };

    protected override void OnLateUpdate()
    {
        if (Follow.WorldTarget is { } target && !target.Object.ActiveInHierarchy)
        {
            // The object left: the message stays where it is.
            Follow.SetTarget((SceneObject?)null);
        }
        KeepClearOfNames();
        _time += Runtime.Time.Delta;
        ApplyScale();
        if (_time >= Lifetime)
        {
            ReturnToPool(this);
        }
    }

    /// <summary>
    /// Lifts the message over any name label in the way it has yet to rise, its own target's or another's (the
    /// player's name beside a slime, a bag's, a name lifted over another), here or moved into its way since: the
    /// lift only grows, so a message never sinks back into a name.
    /// </summary>
    private void KeepClearOfNames()
    {
        if (Follow.Goal is not { } goal || !_hasText)
        {
            return;
        }
        var layout = Overlays.NameLayout.Of(Runtime);
        layout.Arrange(Runtime.Time.FrameCount);
        var at = Overlays.NameLayout.ToPlane(goal);
        var box = Label.TextBounds;
        float s = _scaleSize * (_time * 3 * _scaleSize < 1 ? _popPeak : 1);
        var rect = new Quarn.Engine.RectF(at.X + (box.X * s), at.Y + (box.Y * s), box.Width * s, box.Height * s);
        float more = layout.ClearWay(rect, RiseSpeed * MathF.Max(0, Lifetime - _time));
        if (more > 0)
        {
            _lift += more;
            Follow.PositionOffset = _offset with { Z = _offset.Z - _lift - (RiseSpeed * _time) };
            Follow.Snap();
        }
    }

    private static float PopPeak()
    {
        float peak = 1;
        for (int i = 1; i <= 64; i++)
        {
            peak = MathF.Max(peak, Bezier.Lerp(i / 64f, s_pop));
        }
        return peak;
    }

    private void ApplyScale()
    {
        float s = _scaleSize * Bezier.Lerp(Math.Min(3 * _time * _scaleSize, 1), s_pop);
        Object.LocalScale = new Vector3(s, s, s);
        Label.SortingOrder = SortingOrder(_time, _showInFront);
    }

    public void Return() => ReturnToPool(this);
}

/// <summary>Marks an interface element that world buttons may be pressed through.</summary>
public sealed class WorldButtonIgnore : Behavior;
