using System.Numerics;
using Quarn.Client.Core.State;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Blessings;

/// <summary>
/// One pooled icon of a strand: dragged along the strand to swap two blessings, clicked for its tooltip (not on a
/// handheld, and not as the end of a drag).
/// </summary>
public sealed class BlessingIcon : Behavior, IDragReceiver, IPointerClick
{
    private bool _didDrag;
    private bool _dragging;

    public BlessingStrand? Strand { get; set; }

    /// <summary>The icon's place in its strand's pool.</summary>
    public int PoolIndex { get; set; }

    public bool DidDrag => _didDrag;

    public bool IsDragging => _dragging;

    public void OnBeginDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (Strand == null)
        {
            return;
        }
        _dragging = Strand.BeginDrag(PoolIndex);
        _didDrag = true;
    }

    public void OnDrag(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_dragging && Strand != null)
        {
            Strand.Drag(Strand.ScreenToStrand(e.Position).X);
        }
    }

    public void OnEndDrag(PointerEvent e) => End(cancelled: false);

    /// <summary>Escape or the icon going away: nothing is sent.</summary>
    public void OnCancelDrag(PointerEvent e) => End(cancelled: true);

    private void End(bool cancelled)
    {
        if (!_dragging)
        {
            return;
        }
        _dragging = false;
        Strand?.EndDrag(cancelled);
    }

    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Click(e.Position);
    }

    /// <summary>The click that ends a drag only clears the drag; otherwise a live icon off a handheld shows its tooltip.</summary>
    public void Click(Vector2 screenPosition)
    {
        if (_didDrag)
        {
            _didDrag = false;
            return;
        }
        if (Session.DeviceType != DeviceKind.Handheld && Strand != null)
        {
            Strand.DoOptions(PoolIndex, screenPosition);
        }
    }
}
