using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Control;

/// <summary>
/// Aims with a touch pad that opens where the use was started: the knob follows the finger, lifting it over the
/// cancel area cancels the use and lifting it elsewhere fires it at the aim.
/// </summary>
public sealed class MobileAimer : Aimer
{
    /// <summary>Pixels the pad keeps inside the screen's edges.</summary>
    public const float ScreenMargin = 4f;

    private readonly List<UiHit> _results = [];
    private int? _pointerId;
    private byte _useIndex;
    private float _minRange;
    private float _maxRange;
    private Vec2 _useVector;

    public override InputType InputType => InputType.Touchscreen;

    public UseManager? UseManager { get; set; }

    /// <summary>The aim pad.</summary>
    public UiRect? Base { get; set; }

    /// <summary>The knob inside the pad.</summary>
    public UiRect? Knob { get; set; }

    /// <summary>The bar from the pad's centre to the knob.</summary>
    public UiRect? Shaft { get; set; }

    /// <summary>Hidden while the pad is shown, shown again when it closes.</summary>
    public IReadOnlyList<SceneObject> BottomRights { get; set; } = [];

    /// <summary>Lifting the finger over it cancels the use.</summary>
    public SceneObject? CancelArea { get; set; }

    public bool IsOpen => _pointerId != null;

    public int? PointerId => _pointerId;

    /// <summary>The knob's offset from the pad's centre over its greatest distance; at most 1 long.</summary>
    public Vec2 UseVector => _useVector;

    /// <summary>Half the smaller side of the pad.</summary>
    public float KnobMaxDistance => Base is { } pad ? MathF.Min(pad.Size.X, pad.Size.Y) * 0.5f : 0f;

    public override Vec2 GetUseTarget(int slot) => MapAim(_useVector, _minRange, _maxRange);

    public void SetKnobLocalPosition(Vector2 p)
    {
        float max = KnobMaxDistance;
        var use = max > 0f ? new Vec2(p.X / max, p.Y / max) : default;
        float length = use.Magnitude;
        if (length > 1f)
        {
            use /= length;
            p = new Vector2(use.X * max, use.Y * max);
        }
        _useVector = use;
        if (Knob != null)
        {
            Knob.AnchoredPosition = p;
        }
        if (Shaft != null)
        {
            Shaft.Object.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(p.Y, p.X) * 57.29578f);
            Shaft.SizeDelta = new Vector2(p.Length(), Shaft.SizeDelta.Y);
        }
    }

    /// <summary>A screen point (pixels from the bottom-left) as an offset from the pad's centre.</summary>
    public void SetKnobScreenPosition(Vector2 screen)
    {
        if (Base == null)
        {
            return;
        }
        var rect = Base.Rect;
        var local = Base.ScreenToLocal(screen);
        // The pad's own space has its pivot at the origin; its centre is half its size from the lower-left corner.
        SetKnobLocalPosition(local - new Vector2(rect.X, rect.Y) - (rect.Size * 0.5f));
    }

    public void SetActive(bool active)
    {
        Base?.Object.SetActive(active);
        CancelArea?.SetActive(active);
        for (int i = 0; i < BottomRights.Count; i++)
        {
            BottomRights[i].SetActive(!active);
        }
    }

    protected override void OnShowGizmo(int slot, ItemDefinition item, SceneObject? sender, int? pointerId)
    {
        _pointerId = pointerId ?? FirstBeganTouch();
        _useIndex = (byte)slot;
        (_minRange, _maxRange) = GetRange(item);
        SetActive(true);
        UpdateKnob();
        if (sender != null && Base != null && _pointerId != null)
        {
            Place(sender);
        }
    }

    protected override void OnLateUpdate()
    {
        UpdateGizmos();
        UpdateKnob();
    }

    /// <summary>Losing focus loses the finger: the pad closes and nothing fires.</summary>
    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            Close();
        }
    }

    /// <summary>Follows the finger; on its release fires or cancels the use and closes the pad.</summary>
    public void UpdateKnob()
    {
        if (_pointerId is not int id || World.GetControlledEntity() == null)
        {
            Close();
            return;
        }
        var input = Runtime.Input;
        Touch? found = null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Id == id)
            {
                found = touch;
                break;
            }
        }
        if (found is not { } finger)
        {
            // The finger is gone without a release: a use fired toward a corner of the screen would surprise.
            UseManager?.CancelUse();
            Close();
            return;
        }
        SetKnobScreenPosition(finger.Position);
        if (finger.Phase != TouchPhase.Ended)
        {
            return;
        }
        if (IsCancelled(finger.Position))
        {
            UseManager?.CancelUse();
        }
        else
        {
            UseManager?.Use(_useIndex, GetUseTarget(_useIndex));
            HideGizmos(_useIndex);
        }
        Close();
    }

    /// <summary>Whether the cancel area lies under the screen point.</summary>
    public bool IsCancelled(Vector2 screen)
    {
        _results.Clear();
        if (CancelArea == null)
        {
            return false;
        }
        Runtime.Ui.Raycast(screen, _results);
        for (int i = 0; i < _results.Count; i++)
        {
            for (var obj = _results[i].Object; obj != null; obj = obj.Parent)
            {
                if (obj == CancelArea)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private void Close()
    {
        _pointerId = null;
        HideGizmos();
        SetActive(false);
    }

    private int FirstBeganTouch()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                return touch.Id;
            }
        }
        return 0;
    }

    /// <summary>Opens the pad over the control that started the use, kept a few pixels inside the screen.</summary>
    private void Place(SceneObject sender)
    {
        var pad = Base!;
        var ui = Runtime.Ui;
        ui.LayoutAll();
        var size = pad.Size;
        // Layout owns the pad's transform, so it moves through its anchored position, in its parent's units.
        pad.AnchoredPosition += ToParent(pad, sender.WorldPosition) - ToParent(pad, pad.Object.WorldPosition) - (size * 0.5f);
        ui.LayoutAll();
        var rect = pad.ScreenRect;
        var (width, height) = Runtime.Graphics.ScreenSize;
        var shift = Vector2.Zero;
        if (rect.XMax > width - ScreenMargin)
        {
            shift.X = width - ScreenMargin - rect.XMax;
        }
        else if (rect.X < ScreenMargin)
        {
            shift.X = ScreenMargin - rect.X;
        }
        if (rect.YMax > height - ScreenMargin)
        {
            shift.Y = height - ScreenMargin - rect.YMax;
        }
        else if (rect.Y < ScreenMargin)
        {
            shift.Y = ScreenMargin - rect.Y;
        }
        var at = pad.Object.WorldPosition;
        pad.AnchoredPosition += ToParent(pad, at + new Vector3(shift, 0)) - ToParent(pad, at);
        ui.LayoutAll();
    }

    private static Vector2 ToParent(UiRect rect, Vector3 world)
    {
        var p = rect.Object.Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        return new Vector2(p.X, p.Y);
    }
}
