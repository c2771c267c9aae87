using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Core.Display;

/// <summary>Shows the build's environment and version on the menus.</summary>
public sealed class VersionLabel : Behavior
{
    /// <summary>The label to fill; when none is set, the label on the same object.</summary>
    public Label? Label { get; set; }

    public static string GetEnvironmentLabel() => "PROD";

    public void UpdateLabel()
    {
        if (Label == null)
        {
            return;
        }
        Label.Text = GetEnvironmentLabel() + " " + ClientServices.App.Version;
    }

    protected override void OnCreated()
    {
        Label ??= Object.Get<Label>();
        UpdateLabel();
    }
}
