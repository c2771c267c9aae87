using System.Numerics;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Core.State;
using Quarn.Client.Core.Tweens;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Bubbles;

/// <summary>How a bubble looks for the speakers whose masks hold all of <see cref="HitMask"/>.</summary>
public sealed record BubbleConfig(EntityMasks HitMask, Sprite? Sprite, Rgba TextColor, Rgba ContainerColor, bool RichText);

/// <summary>What a speaker says, in a bubble over it, with a button when the speaker can be interacted with.</summary>
public sealed class ChatBubble : Behavior, IChatBubble
{
    public const float MedianMessageLength = 26;
    public const float DefaultLifetime = 10;
    public const float ForeverLifetime = 1e10f;
    public const float QuickLifetime = 2;
    public const float ScaleSeconds = 0.3f;

    private static readonly BubbleConfig s_empty = new(EntityMasks.None, null, default, default, false);

    private double _time;
    private ChatType? _chatType;
    private BubbleConfig _config = s_empty;
    private WorldObject? _worldObject;
    private InteractType _interactType;
    private bool _alwaysFront;
    private bool _destroyed;
    private float _scaleFrom;
    private float _scaleTo;
    private float _scaleElapsed = float.PositiveInfinity;
    private EasingType _scaleCurve;
    private bool _closing;

    public ObjectFollow Follow { get; private set; } = null!;

    public WorldLabel MessageLabel { get; private set; } = null!;

    public SpriteRenderer SpriteRenderer { get; private set; } = null!;

    public float Lifetime { get; set; } = DefaultLifetime;

    public WorldButton? Button { get; set; }

    public Vector3 Offset { get; set; } = new(-0.5f, 0, 0);

    public List<BubbleConfig> Configs { get; } = [];

    public BubbleConfig Config => _config;

    public double StartTime => _time;

    /// <summary>Whether a chat kind's bubbles are shown, from the player's options.</summary>
    public static bool OptionOn(OptionType type) => Options.GetOption(type).Bool;

    /// <summary>The bubble-scale option's value (0 normal, 1 large, 2 small).</summary>
    public static int ScaleOption => Options.GetOption(OptionType.ChatBubbleScale).Int;

    public Action<ChatBubble> ReturnToPool { get; set; } = static b => Quarn.Client.Core.Factories.ObjectFactory.Return(b);

    private double GameTime => Runtime.Time.Time;

