using Quarn.Client.Core;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>Makes the "store-url" link in an alert's message open the application's page in the platform's store.</summary>
public sealed class AlertLinks : Behavior, IPointerClick
{
    public const string StoreLink = "store-url";

    /// <summary>The store's details-link prefix; the product name is appended. Empty: this platform has no store page.</summary>
    public static string StoreDetailsPrefix => UiState.Current.StoreDetailsPrefix;

    /// <summary>Opens a link through the current context's opener (by default the platform shell, never a shell string).</summary>
    public static bool OpenUrl(string url) => ClientContext.Current.UrlOpener.OpenUrl(url);

    public Label? Label { get; set; }

    /// <summary>The store page, or none without a prefix.</summary>
    public static string? StoreUrl =>
        string.IsNullOrEmpty(StoreDetailsPrefix) ? null : StoreDetailsPrefix + Uri.EscapeDataString(ClientServices.App.ProductName);

    public void OnPointerClick(PointerEvent e)
    {
        var label = Label ?? Object.Get<Label>();
        if (label?.LinkAt(e.Position) != StoreLink)
        {
            return;
        }
        if (StoreUrl is { } url)
        {
            OpenUrl(url);
        }
        else
        {
            ClientServices.Log.Warning("this platform has no store page to open");
        }
    }
}
