using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Timing;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>Shows its graphic for the first <see cref="OnOffRatio"/> of every <see cref="Duration"/> of game time.</summary>
public sealed class Blink : Behavior
{
    public UiGraphic? Target { get; set; }

    public float Duration { get; set; } = 1f;

    public float OnOffRatio { get; set; } = 0.5f;

    protected override void OnLateUpdate()
    {
        var target = Target ?? Object.Get<UiGraphic>();
        if (target == null)
        {
            return;
        }
        // A blink without a period stays on rather than flickering on a meaningless remainder.
        if (!(Duration > 0))
        {
            target.Enabled = true;
            return;
        }
        target.Enabled = Runtime.Time.Time % Duration < Duration * OnOffRatio;
    }
}

/// <summary>
/// A panel stretched over its anchors that drifts gently along a shake path over 20 s, each with its own phase;
/// its size stays the anchors'.
/// </summary>
public sealed class Float : Behavior
{
    private UiRect? _content;
    private Vector2 _offset;
    private float _random;

    public float Scale { get; set; } = 1f;

    /// <summary>Keeps the drawn position on whole units.</summary>
    public bool Snap { get; set; }

    public Vector2 Offset => _offset;

    protected override void OnCreated()
    {
        _content = Object.Get<UiRect>() ?? Object.Add<UiRect>();
        _random = Runtime.Random.NextFloat();
    }

    protected override void OnLateUpdate()
    {
        float p = (float)(((Runtime.Time.Time + _random) * 0.05) % 1.0);
        float t = MathF.Abs(1f - (2f * p));
        var v = Animations.Shake(t, 0);
        _offset += ((2f * v) - _offset) * Math.Clamp(2f * Runtime.Time.Delta, 0f, 1f);
        // Both corners move by the same amount: the rectangle keeps the size its anchors give it.
        _content!.OffsetMin = Scale * _offset;
        _content.OffsetMax = Scale * _offset;
        if (Snap)
        {
            var w = Object.WorldPosition;
            Object.WorldPosition = new Vector3(MathF.Floor(w.X), MathF.Floor(w.Y), w.Z);
        }
    }
}

/// <summary>A uniform scale that swings between <see cref="Scale"/> and <see cref="Scale"/> + <see cref="Amplitude"/>.</summary>
public sealed class SizeWave : Behavior
{
    public float Scale { get; set; } = 1f;

    public float Amplitude { get; set; }

    public float Frequency { get; set; } = 1f;

    protected override void OnUpdate()
    {
        float s = Scale + (Amplitude * (MathF.Sin(2f * MathF.PI * Frequency * (float)Runtime.Time.Time) + 1f) / 2f);
        Object.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>Shows its sprites one after another on its image, looping or stopping (or hiding) at the end.</summary>
public sealed class SpriteAnimation : Behavior
{
    private float _remainingTime;
    private int _frame;
    private Image? _image;
    private bool _done;

    public float FrameTime { get; set; } = 0.1f;

    /// <summary>Sizes the rectangle to each sprite's pixel size.</summary>
    public bool ResizeImage { get; set; }

    /// <summary>Moves the rectangle so that each sprite's pivot sits on the anchor.</summary>
    public bool RepositionImage { get; set; }

    public bool HideWhenDone { get; set; }

    public Sprite[] Sprites { get; set; } = [];

    public bool Loop { get; set; } = true;

    public int Frame => _frame;

    public bool Done => _done;

    protected override void OnEnabled()
    {
        _image ??= Object.Get<Image>() ?? Object.Add<Image>();
        _done = false;
        _frame = 0;
        _remainingTime = FrameTime;
        ShowFrame();
    }

    protected override void OnLateUpdate()
    {
        if (Sprites.Length == 0 || _done)
        {
            return;
        }
        if (FrameTime <= 0)
        {
            FrameTime = 0.1f;
        }
        _remainingTime -= Runtime.Time.Delta;
        while (_remainingTime < 0)
        {
            _remainingTime += FrameTime;
            if (_frame + 1 < Sprites.Length)
            {
                _frame++;
            }
            else if (Loop)
            {
                _frame = 0;
            }
            else
            {
                _done = true;
                if (HideWhenDone)
                {
                    Object.SetActive(false);
                }
                return;
            }
            ShowFrame();
        }
    }

    private void ShowFrame()
    {
        if (Sprites.Length == 0 || _done || _image == null)
        {
            return;
        }
        var sprite = Sprites[_frame];
        _image.Sprite = sprite;
        var rect = _image.Rect;
        if (ResizeImage)
        {
            rect.SizeDelta = sprite.Rect.Size;
        }
        if (RepositionImage)
        {
            rect.AnchoredPosition = -(sprite.Pivot * sprite.Rect.Size);
        }
    }
}
