using System.Numerics;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;

namespace Quarn.Engine.UI;

/// <summary>Shared look for a builder: the font and the sprites that panels and controls use.</summary>
public sealed class UiStyle
{
    public FontFamily? Font { get; set; }

    public float TextSize { get; set; } = 18;

    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>A nine-sliced sprite for panels and buttons; null draws plain rectangles.</summary>
    public Sprite? PanelSprite { get; set; }

    public Rgba PanelColor { get; set; } = new(40, 46, 64);

    public Rgba ButtonColor { get; set; } = new(70, 80, 110);

    public Rgba AccentColor { get; set; } = new(230, 180, 80);

    public SpriteSheet? Sprites { get; set; }

    /// <summary>A look of its own to change, leaving a shared one as it is.</summary>
    public UiStyle Copy() => (UiStyle)MemberwiseClone();
}

/// <summary>
/// Builds user-interface trees in readable code: each call configures the current object and returns the
/// builder; <see cref="Child"/> opens a nested object.
/// <code>
/// ui.Child("menu", m => m.Center(300, 200).Panel().Column(8, 12)
///     .Child("title", t => t.Label("Options"))
///     .Child("ok", b => b.Button("OK", onOk)));
/// </code>
/// </summary>
public sealed class UiBuilder
{
    public UiBuilder(SceneObject obj, UiStyle style)
    {
        Object = obj;
        Style = style;
        Rect = obj.Get<UiRect>() ?? obj.Add<UiRect>();
    }

    public SceneObject Object { get; }

    public UiRect Rect { get; }

    public UiStyle Style { get; }

    /// <summary>A canvas object at the root of the scene with a reference-resolution scaler.</summary>
    public static UiBuilder Canvas(Scene scene, string name, Vector2 referenceResolution, UiStyle style, float matchWidthOrHeight = 0.5f)
    {
        var obj = scene.CreateObject(name);
        var canvas = obj.Add<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = referenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return new UiBuilder(obj, style);
    }

    /// <summary>Adds a child object and lets <paramref name="build"/> configure it.</summary>
    public UiBuilder Child(string name, Action<UiBuilder>? build = null)
    {
        var child = Object.CreateChild(name);
        var b = new UiBuilder(child, Style);
        build?.Invoke(b);
        return this;
    }

    /// <summary>Runs code on the object (for anything the builder does not cover).</summary>
    public UiBuilder Do(Action<SceneObject> action)
    {
        action(Object);
        return this;
    }

    /// <summary>Gives the caller a behavior of the object.</summary>
    public UiBuilder Get<T>(out T behavior) where T : Behavior
    {
        behavior = Object.Get<T>() ?? throw new InvalidOperationException($"'{Object.Name}' has no {typeof(T).Name}");
        return this;
    }

    public UiBuilder Anchors(Vector2 min, Vector2 max)
    {
        Rect.AnchorMin = min;
        Rect.AnchorMax = max;
        return this;
    }

    public UiBuilder Pivot(float x, float y)
    {
        Rect.Pivot = new Vector2(x, y);
        return this;
    }

    public UiBuilder Position(float x, float y)
    {
        Rect.AnchoredPosition = new Vector2(x, y);
        return this;
    }

    public UiBuilder Size(float width, float height)
    {
        Rect.SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>A fixed-size rectangle at the centre of the parent.</summary>
    public UiBuilder Center(float width, float height) =>
        Anchors(new Vector2(0.5f), new Vector2(0.5f)).Pivot(0.5f, 0.5f).Position(0, 0).Size(width, height);

    /// <summary>Fills the parent, less margins.</summary>
    public UiBuilder Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Rect.Stretch(left, bottom, right, top);
        return this;
    }

    /// <summary>Preferred (and so minimum) size inside a layout group; a negative value leaves it free.</summary>
    public UiBuilder Prefer(float width = -1, float height = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var e = Object.Get<LayoutElement>() ?? Object.Add<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        e.FlexibleWidth = flexibleWidth;
        e.FlexibleHeight = flexibleHeight;
        return this;
    }

