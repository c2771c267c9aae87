/*
 * Lays out the HUD's request stack and the panels shown in it. Build places a zero-sized object at
 * the top centre and attaches a RequestContainer, handing it the icons, the tints and a template
 * delegate. That delegate calls Panel, so a panel is made when the delegate is invoked, with the
 * style and chat callback captured from Build. Panel wires a Request to its content area, label,
 * icon and buttons and returns it inactive, leaving it to the caller to show it.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Requests;

/// <summary>Builds the request stack at the top centre of the HUD and the look of its panels.</summary>
public static class RequestsBuilder
{
    public static readonly Rgba Back = new(24, 26, 40, 230);
    public static readonly Rgba PartyColor = new(90, 170, 255);
    public static readonly Rgba TradeColor = new(240, 190, 60);

    /// <summary>Where the stack's top sits below the HUD's top edge.</summary>
    public const float Top = 40f;

    /// <summary>The inner area's insets: room for the icon on the left and the row of the two buttons below.</summary>
    public const float InsetLeft = 22f;
    public const float InsetRight = 4f;
    public const float InsetTop = 4f;
    /// <summary>
    /// A panel is 44 high, so 22 below and 4 above leave 18 for the text; the buttons start 3 up
    /// and are 16 high, so they end at 19, clear of it.
    /// </summary>
    public const float InsetBottom = 22f;

    public static RequestContainer Build(UiBuilder hud, Action<string> pushChat, Sprite? partyIcon = null, Sprite? tradeIcon = null)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(pushChat);
        // Filled by the Do callback below, so the method relies on Child running its callback
        // before it returns.
        RequestContainer container = null!;
        hud.Child("requests", b => b.Anchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).Pivot(0.5f, 1f)
            .Position(0, -Top).Size(0, 0)
            .Do(o => container = o.Add(new RequestContainer
            {
                PartyIcon = partyIcon,
                PartyTint = PartyColor,
                TradeTint = TradeColor,
                TradeIcon = tradeIcon,
                RequestTemplate = parent => Panel(parent, hud.Style, pushChat),
            })));
        return container;
    }

    /// <summary>One hidden panel: background, icon, text, and the accept and dismiss buttons.</summary>
    public static Request Panel(SceneObject parent, UiStyle style, Action<string> pushChat)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Request request = null!;
        new UiBuilder(parent, style).Child("request", b =>
        {
            // Assigned by the first Do, which must stay ahead of the content, label and icon
            // steps: their callbacks write to r during the build, while the button handlers read
            // it on a click.
            Request r = null!;
            b.Anchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)).Pivot(0.5f, 1f).Size(Request.MinWidth, 44)
                .Image(null, Back)
                .Do(o => r = o.Add(new Request { PushChat = pushChat }))
                .Child("content", c => c.Stretch(InsetLeft, InsetBottom, InsetRight, InsetTop).Do(o => r.Content = o.Get<UiRect>())
                    .Child("label", l => l.Stretch().Label("", 8, align: Alignment.Center).Do(o =>
                    {
                        r.Label = o.Get<Label>();
                        r.Label!.RaycastTarget = false;
                    })))
                .Child("icon", i => i.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(4, 0).Size(14, 14)
                    .Image(null, Rgba.White).Do(o => r.Icon = o.Get<Image>()))
                .Child("ok", k => k.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-34, 3).Size(30, 16)
                    .Button(LocalizationMethods.GetLocalStringWithFallback("menu.accept", "OK"), () => r.Ok()))
                .Child("close", k => k.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-3, 3).Size(30, 16)
                    .Button("X", () => r.Close()))
                .Do(o =>
                {
                    request = r;
                    o.SetActive(false);
                });
        });
        return request;
    }
}
