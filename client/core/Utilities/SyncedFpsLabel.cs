using System.Globalization;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Utilities;

/// <summary>Shows the display's refresh rate as a whole number, rewritten only when it changes.</summary>
public sealed class SyncedFpsLabel : Behavior
{
    private int _syncedFps;

    public Label? Label { get; set; }

    /// <summary>The display's refresh rate in hertz; the platform's by default.</summary>
    public Func<double>? RefreshRate { get; set; }

    /// <summary>The number shown last.</summary>
    public int SyncedFps => _syncedFps;

    protected override void OnCreated() => Label ??= Object.Get<Label>();

    protected override void OnLateUpdate()
    {
        int fps = Round(RefreshRate?.Invoke() ?? Runtime.Platform.RefreshRate);
        if (Label == null || fps == _syncedFps)
        {
            return;
        }
        _syncedFps = fps;
        Label.Text = fps.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>To the nearest whole number, halves to the even neighbour: 59.94 Hz is 60.</summary>
    public static int Round(double hertz) => (int)Math.Round(hertz, MidpointRounding.ToEven);
}
