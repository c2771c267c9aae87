/*
 * Builds the options panel as one column of rows and hands back the components that callers need.
 * Each option row follows one pattern: lay out the labels and controls, keep references to them in
 * locals, then add a setter that ties them to an option. From there the setter does the work: a
 * click or drag changes the option, and the option's change event rewrites the label or slider.
 * Button handlers reach their setter or the menu through captured locals that are filled in later
 * in the build, so the order of the steps matters.
 */
using System.Collections.Immutable;
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Hud.Progress;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Widgets.OptionControls;

/// <summary>What the options screen is made of, as built.</summary>
public sealed record OptionsScreen(OptionsMenu Menu, KeybindSetter Capture, KeybindOptionSetter[] Keys, SliderFloatOptionSetter UiScale, BoolOptionSetter DebugStats);

/// <summary>
/// The in-game options screen: the key-binding presets, a row per movement key to bind again, the interface scale
/// on a slider with its number field, the debug read-out switch, and the timed return to the main menu.
/// </summary>
public static class OptionsScreenBuilder
{
    /// <summary>The screen's panel, in reference units.</summary>
    public static readonly Vector2 Size = new(220, 196);

    /// <summary>
    /// Size is a constant and does not follow this: a taller or an extra row leaves the panel at
    /// 196 units.
    /// </summary>
    public const float RowHeight = 14;

    /// <summary>The movement keys, in the order of their rows.</summary>
    public static readonly ImmutableArray<OptionType> KeyRows = [OptionType.MoveUp, OptionType.MoveLeft, OptionType.MoveDown, OptionType.MoveRight];

    /// <summary>
    /// The promise about Escape is kept by KeybindOptionSetter, which leaves Escape out of its
    /// allowed keys and sets nothing when no key comes back.
    /// </summary>
    public const string CaptureText = "Press a key (Escape keeps the old one)";

