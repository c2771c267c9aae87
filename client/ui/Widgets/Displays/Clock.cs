using System.Numerics;
using Quarn.Client.Core.Seams;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Data;

namespace Quarn.Client.Ui.Widgets.Displays;

/// <summary>
/// The world's time of day on a dial: a full turn per day, turning only clockwise and easing towards the time
/// the server last sent; the first time after creation or a clear puts it in place at once.
/// </summary>
public sealed class Clock : Behavior, IClockDisplay
{
    private bool _first = true;

    /// <summary>Turned about the view axis.</summary>
    public UiRect? Dial { get; set; }

    /// <summary>Share of the day, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The dial's angle in degrees, in [0, 360).</summary>
    public float Angle => Dial == null ? 0 : Wrap(Dial.Object.LocalEulerAngles.Z);

    public void HandleData(ref TimeData data)
    {
        Progress = MathF.Min(data.Value / 256f, 1);
        if (_first)
        {
            _first = false;
            UpdateDial(1);
        }
    }

    public void Clear()
    {
        _first = true;
        Progress = 0;
        SetAngle(0);
    }

    /// <summary>Turns the dial a share <paramref name="k"/> of the way to the target, clockwise only.</summary>
    public void UpdateDial(float k)
    {
        float a = Angle;
        float b = Wrap(-360 * Progress);
        while (b > a)
        {
            b -= 360;
        }
        SetAngle(Wrap(a + (Math.Clamp(k, 0, 1) * (b - a))));
    }

    /// <summary>The angle for a share of the day: clockwise from the top, so a later time has a lower angle.</summary>
    public static float Wrap(float degrees) => ((degrees % 360) + 360) % 360;

    protected override void OnLateUpdate() => UpdateDial(Runtime.Time.Delta);

    private void SetAngle(float degrees)
    {
        if (Dial != null && Dial.Object.LocalEulerAngles.Z != degrees)
        {
            Dial.Object.LocalEulerAngles = new Vector3(0, 0, degrees);
        }
    }
}
