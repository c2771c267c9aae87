/*
 * Small layout behaviors that work independently of one another and share no state. All but the
 * placeholder picker run in the late update: they read a source (a target object, the parent, the
 * device, the screen or a label) and bring their own object or an assigned one in line with it.
 * They poll instead of subscribing to events, and compare before writing sprites, sizes and
 * positions so that an unchanged frame does not assign them again. The two that follow the screen
 * divide pixels by the canvas's scale, because rectangles are measured in canvas units.
 */
using System.Numerics;
using Quarn.Engine.Platform;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.Layout;

/// <summary>Swaps an image's sprite while a target object is active, and gives the old one back after.</summary>
public sealed class ActiveImage : Behavior
{
    private Sprite? _defaultSprite;
    /// <summary>
    /// Null until the first check, so the target's state counts as a change that first time,
    /// whether it is on or off.
    /// </summary>
    private bool? _active;

    public SceneObject? Target { get; set; }

    public Image? Image { get; set; }

    public Sprite? ActiveSprite { get; set; }

    protected override void OnLateUpdate()
    {
        if (Target == null || Image == null)
        {
            return;
        }
        bool active = Target.ActiveSelf;
        if (active == _active)
        {
            return;
        }
        _active = active;
        if (active)
        {
            // Read at each activation, so a sprite assigned while the target was inactive is the
            // one given back. A new ActiveSprite set during activation shows only from the next
            // one.
            _defaultSprite = Image.Sprite;
            Image.Sprite = ActiveSprite;
        }
        else if (_defaultSprite != null)
        {
            Image.Sprite = _defaultSprite;
        }
    }
}

/// <summary>Sizes a label's text to its parent's height.</summary>
public sealed class AutoFontSize : Behavior
{
    private Label? _text;

    public float SizeScale { get; set; } = 1;

    /// <summary>
    /// Looked up once: a label added to the object later is not noticed, while the parent is looked
    /// up again each frame.
    /// </summary>
    protected override void OnStart() => _text = Object.Get<Label>();

    protected override void OnLateUpdate()
    {
        if (_text == null || Object.Parent?.Get<UiRect>() is not { } parent)
        {
            return;
        }
        // A parent 40 high with a SizeScale of 0.5 gives a text size of 20.
        float size = parent.Rect.Height * SizeScale;
        if (_text.Size != size)
        {
            _text.Size = size;
        }
    }
}

/// <summary>A scale and a place for a rectangle.</summary>
public readonly record struct TransformValues(Vector3 Scale, Vector2 AnchoredPosition)
{
    /// <summary>
    /// Scale one at the origin. A default struct value would have scale zero instead.
    /// </summary>
    public static readonly TransformValues Identity = new(Vector3.One, Vector2.Zero);
}

/// <summary>Gives an object its own scale and place on one kind of device, and the default ones elsewhere.</summary>
public sealed class DeviceOnlyTransform : Behavior
{
    public DeviceType DeviceType { get; set; }

    public bool Position { get; set; } = true;

    public bool Scale { get; set; } = true;

    public TransformValues DeviceValues { get; set; } = TransformValues.Identity;

    public TransformValues Default { get; set; } = TransformValues.Identity;

    protected override void OnLateUpdate()
    {
        var values = Runtime.Platform.DeviceType == DeviceType ? DeviceValues : Default;
        // The squared limit 1e-10 is a distance of 0.00001, so rounding noise does not cause a
        // write each frame.
        if (Scale && Vector3.DistanceSquared(Object.LocalScale, values.Scale) >= 1e-10f)
        {
            Object.LocalScale = values.Scale;
        }
        if (Position && Object.Get<UiRect>() is { } rect && Vector2.DistanceSquared(rect.AnchoredPosition, values.AnchoredPosition) >= 1e-10f)
        {
            rect.AnchoredPosition = values.AnchoredPosition;
        }
    }
}

