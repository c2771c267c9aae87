using System.Numerics;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Extensions;

public static class RectTransformExtensions
{
    /// <summary>
    /// Sizes the rectangle to span every descendant rectangle (active ones, or all with
    /// <paramref name="includeInactive"/>), measured in its own space; its position and pivot stay. With no such
    /// descendant the size is left alone instead of becoming infinite.
    /// </summary>
    public static void SizeToChildren(this UiRect rect, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Object.GetInParents<Canvas>()?.Layout(force: true);
        var rects = new List<UiRect>();
        rect.Object.GetAllInChildren(rects, includeInactive);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(-float.MaxValue);
        bool any = false;
        foreach (var child in rects)
        {
            if (child == rect || (!includeInactive && !child.Object.ActiveInHierarchy))
            {
                continue;
            }
            var size = child.Size;
            var pivot = child.Pivot;
            var low = new Vector3(-pivot.X * size.X, -pivot.Y * size.Y, 0);
            var high = new Vector3(size.X * (1 - pivot.X), size.Y * (1 - pivot.Y), 0);
            foreach (var corner in (ReadOnlySpan<Vector3>)[low, high])
            {
                var local = rect.Object.InverseTransformPoint(child.Object.TransformPoint(corner));
                min = Vector2.Min(min, new Vector2(local.X, local.Y));
                max = Vector2.Max(max, new Vector2(local.X, local.Y));
            }
            any = true;
        }
        if (any)
        {
            rect.SetSize(max - min);
        }
    }
}
