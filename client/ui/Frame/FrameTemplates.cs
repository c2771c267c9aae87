/*
 * Builds the object trees of the alert dialog and the loading cover, and installs the delegates
 * that make them. Registration stores only delegates; a tree is built when a frame is needed and
 * none is idle. Each builder creates an inactive root, catches the parts it needs in locals
 * through Do callbacks while the tree is laid out, and then hands them to the AlertFrame or
 * LoadingFrame it adds to the root. The frame component drives those parts from then on, so a part
 * added to the layout must also be assigned there.
 */
using System.Numerics;
using Quarn.Client.Core.Seams;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Frame;

/// <summary>Builds the alert and loading overlays in code, in the front end's style, and registers them.</summary>
public static class FrameTemplates
{
    /// <summary>
    /// Sizes are in units of the 640 × 360 reference canvas, not pixels: in a 1280 × 720 window an
    /// alert box is 520 pixels wide.
    /// </summary>
    public const float AlertWidth = 260;
    public const float ButtonWidth = 56;
    public const float ButtonHeight = 18;
    public const float InputHeight = 18;
    public const float ProgressWidth = 200;
    public const float ProgressHeight = 8;

    /// <summary>Registers both templates for the engine (again after a new engine) and makes the frame the client's front end.</summary>
    public static void Register(Runtime runtime, UiStyle style)
    {
        // Checked here because the lambda below is never null itself: a null style would pass the
        // other overload and fail only when the first overlay is built.
        ArgumentNullException.ThrowIfNull(style);
        Register(runtime, () => style);
    }