    public UiBuilder Column(float spacing = 0, float padding = 0, Alignment align = Alignment.TopLeft, bool expandWidth = true)
    {
        var g = Object.Add<VerticalLayout>();
        g.Spacing = spacing;
        g.Padding = Padding.All(padding);
        g.Alignment = align;
        g.ExpandWidth = expandWidth;
        return this;
    }

    public UiBuilder Row(float spacing = 0, float padding = 0, Alignment align = Alignment.Left, bool expandHeight = true)
    {
        var g = Object.Add<HorizontalLayout>();
        g.Spacing = spacing;
        g.Padding = Padding.All(padding);
        g.Alignment = align;
        g.ExpandHeight = expandHeight;
        return this;
    }

    public UiBuilder Grid(Vector2 cell, Vector2 spacing, int columns = 0, float padding = 0)
    {
        var g = Object.Add<GridLayout>();
        g.CellSize = cell;
        g.CellSpacing = spacing;
        g.Columns = columns;
        g.Padding = Padding.All(padding);
        return this;
    }

    /// <summary>Sizes the object to its content (preferred height, and width when asked).</summary>
    public UiBuilder FitContent(bool width = false, bool height = true)
    {
        var f = Object.Add<SizeToContent>();
        f.Horizontal = width ? FitMode.PreferredSize : FitMode.Unconstrained;
        f.Vertical = height ? FitMode.PreferredSize : FitMode.Unconstrained;
        return this;
    }

    /// <summary>A background: the style's panel sprite nine-sliced, or a plain rectangle.</summary>
    public UiBuilder Panel(Rgba? color = null)
    {
        var img = Object.Add<Image>();
        img.Sprite = Style.PanelSprite;
        img.Type = Style.PanelSprite != null ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Style.PanelColor;
        return this;
    }

    public UiBuilder Image(Sprite? sprite, Rgba? color = null, ImageType type = ImageType.Simple)
    {
        var img = Object.Add<Image>();
        img.Sprite = sprite;
        img.Type = type;
        img.Color = color ?? Rgba.White;
        return this;
    }

    public UiBuilder Label(string text, float? size = null, Rgba? color = null, Alignment align = Alignment.Left)
    {
        var l = Object.Add<Label>();
        l.Font = Style.Font;
        l.Sprites = Style.Sprites;
        l.Text = text;
        l.Size = size ?? Style.TextSize;
        l.Color = color ?? Style.TextColor;
        l.Alignment = align;
        return this;
    }

    /// <summary>Clips the subtree to this rectangle.</summary>
    public UiBuilder Mask()
    {
        Object.Add<RectMask>();
        return this;
    }

    /// <summary>Clips the subtree to this rectangle and fades it out over <paramref name="ramp"/> pixels at each edge.</summary>
    public UiBuilder SoftMask(float ramp)
    {
        Object.Add<SoftMask>().Ramp = new Vector4(ramp);
        return this;
    }

    public UiBuilder Group(float alpha = 1f, bool interactable = true)
    {
        var g = Object.Add<CanvasGroup>();
        g.Alpha = alpha;
        g.Interactable = interactable;
        return this;
    }

    /// <summary>A button with a centred caption.</summary>
    public UiBuilder Button(string caption, Action onClick)
    {
        Panel(Style.ButtonColor);
        var b = Object.Add<Button>();
        b.AddListener(onClick);
        b.HighlightedColor = new Rgba(225, 230, 255);
        b.PressedColor = new Rgba(170, 170, 190);
        return Child("caption", c => c.Stretch(6, 2, 6, 2).Label(caption, align: Alignment.Center).Do(o => o.Get<Label>()!.RaycastTarget = false));
    }

    /// <summary>A toggle: a box with a check mark and a caption to its right.</summary>
    public UiBuilder Toggle(string caption, bool on, Action<bool>? changed = null)
    {
        var t = Object.Add<Toggle>();
        Image? check = null;
        Child("box", box => box.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Pivot(0, 0.5f).Position(0, 0).Size(24, 24).Panel(Style.ButtonColor)
            .Child("check", c => c.Stretch(5, 5, 5, 5).Image(null, Style.AccentColor).Do(o => check = o.Get<Image>())));
        Child("caption", c => c.Stretch(32, 0, 0, 0).Label(caption).Do(o => o.Get<Label>()!.RaycastTarget = false));
        Object.Add<Image>().Color = Rgba.Clear;
        t.TargetGraphic = Object.GetChild(0).Get<Image>();
        t.Checkmark = check;
        t.SetSilently(on);
        if (changed != null)
        {
            t.Changed += changed;
        }
        return this;
    }