/// <summary>Covers the whole screen from its bottom-left corner, whatever its parent.</summary>
public sealed class FillScreen : Behavior
{
    protected override void OnLateUpdate()
    {
        if (Object.Get<UiRect>() is not { ParentRect: { } parent } own)
        {
            return;
        }
        var (w, h) = Runtime.Graphics.ScreenSize;
        float scale = Object.GetInParents<Canvas>()?.EffectiveScale ?? 1;
        // With anchors and pivot all at the bottom-left, AnchoredPosition is the offset between
        // the parent's corner and this one's, and SizeDelta is the full size.
        own.AnchorMin = Vector2.Zero;
        own.AnchorMax = Vector2.Zero;
        own.Pivot = Vector2.Zero;
        // If the parent's corner is at (-50, -30) in its own space and the screen's corner falls
        // at (-320, -180), the offset is (-270, -150).
        var origin = parent.ScreenToLocal(Vector2.Zero) - parent.Rect.Min;
        if (own.AnchoredPosition != origin)
        {
            own.AnchoredPosition = origin;
        }
        // A 1920 × 1080 screen at scale 3 gives 640 × 360 units. No canvas, or a scale not above
        // zero, counts as 1.
        var size = new Vector2(w, h) / (scale > 0 ? scale : 1);
        if (own.SizeDelta != size)
        {
            own.SizeDelta = size;
        }
    }
}

/// <summary>Keeps a rectangle on the part of the screen no notch or bar covers, in the canvas's units.</summary>
public sealed class SafeArea : Behavior
{
    public UiRect? OwnRect { get; set; }

    public Canvas? Scaler { get; set; }

    protected override void OnEnabled()
    {
        // References assigned beforehand are kept; only missing ones are looked up.
        Scaler ??= Object.GetInParents<Canvas>();
        OwnRect ??= Object.Get<UiRect>();
        Apply();
    }

    protected override void OnLateUpdate() => Apply();

    public void Apply()
    {
        if (OwnRect == null)
        {
            return;
        }
        var area = Runtime.Platform.SafeArea;
        // In constant pixel mode the factor itself is the scale; other modes use the effective
        // one. Without a canvas, or with a factor of zero or less, pixels are taken as units.
        float scale = Scaler is { ScaleFactor: > 0 } s ? (s.ScaleMode == CanvasScaleMode.ConstantPixelSize ? s.ScaleFactor : s.EffectiveScale) : 1;
        OwnRect.AnchorMin = Vector2.Zero;
        OwnRect.AnchorMax = Vector2.Zero;
        OwnRect.Pivot = Vector2.Zero;
        // Measured from the parent's bottom-left corner, so it matches the screen only where the
        // parent starts at the screen's corner.
        var position = new Vector2(area.X, area.Y) / scale;
        var size = new Vector2(area.Width, area.Height) / scale;
        if (OwnRect.AnchoredPosition != position)
        {
            OwnRect.AnchoredPosition = position;
        }
        if (OwnRect.SizeDelta != size)
        {
            OwnRect.SizeDelta = size;
        }
    }
}

/// <summary>Gives a content rectangle the height its label's text needs.</summary>
public sealed class TmpContentFitter : Behavior
{
    public UiRect? Content { get; set; }

    public Label? Label { get; set; }

    protected override void OnLateUpdate()
    {
        if (Content == null || Label == null)
        {
            return;
        }
        float h = Label.PreferredHeight;
        if (Content.SizeDelta.Y != h)
        {
            Content.SizeDelta = new Vector2(Content.SizeDelta.X, h);
        }
    }
}

/// <summary>Writes one of its placeholder texts, chosen at random, into its labels each time it is shown.</summary>
public sealed class RandomPlaceholder : Behavior
{
    public string[] Placeholders { get; set; } = [];

    public Label[] Labels { get; set; } = [];

    public string? Chosen { get; private set; }

    protected override void OnEnabled()
    {
        if (Placeholders.Length == 0)
        {
            return;
        }
        // Drawn once per enabling, so every label shows the same text. With no placeholders the
        // labels and Chosen stay as they were.
        Chosen = Placeholders[Runtime.Random.Range(0, Placeholders.Length)];
        foreach (var label in Labels)
        {
            label.Text = Chosen;
        }
    }
}
