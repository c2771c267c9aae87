using Brindlecraft.Common.Model;
using Quarn.Api.Model.Bundle;
using Quarn.Api.Model.Purchase;
using Quarn.Client.Core;

namespace Quarn.Client.Ui;

/// <summary>What the UI layer keeps per client: the store page's link prefix, the key capture, how bundle purchases are sent and the frame's pools.</summary>
public sealed class UiState
{
    /// <summary>The current context's UI state.</summary>
    public static UiState Current => ClientContext.Current.Layers.Get<UiState>();

    /// <summary>The store's details-link prefix; the product name is appended. Empty: this platform has no store page.</summary>
    public string StoreDetailsPrefix { get; set; } = "";

    /// <summary>Whether something (a key-binding field) takes the keys now, so Escape does not close menus.</summary>
    public IKeyCapture KeyCapture { get; set; } = NoKeyCapture.Instance;

    /// <summary>Sends bundle purchases; by default the web service's client.</summary>
    public IBundlePurchaseSender BundlePurchases { get; set; } = WebServiceBundlePurchases.Instance;

    /// <summary>Raised after a bundle purchase added to the account; the character slot menu resyncs on it.</summary>
    public event Action? CharacterSlotsChanged;

    internal void RaiseCharacterSlotsChanged() => CharacterSlotsChanged?.Invoke();

    // The frame's alert and loading-cover pools, made from the templates registered for this client's engine.
    internal Frame.FramePool<Frame.AlertFrame>? AlertPool { get; set; }

    internal Engine.Runtime? AlertRuntime { get; set; }

    /// <summary>"Title: message" of the alerts opened, oldest first, bounded.</summary>
    internal Queue<string> OpenedAlerts { get; } = new();

    internal Frame.FramePool<Frame.LoadingFrame>? LoadingPool { get; set; }

    /// <summary>The alert frames on screen, answered or not, until they go back to the pool.</summary>
    internal List<Frame.AlertFrame> ShownAlerts { get; } = [];

    /// <summary>The frame an alert last answered a key in, so nothing under it acts on that key too.</summary>
    internal long AlertKeyFrame { get; set; } = -1;
}

/// <summary>Says whether keys are being captured.</summary>
public interface IKeyCapture
{
    bool IsActive { get; }
}

/// <summary>Never captures.</summary>
public sealed class NoKeyCapture : IKeyCapture
{
    public static NoKeyCapture Instance { get; } = new();

    public bool IsActive => false;
}

/// <summary>Sends a bundle purchase.</summary>
public interface IBundlePurchaseSender
{
    Task<ServiceResponse<BundlePurchaseResponse>> Send(BundlePurchaseRequest request);
}

/// <summary>Sends purchases through the web service's client.</summary>
public sealed class WebServiceBundlePurchases : IBundlePurchaseSender
{
    public static WebServiceBundlePurchases Instance { get; } = new();

    public Task<ServiceResponse<BundlePurchaseResponse>> Send(BundlePurchaseRequest request) =>
        Core.WebService.Api.GetClient().PurchaseBundleAsync(request);
}
