using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Capture;

/// <summary>The capture menu with the object its replay draws on, and the connecting screen.</summary>
public readonly record struct CaptureMenus(CaptureMenu Menu, SceneObject PreviewObject, ConnectingScreen Connecting);

public static class CaptureMenuBuilder
{
    /// <summary>The connecting cover's canvas order: over the HUD and its banners, under the front end's covers and alerts.</summary>
    public const int ConnectingOrder = Layout.HudLayout.SortOrder + 50;

    /// <summary>The capture menu (hidden) and the connecting screen (hidden, on its own canvas over the HUD).</summary>

    public static CaptureMenus Build(UiBuilder parent, ICaptureHost? host)
    {
        ArgumentNullException.ThrowIfNull(parent);
        CaptureMenu? menu = null;
        SceneObject? preview = null;
        ConnectingScreen? connecting = null;
        parent.Child("Capture Menu", m =>
        {
            m.Center(420, 300).Panel();
            Image play = null!;
            m.Child("preview", p => p.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -12).Size(294, 210)
                .Do(o =>
                {
                    o.Add<RawImage>().RaycastTarget = false;
                    preview = o;
                }));
            m.Child("controls", c => c.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(0, 10).Size(-20, 24)
                .Row(6, 0, Alignment.Center, expandHeight: true)
                .Child("previous", b => b.Prefer(36).Button("<", () => menu!.PreviousFrame()))
                .Child("play", b => b.Prefer(36).Button("", () => menu!.TogglePlayback())
                    .Child("icon", i => i.Stretch(8, 4, 8, 4).Image(null).Get(out play)))
                .Child("next", b => b.Prefer(36).Button(">", () => menu!.NextFrame()))
                .Child("save", b => b.Prefer(84).Button(LocalizationMethods.GetLocalStringWithFallback("menu.saveclip", "Save clip"), () => menu!.Save()))
                .Child("image", b => b.Prefer(84).Button(LocalizationMethods.GetLocalStringWithFallback("menu.saveimage", "Save image"), () => menu!.SaveImage()))
                .Child("close", b => b.Prefer(64).Button(LocalizationMethods.GetLocalStringWithFallback("menu.close", "Close"), () => menu!.Close())));
            play.RaycastTarget = false;
            menu = m.Object.Add(new CaptureMenu { Host = host, PlayButton = play, EscapeToClose = true });
            m.Object.SetActive(false);
        });
        // The cover has a canvas of its own above the HUD's: on the menus' canvas the HUD drew over it.
        var cover = Frame.FrontEndStyle.Canvas(parent.Object.Scene, "connecting canvas", parent.Style);
        cover.Object.Get<Canvas>()!.SortOrder = ConnectingOrder;
        cover.Child("Connecting Screen", s =>
        {
            Image cover = null!;
            SceneObject content = null!;
            s.Stretch().Group().Image(null, new Rgba(10, 12, 22)).Get(out cover)
                .Child("content", c => c.Center(240, 30)
                    .Label(LocalizationMethods.GetLocalStringWithFallback("menu.connecting", "Connecting..."), 16, align: Alignment.Center)
                    .Do(o => content = o));
            connecting = s.Object.Add(new ConnectingScreen { Content = content, Image = cover, Group = s.Object.Get<CanvasGroup>() });
            s.Object.SetActive(false);
        });
        return new CaptureMenus(menu!, preview!, connecting!);
    }
}