    /// <summary>A horizontal slider with a track, a fill and a handle.</summary>
    public UiBuilder Slider(float min, float max, float value, Action<float>? changed = null, bool wholeNumbers = false)
    {
        Object.Add<Image>().Color = new Rgba(30, 34, 48);
        var s = Object.Add<Slider>();
        s.Min = min;
        s.Max = max;
        s.WholeNumbers = wholeNumbers;
        UiRect? fill = null, handle = null;
        Child("fill", f => f.Image(null, Style.AccentColor).Do(o =>
        {
            fill = o.Get<UiRect>();
            fill!.SizeDelta = Vector2.Zero;
            o.Get<Image>()!.RaycastTarget = false;
        }));
        Child("handle", h => h.Image(null, Rgba.White).Do(o =>
        {
            handle = o.Get<UiRect>();
            handle!.SizeDelta = new Vector2(12, 8);
            o.Get<Image>()!.RaycastTarget = false;
        }));
        s.Fill = fill;
        s.Handle = handle;
        s.TargetGraphic = handle!.Object.Get<Image>();
        s.SetValue(value, notify: false);
        if (changed != null)
        {
            s.Changed += changed;
        }
        return this;
    }

    /// <summary>A single-line text field with a placeholder and a caret.</summary>
    public UiBuilder InputField(string placeholder, Action<string>? submitted = null, bool password = false, int limit = 0)
    {
        Panel(new Rgba(24, 28, 40));
        var field = Object.Add<InputField>();
        field.Password = password;
        field.CharacterLimit = limit;
        Child("placeholder", p => p.Stretch(8, 2, 8, 2).Label(RichText.Escape(placeholder), color: new Rgba(120, 126, 146))
            .Do(o => { field.Placeholder = o.Get<Label>(); o.Get<Label>()!.RaycastTarget = false; }));
        Child("text", p => p.Stretch(8, 2, 8, 2).Label("").Do(o =>
        {
            field.TextLabel = o.Get<Label>();
            o.Get<Label>()!.RaycastTarget = false;
            o.Get<Label>()!.Wrap = false;
        }));
        Child("caret", c => c.Size(2, -8).Image(null, Style.TextColor).Do(o =>
        {
            field.Caret = o.Get<UiRect>();
            o.Get<Image>()!.RaycastTarget = false;
            o.SetActive(false);
        }));
        if (submitted != null)
        {
            field.Submitted += submitted;
        }
        return this;
    }

    /// <summary>A dropdown showing the chosen option; clicking opens the list of all of them.</summary>
    public UiBuilder Dropdown(IEnumerable<string> options, int value = 0, Action<int>? changed = null)
    {
        Panel(Style.ButtonColor);
        var d = Object.Add<Dropdown>();
        d.Style = Style;
        Child("caption", c => c.Stretch(8, 2, 24, 2).Label("").Do(o =>
        {
            d.Caption = o.Get<Label>();
            o.Get<Label>()!.RaycastTarget = false;
        }));
        Child("arrow", a => a.Anchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f)).Pivot(1, 0.5f).Position(-8, 0).Size(10, 6)
            .Image(null, Style.TextColor).Do(o => o.Get<Image>()!.RaycastTarget = false));
        d.SetOptions(options);
        d.Value = value;
        if (changed != null)
        {
            d.Changed += changed;
        }
        return this;
    }

    /// <summary>A masked viewport with a vertical column of content built by <paramref name="content"/>.</summary>
    public UiBuilder ScrollList(float spacing, Action<UiBuilder> content)
    {
        Object.Add<Image>().Color = new Rgba(0, 0, 0, 60);
        Mask();
        var view = Object.Add<ScrollView>();
        view.Horizontal = false;
        view.Viewport = Rect;
        Child("content", c =>
        {
            c.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0, 1).Position(0, 0).Size(0, 0).Column(spacing, 4).FitContent();
            view.Content = c.Rect;
            content(c);
        });
        return this;
    }
}
