using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Inventory;

/// <summary>
/// The buttons beside the game tabs: a press toggles its tab through the controller (so trading still keeps the
/// inventory open), and the button of the open tab is lit.
/// </summary>
public sealed class GameTabButtons : Behavior
{
    public static readonly Rgba OpenColor = new(230, 180, 80, 255);

    public const float Height = 11f;

    public GameTabController? Controller { get; set; }

    /// <summary>The tab each button opens, in the row's order.</summary>
    public SceneObject[] Tabs { get; set; } = [];

    public Image[] Backgrounds { get; set; } = [];

    public Rgba ClosedColor { get; set; }

    public const float Width = 34f;

    /// <summary>
    /// Whether the buttons stay while every tab is closed. On a desktop the keys open the tabs, and buttons floating
    /// over the world with nothing open beside them only hide it; a handheld has no keys, so they stay there.
    /// </summary>
    public bool ShowWhileClosed { get; set; } = true;

    /// <summary>
    /// Panels shown only while a tab is open when the buttons are (the inventory's consumables row, mirrored on the
    /// slot bar), and while a gamepad is connected, whose selector starts on them.
    /// </summary>
    public SceneObject[] HiddenWhileClosed { get; set; } = [];

    /// <summary>The button objects, in the row's order.</summary>
    public SceneObject[] Buttons { get; set; } = [];

    /// <summary>
    /// Builds the buttons as a column along the left of <paramref name="beside"/>, from its top edge down, clear of the
    /// pickup grid above the panels and of the split cell beside their lower edge.
    /// </summary>
    public static GameTabButtons Build(SceneObject column, UiStyle style, GameTabController controller, UiRect beside,
        ReadOnlySpan<(SceneObject Tab, string Title)> tabs)
    {
        ArgumentNullException.ThrowIfNull(column);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(beside);
        float top = beside.AnchoredPosition.Y + beside.SizeDelta.Y;
        float height = tabs.Length * (Height + 1);
        SceneObject row = null!;
        new UiBuilder(column, style).Child("tab buttons", r => r.Anchors(beside.AnchorMin, beside.AnchorMax).Pivot(1, 0)
            .Position(beside.AnchoredPosition.X - beside.SizeDelta.X - 2, top - height).Size(Width, height).Do(o => row = o));
        var panels = new SceneObject[tabs.Length];
        var backs = new Image[tabs.Length];
        var buttons = new SceneObject[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            SceneObject tab = tabs[i].Tab;
            string title = tabs[i].Title;
            int index = i;
            panels[i] = tab;
            new UiBuilder(row, style).Child("tab button " + i, b => b.Anchors(new Vector2(0, 1), new Vector2(0, 1)).Pivot(0, 1)
                .Position(0, -index * (Height + 1)).Size(Width, Height).Button(title, () => controller.ToggleTab(tab))
                .Do(o =>
                {
                    backs[index] = o.Get<Image>()!;
                    buttons[index] = o;
                    if (o.FindChild("caption")?.Get<Label>() is { } caption)
                    {
                        caption.Size = 7;
                        caption.Wrap = false;
                    }
                }));
        }
        return row.Add(new GameTabButtons { Controller = controller, Tabs = panels, Backgrounds = backs, Buttons = buttons, ClosedColor = style.ButtonColor });
    }

    protected override void OnLateUpdate()
    {
        SceneObject? open = Controller?.SelectedTab;
        bool shown = ShowWhileClosed || open != null;
        SetShown(Buttons, shown);
        Fade(HiddenWhileClosed, shown || Runtime.Input.Gamepad.Connected);
        for (int i = 0; i < Tabs.Length && i < Backgrounds.Length; i++)
        {
            Rgba wanted = Tabs[i] == open ? OpenColor : ClosedColor;
            if (Backgrounds[i].Color != wanted)
            {
                Backgrounds[i].Color = wanted;
            }
        }
    }

    /// <summary>
    /// Panels fade out and let the pointer through rather than going inactive: others (the tutorial's steps) own
    /// whether they are there at all.
    /// </summary>
    private static void Fade(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            var group = o.Get<CanvasGroup>() ?? o.Add<CanvasGroup>();
            float alpha = shown ? 1 : 0;
            if (group.Alpha != alpha)
            {
                group.Alpha = alpha;
                group.BlocksRaycasts = shown;
                group.Interactable = shown;
            }
        }
    }

    private static void SetShown(SceneObject[] objects, bool shown)
    {
        foreach (var o in objects)
        {
            if (o.ActiveSelf != shown)
            {
                o.SetActive(shown);
            }
        }
    }
}