    /// <summary>As <see cref="Register(Runtime, UiStyle)"/>, with the style made when a template is first built (its fonts take a while).</summary>
    public static void Register(Runtime runtime, Func<UiStyle> style)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(style);
        // style() runs on each build, not once per registration, so the delegate decides whether
        // frames share one style and its fonts.
        Alert.UseTemplate(runtime, () => BuildAlert(runtime, style()));
        // Replaces the loading pool with an empty one. The delegate captures this runtime, which
        // is why a new engine needs a new registration.
        Loading.UseTemplate(() => BuildLoading(runtime, style()));
        Core.ClientContext.Current.FrontEnd = FrameFrontEnd.Instance;
    }

    /// <summary>
    /// Lays out the alert and returns it inactive, with an empty button row; buttons come later
    /// through ButtonFactory.
    /// </summary>
    public static AlertFrame BuildAlert(Runtime runtime, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.Scene.CreateObject("alert");
        // Built asleep: the pool wakes it, and waking moves it onto the alert canvas.
        root.SetActive(false);
        var ui = new UiBuilder(root, style);
        ui.Stretch();
        Image? overlay = null;
        UiRect? box = null;
        Label? title = null, message = null, placeholder = null;
        InputField? input = null;
        SceneObject? row = null;
        // Borders come from nesting: a rim-coloured image with a child inset by 1 on each side, so
        // the 260 × 48 box holds a 258 × 46 body. The title straddles the box's top edge, its
        // bottom 1 unit below it. The content spans the box less 24, so 236 wide. The button row
        // hangs 4 units beneath the box.
        ui.Child("overlay", o => o.Stretch().Image(null, new Rgba(0, 0, 0, 0)).Do(x => overlay = x.Get<Image>()))
            .Child("box", b => b.Center(AlertWidth, 48).Image(null, FrontEndStyle.Rim).Do(x => box = x.Get<UiRect>())
                .Child("body", p => p.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.Panel))
                .Child("title", t => t.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 0).Position(0, -1).Size(AlertWidth - 60, 20)
                    .Image(null, FrontEndStyle.Rim)
                    .Child("band", p => p.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.TitleBand))
                    .Child("text", l => l.Stretch(6, 2, 6, 2).Label("", FrontEndStyle.TitleSize, FrontEndStyle.Rim, Alignment.Center)
                        .Do(x => { title = x.Get<Label>(); title!.RaycastTarget = false; title.Wrap = false; })))
                .Child("content", c => c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -12).Size(-24, 0)
                    .Child("message", m => m.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, 0)
                        .Label("", FrontEndStyle.BodySize, FrontEndStyle.Text, Alignment.Top)
                        .Do(x =>
                        {
                            message = x.Get<Label>();
                            // Hit by the pointer so that a store link in the client's own texts can be clicked.
                            x.Add<AlertLinks>().Label = message;
                        }))
                    .Child("input", f => f.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, 0).Size(0, InputHeight)
                        .InputField(AlertFrame.DefaultPlaceholder)
                        .Do(x =>
                        {
                            input = x.Get<InputField>();
                            x.Get<Image>()!.Color = FrontEndStyle.InputBack;
                            // Stays null if the field has no such child, and the frame then gets
                            // no placeholder label.
                            placeholder = x.FindChild("placeholder")?.Get<Label>();
                            foreach (var name in (ReadOnlySpan<string>)["placeholder", "text"])
                            {
                                if (x.FindChild(name)?.Get<Label>() is { } l)
                                {
                                    l.Size = FrontEndStyle.BodySize;
                                }
                            }
                        })))
                .Child("buttons", r => r.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 1).Position(0, -4).Size(0, 0)
                    .Do(x => row = x)));

        // Added after the layout because the callbacks above must have filled the locals before
        // they are copied.
        var frame = root.Add<AlertFrame>();
        frame.OverlayImage = overlay;
        frame.MenuRect = box;
        frame.TitleLabel = title;
        frame.MessageLabel = message;
        frame.InputField = input;
        frame.InputPlaceholderLabel = placeholder;
        frame.ButtonRow = row;
        // Captures the style, so buttons made later match the alert they belong to.
        frame.ButtonFactory = (type, parent) => BuildButton(parent, style, type);
        return frame;
    }

    /// <summary>One alert button of a kind: a lit panel of its colour with a centred caption.</summary>
    public static AlertButton BuildButton(SceneObject parent, UiStyle style, AlertButtonType type)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = parent.CreateChild("button " + type.ToString().ToLowerInvariant());
        var b = new UiBuilder(obj, style);
        // Each button gets the same place, its top centre on the parent's middle; spreading
        // several along the row is left to the caller. The caption starts empty and the builder's
        // click action does nothing.
        b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Pivot(0.5f, 1).Size(ButtonWidth, ButtonHeight)
            .Button("", static () => { });
        obj.Get<Image>()!.Color = FrontEndStyle.ButtonColor(type);
        // Relies on the builder naming the label's object "caption"; another name would throw
        // here.
        var caption = obj.FindChild("caption")!.Get<Label>()!;
        caption.Size = FrontEndStyle.BodySize;
        caption.Wrap = false;
        var button = obj.Add<AlertButton>();
        button.Label = caption;
        obj.Add(new Core.Sfx.ButtonSfx { HoverSfx = "button-hover", ClickSfx = "button-click" });
        return button;
    }

    public static LoadingFrame BuildLoading(Runtime runtime, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var root = runtime.Scene.CreateObject("loading");
        // Must stay inactive until its parts are assigned: FramePool activates it after this
        // method returns, and LoadingFrame.OnEnabled then hides the cancel button and bar and
        // moves the cover onto the loading canvas.
        root.SetActive(false);
        var ui = new UiBuilder(root, style);
        Label? label = null;
        SceneObject? cancel = null;
        SceneObject? bar = null;
        UiRect? fill = null;
        // Declared before the layout because the cancel button's click captures the variable, not
        // its value; it is null until the component is added below, and a later click finds the
        // frame.
        LoadingFrame? frame = null;
        // The cancel caption is looked up once, at build time, so a reused cover keeps that text.
        ui.Stretch().Image(null, FrontEndStyle.Cover)
            .Child("label", l => l.Center(400, 30).Label(LoadingFrame.DefaultText, FrontEndStyle.CoverSize, FrontEndStyle.Text, Alignment.Center)
                .Do(x => { label = x.Get<Label>(); label!.RaycastTarget = false; }))
            .Child("progress", p => p.Center(ProgressWidth, ProgressHeight).Position(0, -22).Image(null, FrontEndStyle.Rim)
                .Do(x => bar = x)
                .Child("track", t => t.Stretch(1, 1, 1, 1).Image(null, FrontEndStyle.InputBack)
                    .Child("fill", f => f.Anchors(Vector2.Zero, new Vector2(0, 1)).Pivot(0, 0.5f).Position(0, 0).Size(0, 0)
                        .Image(null, FrontEndStyle.Rim).Do(x => fill = x.Get<UiRect>()))))
            .Child("cancel", c => c.Center(ButtonWidth + 24, ButtonHeight).Position(0, -34)
                .Button(FrameText.Get(FrameText.Cancel), () => frame?.Cancel())
                .Do(x =>
                {
                    cancel = x;
                    x.Get<Image>()!.Color = FrontEndStyle.ButtonRed;
                    x.FindChild("caption")!.Get<Label>()!.Size = FrontEndStyle.BodySize;
                }));
        frame = root.Add<LoadingFrame>();
        frame.Label = label;
        frame.CancelButton = cancel;
        frame.ProgressBar = bar;
        // The fill starts with both horizontal anchors at 0, so it has no width; SetProgress moves
        // the right one. A share of 0.5 covers 99 of the track's 198 units.
        frame.ProgressFill = fill;
        return frame;
    }
}