    public static OptionsScreen Build(UiBuilder m, Rgba frame)
    {
        ArgumentNullException.ThrowIfNull(m);
        OptionsMenu menu = null!;
        var keys = new KeybindOptionSetter[KeyRows.Length];
        SliderFloatOptionSetter scale = null!;
        BoolOptionSetter debug = null!;
        m.Center(Size.X, Size.Y).Panel(frame).Column(3, 8)
            .Child("title", t => t.Prefer(height: 12).Label("Options", 10, align: Alignment.Center))
            .Child("presets caption", t => t.Prefer(height: 10).Label("Key bindings", 8))
            // The two presets side by side, each half of the row.
            .Child("presets", r => r.Prefer(height: RowHeight).Row(spacing: 6)
                .Child("mouse", b => b.Prefer(flexibleWidth: 1).Button("Mouse", () => menu.SetDefaultMouse()))
                .Child("wasd", b => b.Prefer(flexibleWidth: 1).Button("WASD", () => menu.SetDefaultWasd())));
        for (int i = 0; i < KeyRows.Length; i++)
        {
            // The loop has a single i, which a lambda run later would see at its final value; the
            // copy gives each row its own index.
            int row = i;
            m.Child("key " + KeyRows[row], r =>
            {
                Label title = null!, key = null!;
                KeybindOptionSetter setter = null!;
                r.Prefer(height: RowHeight).Row(spacing: 6)
                    .Child("title", t => t.Prefer(flexibleWidth: 1).Label("", 8).Get(out title))
                    .Child("key", b => b.Prefer(width: 70).Button("", () => setter.GetNewKey()).Do(o => key = o.GetInChildren<Label>()!));
                // The initializer fills in the type and labels before Add, because the setter
                // writes its title and value into them when it is created.
                setter = r.Object.Add(new KeybindOptionSetter { Type = KeyRows[row], TitleLabel = title, KeybindLabel = key });
                keys[row] = setter;
            });
        }
        m.Child("ui scale", r =>
        {
            Label title = null!;
            Slider slider = null!;
            InputField field = null!;
            r.Prefer(height: RowHeight).Row(spacing: 6)
                .Child("title", t => t.Prefer(width: 70).Label("", 8).Get(out title))
                .Child("slider", s => s.Prefer(flexibleWidth: 1).Slider(0.5f, 1.5f, 1).Get(out slider))
                .Child("field", f => f.Prefer(width: 34).InputField("", limit: 4).Get(out field));
            field.TextLabel!.Size = 8;
            // The input comes first: the setter subscribes to its OnChange and pushes the stored
            // scale through it to both slider and field. Typing 2 stores 1.5, and text that is no
            // number stores 0.5.
            var input = r.Object.Add(new SliderFloatInput { Slider = slider, InputField = field });
            scale = r.Object.Add(new SliderFloatOptionSetter { Type = OptionType.UIScale, TitleLabel = title, SliderInput = input });
        });
        m.Child("window style", r =>
        {
            Label title = null!, value = null!;
            EnumOptionSetter setter = null!;
            r.Prefer(height: RowHeight).Row(spacing: 6)
                .Child("title", t => t.Prefer(flexibleWidth: 1).Label("", 8).Get(out title))
                .Child("value", b => b.Prefer(width: 70).Button("", () => setter.Increment()).Do(o => value = o.GetInChildren<Label>()!));
            // Giving Values skips the search of the assemblies and fixes the click order: after
            // Windowed, (2 + 1) % 3 = 0 returns to FullScreen. EnumTypeName also forms the text
            // key, as in "options.windowstyle.borderless".
            setter = r.Object.Add(new EnumOptionSetter
            {
                Type = OptionType.WindowStyle,
                TitleLabel = title,
                Label = value,
                EnumTypeName = nameof(WindowStyle),
                Values = [nameof(WindowStyle.FullScreen), nameof(WindowStyle.Borderless), nameof(WindowStyle.Windowed)],
            });
        });
        m.Child("debug stats", r =>
        {
            Label title = null!, value = null!;
            r.Prefer(height: RowHeight).Row(spacing: 6)
                .Child("title", t => t.Prefer(flexibleWidth: 1).Label("", 8).Get(out title))
                .Child("value", b => b.Prefer(width: 70).Button("", () => debug.Toggle()).Do(o => value = o.GetInChildren<Label>()!));
            debug = r.Object.Add(new BoolOptionSetter { Type = OptionType.DebugStats, TitleLabel = title, Label = value, OptionText = BoolOptionText.ShowHide });
        });
        m.Child("main menu", b => b.Prefer(height: RowHeight).Button("Main menu", () => menu.MainMenuStart()))
            // The leave request's progress: a bar that fills over its second, not a control of its own.
            .Child("disconnect", s => s.Prefer(height: 4).Slider(0, 1, 0).Do(o =>
            {
                o.Get<Slider>()!.Interactable = false;
                // The lookup goes by child name, so renaming the slider's handle would make this
                // throw.
                o.FindChild("handle")!.SetActive(false);
            }));
        KeybindSetter capture = null!;
        // The capture panel covers the screen while it waits, so nothing else takes the click.
        m.Child("key capture", c => c.Stretch().Do(o => (o.Get<LayoutElement>() ?? o.Add<LayoutElement>()).IgnoreLayout = true).Panel(new Rgba(10, 12, 20, 230))
            .Child("text", t => t.Stretch(8, 8, 8, 8).Label(CaptureText, 9, align: Alignment.Center))
            .Do(o =>
            {
                capture = o.Add<KeybindSetter>();
                o.SetActive(false);
            }));
        m.Do(o =>
        {
            // Added after the rows because it finds the "disconnect" slider by name; the preset
            // and main menu buttons have no menu to call until this is assigned.
            menu = o.Add(new OptionsMenu
            {
                DisconnectSlider = o.FindChild("disconnect")!.Get<Slider>(),
                EscapeToClose = true,
            });
            o.SetActive(false);
        });
        // The record takes the references as they stand now, so the callbacks above must already
        // have run.
        return new OptionsScreen(menu, capture, keys, scale, debug);
    }
}