    public bool IsExpired => Lifetime < GameTime - _time;

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        SpriteRenderer = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
        SpriteRenderer.DrawMode = SpriteDrawMode.Sliced;
        var labelObject = Object.FindChild("message") ?? Object.CreateChild("message");
        MessageLabel = labelObject.Get<WorldLabel>() ?? labelObject.Add<WorldLabel>();
        MessageLabel.Pivot = Alignment.TopLeft;
        // The text lies on its background in the same plane: it must draw after it.
        MessageLabel.SortingOrder = SpriteRenderer.SortingOrder + 1;
    }

    /// <summary>5 s up to half the median length, then in proportion up to 20 s at twice the median.</summary>
    public static float GetScaledMessageLifetime(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        float r = message.Length / MedianMessageLength;
        return r < 0.5f ? 5 : Math.Min(r, 2) * 10;
    }

    /// <summary>0.6, ±0.15 for large or small bubbles, +0.25 on handhelds.</summary>
    public static float BubbleScale(int option, bool handheld) =>
        0.6f + (option == 1 ? 0.15f : option == 2 ? -0.15f : 0) + (handheld ? 0.25f : 0);

    public static BubbleConfig PickConfig(IReadOnlyList<BubbleConfig> configs, EntityMasks masks)
    {
        ArgumentNullException.ThrowIfNull(configs);
        for (int i = 0; i < configs.Count; i++)
        {
            if ((configs[i].HitMask & masks) == configs[i].HitMask)
            {
                return configs[i];
            }
        }
        return configs.Count > 0 ? configs[^1] : s_empty;
    }

    public void Setup(WorldObject owner, string text, EntityMasks masks, float lifetime, ChatType? chatType, InteractType interactType)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _closing = false;
        Lifetime = lifetime;
        Follow.SetTarget(owner);
        _chatType = chatType;
        _worldObject = owner;
        _config = PickConfig(Configs, masks);
        SpriteRenderer.Sprite = _config.Sprite ?? SpriteRenderer.Sprite;
        SpriteRenderer.Color = _config.ContainerColor;
        MessageLabel.Color = _config.TextColor;
        // Player text is shown as it was typed: markup only for configured speakers, and then still escaped.
        MessageLabel.Text = _config.RichText ? text : RichText.Escape(text);
        _time = GameTime;
        UpdateOffset();
        SizeBubble();
        SetupButton(interactType);
        StartScale(0, BubbleScale(ScaleOption, Session.DeviceType == DeviceKind.Handheld), EasingType.EaseOutBack);
        _alwaysFront = interactType != InteractType.None;
        SetOpacity(1);
    }

    public bool IsActive => _chatType switch
    {
        null => true,
        ChatType.Npc => OptionOn(OptionType.NpcChatBubbles),
        ChatType.Enemy => OptionOn(OptionType.EnemyChatBubbles),
        ChatType.WorldChat => OptionOn(OptionType.PlayerChatBubbles),
        _ => true,
    };

    public void SizeBubble()
    {
        bool active = IsActive;
        MessageLabel.Enabled = active;
        SpriteRenderer.Enabled = active;
        if (!active)
        {
            return;
        }
        var bounds = MessageLabel.TextBounds;
        float ex = bounds.Width * 0.5f, ey = bounds.Height * 0.5f;
        float h = MathF.Max(2 * ey, 0.4f) + 1.9f;
        SpriteRenderer.Size = new Vector2(MathF.Max(2 * ex, 0.4f) + 1.7f, h);
        var p = MessageLabel.Object.LocalPosition;
        MessageLabel.Object.LocalPosition = new Vector3(0.85f, h - 0.7f, p.Z);
    }

    private void SetupButton(InteractType interactType)
    {
        _interactType = interactType;
        if (Button == null)
        {
            return;
        }
        string text = "";
        bool localized = false;
        if (interactType != InteractType.None && _worldObject?.Definition?.InteractText is { Length: > 0 } key)
        {
            text = Quarn.Client.Core.Localization.LocalizationMethods.TryLocalize(key);
            localized = !ReferenceEquals(text, key) && text != key;
        }
        if (text.Length == 0)
        {
            Button.Object.SetActive(false);
            return;
        }
        Button.Object.SetActive(true);
        Button.Setup(_worldObject, text, localized);
        var b = Button.Size;
        var s = SpriteRenderer.Size;
        float width = MathF.Max(s.X, 2 * b.X);
        SpriteRenderer.Size = new Vector2(width, b.Y + s.Y);
        var bp = Button.Object.LocalPosition;
        Button.Object.LocalPosition = new Vector3(width - (0.5f * b.X) - 0.5f, (0.5f * b.Y) + 1, bp.Z);
        var lp = MessageLabel.Object.LocalPosition;
        MessageLabel.Object.LocalPosition = lp with { Y = lp.Y + b.Y };
    }

    /// <summary>Older bubbles fall behind newer ones; bubbles with a button stay in front of all others.</summary>
    public void UpdateOffset()
    {
        if (_worldObject == null || !_worldObject.Object.ActiveInHierarchy)
        {
            return;
        }
        double now = GameTime;
        float d = _alwaysFront ? (float)((now - _time) / 100) : (float)(now + 10 - _time);
        float height = BaseHeight(_worldObject);
        var offset = new Vector3(Offset.X, Offset.Y + d, Offset.Z - height + d);
        Follow.PositionOffset = offset;
        // Only a speaker in view keeps its bubble in view: one outside it must not drag its bubble to the edge.
        if (View?.Invoke(this) is { } view && Follow.Goal is { } at && InView(_worldObject.ScenePosition, view.Centre, view.Half))
        {
            // The bubble's whole size at its final scale, so it does not slide while it grows.
            float scale = _closing ? Object.LocalScale.X : _scaleTo;
            var shift = KeepInView(new Vector2(at.X, at.Y - at.Z), SpriteRenderer.Size * scale, view.Centre, view.Half, ViewMargin);
            Follow.PositionOffset = offset + new Vector3(shift.X, shift.Y, 0);
        }
    }

    /// <summary>World units between the top of the speaker's name label and the bubble.</summary>
    public const float LabelGap = 0.1f;

    /// <summary>
    /// How high over its speaker's ground point a bubble stands: over the top of the picture, and over the name
    /// label while one shows, so the bubble never covers who is speaking.
    /// </summary>
    public float BaseHeight(WorldObject speaker)
    {
        ArgumentNullException.ThrowIfNull(speaker);
        float height = speaker.GetSpriteHeightFirst();
        if (speaker is Entity entity && Overlays.NameLayout.Of(Runtime).LabelOf(entity) is { } label && label.TryGetTop(out float top))
        {
            height = MathF.Max(height, top + LabelGap);
        }
        return height;
    }

    private static bool InView(Vector3 point, Vector2 centre, Vector2 half) =>
        MathF.Abs(point.X - centre.X) <= half.X && MathF.Abs(point.Y - point.Z - centre.Y) <= half.Y;

    /// <summary>World units kept free between a bubble and the edge of the view.</summary>
    public const float ViewMargin = 0.25f;

    /// <summary>The view the bubble is kept inside (centre and half extents, in world units); the speaker's world camera by default.</summary>
    public Func<ChatBubble, (Vector2 Centre, Vector2 Half)?>? View { get; set; } = static bubble =>
        bubble._worldObject?.World?.CameraSystem.CameraView is { } view
            ? (new Vector2(view.WorldPosition.X, view.WorldPosition.Y), new Vector2(view.HalfHeight * view.Aspect, view.HalfHeight))
            : null;

    /// <summary>
    /// How far a box whose bottom-left corner is at <paramref name="origin"/> must move to lie inside the view, less
    /// the margin; a box wider or taller than the view keeps its left or top edge inside.
    /// </summary>
    public static Vector2 KeepInView(Vector2 origin, Vector2 size, Vector2 centre, Vector2 half, float margin)
    {
        return new Vector2(
            Shift(origin.X, size.X, centre.X - half.X + margin, centre.X + half.X - margin, keepHigh: false),
            Shift(origin.Y, size.Y, centre.Y - half.Y + margin, centre.Y + half.Y - margin, keepHigh: true));

        static float Shift(float start, float length, float low, float high, bool keepHigh)
        {
            if (length >= high - low)
            {
                return keepHigh ? high - (start + length) : low - start;
            }
            if (start < low)
            {
                return low - start;
            }
            return start + length > high ? high - (start + length) : 0;
        }
    }

    public void Close()
    {
        if (_closing)
        {
            return;
        }
        _closing = true;
        StartScale(Object.LocalScale.X, 0, EasingType.EaseInBack);
    }

    public void Return()
    {
        _closing = false;
        _scaleElapsed = float.PositiveInfinity;
        if (!_destroyed)
        {
            ReturnToPool(this);
        }
    }

    public void SetOpacity(float opacity)
    {
        byte a = (byte)Math.Round(Math.Clamp(opacity, 0, 1) * 255);
        SpriteRenderer.Color = SpriteRenderer.Color with { A = a };
        MessageLabel.Alpha = Math.Clamp(opacity, 0, 1);
    }

    private void StartScale(float from, float to, EasingType curve)
    {
        _scaleFrom = from;
        _scaleTo = to;
        _scaleElapsed = 0;
        _scaleCurve = curve;
        Object.LocalScale = new Vector3(from, from, from);
    }

    protected override void OnLateUpdate()
    {
        UpdateOffset();
        if (_scaleElapsed >= ScaleSeconds)
        {
            return;
        }
        _scaleElapsed += Runtime.Time.Delta;
        float t = Math.Min(_scaleElapsed / ScaleSeconds, 1);
        float s = _scaleFrom + ((_scaleTo - _scaleFrom) * Easing.Function(_scaleCurve, t));
        Object.LocalScale = new Vector3(s, s, s);
        if (t >= 1 && _closing)
        {
            Return();
        }
    }

    protected override void OnDisabled()
    {
        _scaleElapsed = float.PositiveInfinity;
        _worldObject = null;
    }

    protected override void OnDestroyed() => _destroyed = true;
}
