/*
 * Holds one sprite-sheet frame, filled either by the full constructor or by the parameterless one
 * followed by Parse. Neither path checks ranges, so a negative size or duration is stored as
 * given.
 */
using Quarn.Model.Serialization.Abstract;

namespace Quarn.Model.Files.Animation;

/// <summary>One frame: its rectangle and pivot on the sprite sheet, how long it shows, and its components.</summary>
public sealed class AnimationFrame : IParsable
{
    public AnimationFrame()
    {
    }

    public AnimationFrame(int x, int y, int width, int height, int pivotX, int pivotY, int duration, AnimationData? data)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        Duration = duration;
        Data = data;
    }

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int PivotX { get; set; }

    public int PivotY { get; set; }

    /// <summary>Milliseconds.</summary>
    public int Duration { get; set; }

    /// <summary>
    /// Null when neither the constructor nor Parse supplied components.
    /// </summary>
    public AnimationData? Data { get; set; }

    /// <summary>The compact form reads nothing.</summary>
    public void FromValue(IDataNode node)
    {
    }

    public void Parse(IDataNode node)
    {
        // Where a read yields null the current value stays: 0 on a fresh frame, the earlier value
        // when the same frame is parsed again.
        X = node.ValueInt("X") ?? X;
        Y = node.ValueInt("Y") ?? Y;
        Width = node.ValueInt("Width") ?? Width;
        Height = node.ValueInt("Height") ?? Height;
        PivotX = node.ValueInt("PivotX") ?? PivotX;
        PivotY = node.ValueInt("PivotY") ?? PivotY;
        Duration = node.ValueInt("Duration") ?? Duration;
        Data = node.Value<AnimationData>("Data") ?? Data;
    }
}
