/*
 * Checks small layout and visibility components, each added to an object of a running test scene
 * and read back after a frame or more. Many of them use Child, which gives a 10 × 20 rectangle
 * inside a 200 × 100 parent, so that expected sizes follow from those numbers. A few components
 * act as soon as they are added, and their tests run no frame. The options for hiding the
 * interface are static, so the constructor sets them for each test.
 */
using System.Numerics;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.Ui.Tests.Support;
using Quarn.Client.Ui.Widgets.Layout;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Tests.Widgets;

public sealed class LayoutWidgetsTests : IDisposable
{
    private readonly UiRuntime _t = new();

    public LayoutWidgetsTests()
    {
        Options.GetOption(OptionType.HideUI).Set(false);
        // The hide test holds this key, so the binding is fixed here rather than taken from
        // whatever an earlier test left.
        Options.GetOption(OptionType.ToggleUI).Set(KeyCode.BackQuote);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>A 200 × 100 parent at the canvas's centre with one child of its own.</summary>
    private UiRect Child()
    {
        // Both anchors sit at one point, which makes SizeDelta the plain size of the child, so the
        // tests can compare it directly.
        UiRect child = null!;
        _t.Canvas.Child("parent", p => p.Center(200, 100)
            .Child("child", c => c.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Size(10, 20).Do(o => child = o.Get<UiRect>()!)));
        // Components added by the tests read the parent's size, so it has to be laid out before
        // they run.
        _t.Canvas.Object.Get<Canvas>()!.Layout(force: true);
        return child;
    }

    /// <summary>
    /// The side read and the sides set are independent. The first row gives both sides 0.5 × 100 =
    /// 50; the last gives the height 0.1 × 200 = 20 from the parent's width and leaves the width at
    /// 10.
    /// </summary>
    public static TheoryData<Dimension, float, bool, bool, float, float> Sizes => new()
    {
        // Side read, share, set width, set height → width, height.
        { Dimension.Height, 0.5f, true, true, 50, 50 },
        { Dimension.Width, 0.25f, true, false, 50, 20 },
        { Dimension.Width, 0.1f, false, true, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_share_of_the_parents_side_sizes_only_the_sides_asked_for(Dimension side, float share, bool width, bool height, float w, float h)
    {
        var child = Child();
        child.Object.Add(new ParentDimensionSize { Dimension = side, RelativeSize = share, SetWidth = width, SetHeight = height });
        _t.Frame();
        Assert.Equal(new Vector2(w, h), child.SizeDelta);
    }

    [Fact]
    public void The_offset_and_the_aspect_follow_the_parent_and_the_own_side()
    {
        var child = Child();
        // No side is named, and the offset of 50 is half the parent's height of 100, not of its
        // width. OffsetTransform then gives each axis its sign.
        child.Object.Add(new ParentDimensionOffset { RelativeOffset = 0.5f, OffsetTransform = new Vector2(1, -1) });
        // The child's own height of 20 is kept and the width follows from it: 2 × 20 = 40.
        child.Object.Add(new PreserveAspect { Aspect = 2 });
        _t.Frame();
        Assert.Equal(new Vector2(50, -50), child.AnchoredPosition);
        Assert.Equal(new Vector2(40, 20), child.SizeDelta);
    }

    [Fact]
    public void Screen_size_max_shrinks_to_the_screen_less_the_margin_and_adopts_a_size_set_by_others()
    {
        var child = Child();
        var screen = new Vector2(100, 100);
        child.SizeDelta = new Vector2(80, 150);
        // The lambda reads the local variable, so assigning a new value to it changes the screen
        // that the component sees in the next frame.
        child.Object.Add(new ScreenSizeMax { RetainOriginalDimenions = true, Margin = new Vector2(10, 10), ScreenSize = () => screen });
        _t.Frame();
        // The margin is taken off once per side: 100 - 10 = 90 cuts the height of 150, while the
        // width of 80 fits.
        Assert.Equal(new Vector2(80, 90), child.SizeDelta);
        screen = new Vector2(300, 300);
        _t.Frame();
        // The height of 150 has to be remembered while it is cut, or it could not return on a
        // larger screen.
        Assert.Equal(new Vector2(80, 150), child.SizeDelta);
        // A size set from outside replaces the remembered one. The width is cut to 45 - 10 = 35;
        // the height of 40 shows the adoption, since the old 150 would have given 90.
        child.SizeDelta = new Vector2(40, 40);
        screen = new Vector2(45, 100);
        _t.Frame();
        Assert.Equal(new Vector2(35, 40), child.SizeDelta);
    }

    [Fact]
    public void The_tabs_show_the_selected_one_and_a_button_of_no_tab_leaves_none_selected()
    {
        var host = _t.Runtime.Scene.CreateObject("tabs");
        var tabs = new Tab[3];
        for (int i = 0; i < 3; i++)
        {
            var button = _t.Runtime.Scene.CreateObject("button " + i).Add<Image>();
            tabs[i] = new Tab(button, _t.Runtime.Scene.CreateObject("content " + i));
        }
        var tex = _t.Runtime.Graphics.CreateTexture(4, 4, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        var on = new Quarn.Engine.Rendering.Sprite(tex, new Quarn.Engine.RectF(0, 0, 2, 2));
        var off = new Quarn.Engine.Rendering.Sprite(tex, new Quarn.Engine.RectF(2, 2, 2, 2));
        var selector = host.Add(new TabSelector { Tabs = tabs, SelectedSprite = on, DefaultSprite = off });
        // The first tab is selected on being added, with no call to Select.
        Assert.Equal(0, selector.SelectedTab);
        Assert.Equal([true, false, false], tabs.Select(t => t.Content.ActiveSelf));
        selector.Select(tabs[2].Button);
        Assert.Equal([false, false, true], tabs.Select(t => t.Content.ActiveSelf));
        Assert.Equal((off, on), (tabs[0].Button.Sprite, tabs[2].Button.Sprite));
        // This image belongs to no tab. The index must become -1 and the earlier tab's content
        // must be hidden too, not left showing.
        selector.Select(_t.Runtime.Scene.CreateObject("stray").Add<Image>());
        Assert.Equal(-1, selector.SelectedTab);
        Assert.All(tabs, t => Assert.False(t.Content.ActiveSelf));
    }

    [Fact]
    public void Device_only_shows_its_objects_on_their_device_alone()
    {
        var phone = _t.Runtime.Scene.CreateObject("phone only");
        var desk = _t.Runtime.Scene.CreateObject("desk only");
        // The test platform counts as a desktop, and the objects are switched when the component
        // is added, so no frame is needed.
        _t.Runtime.Scene.CreateObject("a").Add(new DeviceOnly { TargetDeviceType = DeviceType.Handheld, Objects = [phone] });
        _t.Runtime.Scene.CreateObject("b").Add(new DeviceOnly { TargetDeviceType = DeviceType.Desktop, Objects = [desk] });
        Assert.Equal((false, true), (phone.ActiveSelf, desk.ActiveSelf));
    }

    [Fact]
    public void Holding_the_ui_key_hides_the_hud_or_shows_it_under_the_hide_option_but_not_while_typing()
    {
        var hud = _t.Runtime.Scene.CreateObject("hud");
        bool typing = false;
        // The HUD shows exactly when "the hide option is on" equals "the key is held and nobody is
        // typing". With both false it shows, with one true it is hidden, and with both true it
        // shows again.
        var hide = _t.Runtime.Scene.CreateObject("hide").Add(new HideUI { UI = [hud], IsTyping = () => typing });
        _t.Frame();
        Assert.True(hud.ActiveSelf);
        _t.Input.Hold(KeyCode.BackQuote);
        _t.Frame();
        Assert.False(hud.ActiveSelf);
        _t.Input.Release(KeyCode.BackQuote);
        _t.Frame();
        Assert.True(hud.ActiveSelf);

        Options.GetOption(OptionType.HideUI).Set(true);
        _t.Frame();
        Assert.False(hud.ActiveSelf);
        _t.Input.Hold(KeyCode.BackQuote);
        _t.Frame();
        Assert.True(hud.ActiveSelf);
        // The key is still held but no longer counts, so the option alone decides and hides the
        // HUD.
        typing = true;
        _t.Frame();
        Assert.False(hud.ActiveSelf);
        Assert.True(hide.Hidden);
    }

    [Fact]
    public void The_safe_area_places_the_rectangle_on_the_uncovered_part_in_canvas_units()
    {
        var platform = (HeadlessPlatform)_t.Runtime.Platform;
        // The area is given in screen pixels. With a scale factor of 2, its 1200 × 700 at (40, 0)
        // becomes 600 × 350 at (20, 0) in canvas units.
        platform.SafeAreaOverride = new Quarn.Engine.RectF(40, 0, 1200, 700);
        var canvas = _t.Canvas.Object.Get<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 2;
        UiRect safe = null!;
        _t.Canvas.Child("safe", s => s.Stretch().Do(o => safe = o.Get<UiRect>()!));
        safe.Object.Add<SafeArea>();
        _t.Frame();
        Assert.Equal((new Vector2(20, 0), new Vector2(600, 350)), (safe.AnchoredPosition, safe.SizeDelta));
        // The rectangle began stretched. Its real size equals SizeDelta only if the anchors were
        // drawn together to one point; otherwise the parent's size would be added.
        Assert.Equal(new Vector2(600, 350), safe.Rect.Size);
    }

    [Fact]
    public void Fill_screen_covers_the_screen_from_its_corner_from_inside_an_offset_parent()
    {
        // The parent is a small box in the middle of the screen, so the child has to reach out
        // beyond it on every side.
        var child = Child();
        child.Object.Add<FillScreen>();
        _t.Frame();
        _t.Frame();
        var screen = child.ScreenRect;
        Assert.Equal(0, screen.X, 2);
        Assert.Equal(0, screen.Y, 2);
        Assert.Equal(1280, screen.Width, 1);
        Assert.Equal(720, screen.Height, 1);
    }

    [Fact]
    public void The_followers_take_their_sizes_and_sprites_from_what_they_watch()
    {
        var child = Child();
        UiRect labelRect = null!;
        Label label = null!;
        _t.Canvas.Child("text parent", p => p.Center(100, 30)
            .Child("text", t => t.Stretch().Label("a line that will wrap within its box", 8).Get(out label).Do(o => labelRect = o.Get<UiRect>()!)));
        // The label fills a box 30 high, so the font size becomes 0.5 × 30 = 15.
        label.Object.Add(new AutoFontSize { SizeScale = 0.5f });
        child.Object.Add(new TmpContentFitter { Content = child, Label = label });
        var tex = _t.Runtime.Graphics.CreateTexture(4, 4, Quarn.Engine.Rendering.TextureFormat.Rgba32);
        var normal = new Quarn.Engine.Rendering.Sprite(tex, new Quarn.Engine.RectF(0, 0, 2, 2));
        var lit = new Quarn.Engine.Rendering.Sprite(tex, new Quarn.Engine.RectF(2, 2, 2, 2));
        var image = child.Object.Add<Image>();
        // ActiveImage is given only the lit sprite, so the normal one must be on the image
        // beforehand for it to be put back later.
        image.Sprite = normal;
        var target = _t.Runtime.Scene.CreateObject("target");
        child.Object.Add(new ActiveImage { Target = target, Image = image, ActiveSprite = lit });
        // The values depend on each other: the font size on the box, the preferred height on the
        // font size, and the child's height on that. Several frames let the chain settle.
        _t.Frames(3);
        Assert.Equal(15, label.Size);
        Assert.Equal(label.PreferredHeight, child.SizeDelta.Y);
        Assert.True(child.SizeDelta.Y > 15, "the text did not wrap");
        Assert.Same(lit, image.Sprite);
        target.SetActive(false);
        _t.Frame();
        Assert.Same(normal, image.Sprite);
    }

    [Fact]
    public void Device_only_transform_uses_the_devices_values_there_and_the_default_elsewhere()
    {
        var child = Child();
        var moved = new TransformValues(new Vector3(2, 2, 1), new Vector2(5, 6));
        // No default values are given, so on the desktop the child keeps the scale of 1 and the
        // position (0, 0) it already had.
        child.Object.Add(new DeviceOnlyTransform { DeviceType = DeviceType.Handheld, DeviceValues = moved });
        _t.Frame();
        Assert.Equal((Vector3.One, Vector2.Zero), (child.Object.LocalScale, child.AnchoredPosition));
        // The type changes after the component was added, so the device has to be looked up again
        // while running.
        _t.Runtime.Platform.DeviceType = DeviceType.Handheld;
        _t.Frame();
        Assert.Equal((moved.Scale, moved.AnchoredPosition), (child.Object.LocalScale, child.AnchoredPosition));
    }

    [Fact]
    public void A_random_placeholder_writes_one_of_its_texts_to_every_label()
    {
        Label a = null!, b = null!;
        _t.Canvas.Child("a", x => x.Center(50, 10).Label("").Get(out a));
        _t.Canvas.Child("b", x => x.Center(50, 10).Label("").Get(out b));
        string[] texts = ["one", "two", "three"];
        var seen = new HashSet<string>();
        var host = _t.Runtime.Scene.CreateObject("placeholder");
        var placeholder = host.Add(new RandomPlaceholder { Placeholders = texts, Labels = [a, b] });
        // Each switch off and on makes a new choice. If the choices are even, 40 of them miss one
        // of the three texts about 3 times in ten million, so the final count is dependable.
        for (int i = 0; i < 40; i++)
        {
            host.SetActive(false);
            host.SetActive(true);
            Assert.Contains(a.Text, texts);
            Assert.Equal(a.Text, b.Text);
            seen.Add(placeholder.Chosen!);
        }
        Assert.Equal(3, seen.Count);
    }
}
