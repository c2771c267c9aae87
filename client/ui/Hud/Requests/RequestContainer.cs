using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Seams;
using Quarn.Client.Ui.Frame;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Client.Ui.Hud.Requests;

/// <summary>
/// The stack of open party and trade requests: the oldest at the top, each later one a little below the one
/// before; a new panel starts at the top and slides down to its place, and the stack closes up when one leaves.
/// </summary>
public sealed class RequestContainer : Behavior, IRequestList
{
    public const string PartyKey = "menu.partyrequest";
    public const string TradeKey = "menu.traderequest";

    /// <summary>The gap between two panels of the stack.</summary>
    public const float Spacing = 2f;

    private List<Request> _requests = [];
    private List<Request> _nextRequests = [];
    private FramePool<Request>? _requestPool;

    /// <summary>Makes a new hidden panel under the container.</summary>
    public Func<SceneObject, Request>? RequestTemplate { get; set; }

    public Sprite? TradeIcon { get; set; }

    public Sprite? PartyIcon { get; set; }

    /// <summary>The icons' tints by kind (the whole icon while no sprite is set).</summary>
    public Engine.Rgba PartyTint { get; set; } = Engine.Rgba.White;

    public Engine.Rgba TradeTint { get; set; } = Engine.Rgba.White;

    /// <summary>The open panels, oldest first, as of the last frame (those added since come after).</summary>
    public IReadOnlyList<Request> Open => _nextRequests;

    public void AddPartyRequest(string fromName) => Add("join", fromName, Text(PartyKey, fromName), PartyIcon, PartyTint);

    public void AddTradeRequest(string fromName) => Add("trade", fromName, Text(TradeKey, fromName), TradeIcon, TradeTint);

    /// <summary>
    /// The localized text with the name in place of every "#": the name is escaped first, so a player cannot
    /// put markup of their own into another player's screen.
    /// </summary>
    public static string Text(string key, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string shown = "<size=8>" + RichText.Escape(name.InlineReverseRtl()) + "</size>";
        return LocalizationMethods.TryLocalize(key).Replace("#", shown, StringComparison.Ordinal);
    }

    public Request GetRequest()
    {
        _requestPool ??= new FramePool<Request>(() => (RequestTemplate ?? throw new InvalidOperationException("The request container has no panel template."))(Object));
        Request request = _requestPool.Get();
        if (request.Object.Parent != Object)
        {
            request.Object.SetParent(Object, keepWorld: false);
        }
        request.Object.LocalScale = Vector3.One;
        // First among its siblings: a new panel slides in behind the ones already open.
        request.Object.MoveToFirst();
        return request;
    }

    public void AddRequest(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _nextRequests.Add(request);
        request.OwnRect.AnchoredPosition = Vector2.Zero;
        request.Show();
    }

    public void Return(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _requestPool?.Return(request);
    }

    private void Add(string command, string name, string text, Sprite? icon, Engine.Rgba tint)
    {
        Request request = GetRequest();
        request.Setup(command, name, text, icon);
        if (request.Icon != null)
        {
            request.Icon.Color = tint;
        }
        AddRequest(request);
    }

    protected override void OnLateUpdate() => Step(Runtime.Time.Delta);

    /// <summary>One frame of the stack: carry the open panels over, move each toward its place, pool the closed ones.</summary>
    public void Step(float delta)
    {
        (_requests, _nextRequests) = (_nextRequests, _requests);
        _nextRequests.Clear();
        float fraction = Math.Clamp(delta * 5f, 0f, 1f);
        float y = 0f;
        foreach (Request request in _requests)
        {
            if (!request.IsShown)
            {
                Return(request);
                continue;
            }
            _nextRequests.Add(request);
            var rect = request.OwnRect;
            Vector2 place = new(0f, y);
            rect.AnchoredPosition += (place - rect.AnchoredPosition) * fraction;
            y -= request.Height + Spacing;
        }
        _requests.Clear();
    }
}
