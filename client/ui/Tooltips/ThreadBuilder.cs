/*
 * Shows a strand of blessings as a tooltip element on a pooled object. The constructor hands the
 * strand its sprites and resets its start piece and pivot, Blessings fills it and records the
 * resulting size, and SetPosition writes that size to the rectangle before the base class places
 * it. An element without a strand is accepted and stays at size zero.
 */
using System.Numerics;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Engine.Scenes;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Tooltips;

/// <summary>A blessing thread in a tooltip: a strand of the blessings given, at the size it lays itself out to.</summary>
public sealed class ThreadBuilder : ElementBuilder
{
    private readonly BlessingStrand? _strand;
    private Vector2 _size;

    public ThreadBuilder(SceneObject element, TooltipLook look)
        : base(element)
    {
        ArgumentNullException.ThrowIfNull(look);
        _strand = element.GetInChildren<BlessingStrand>(includeInactive: true);
        if (_strand != null)
        {
            // Has to be set before Blessings, which does nothing while the strand has no sprites.
            _strand.Sprites = look.BlessingSprites;
        }
        StartVisibility(true);
        Pivot(new Vector2(0, 1));
    }

    public BlessingStrand? Strand => _strand;

    public Vector2 SizeValue => _size;

    public ThreadBuilder Blessings(in BlessingsData data)
    {
        if (_strand == null || _strand.Sprites == null)
        {
            return this;
        }
        _strand.SetBlessings(data, popOnChange: false);
        // Read after SetBlessings, so that it reflects the blessings just given and not the
        // strand's earlier content.
        _size = _strand.Content?.SizeDelta ?? Vector2.Zero;
        return this;
    }

    public ThreadBuilder Offset(Vector2 offset)
    {
        SetOffset(offset);
        return this;
    }

    public ThreadBuilder Offset(float x, float y) => Offset(new Vector2(x, y));

    public ThreadBuilder Pivot(Vector2 pivot)
    {
        Rect.Pivot = pivot;
        return this;
    }

    public ThreadBuilder Scale(Vector2 scale)
    {
        SetScale(scale);
        return this;
    }

    /// <summary>Shows or hides the strand's start piece (only when it has one).</summary>
    public ThreadBuilder StartVisibility(bool visible)
    {
        if (_strand?.Start != null)
        {
            _strand.SetBaseVisibility(visible);
        }
        return this;
    }

    public override void SetPosition(Vector2 position)
    {
        // Still zero when Blessings was not called or returned early, which clears a size left by
        // the previous use.
        Rect.SizeDelta = _size;
        base.SetPosition(position);
    }
}
