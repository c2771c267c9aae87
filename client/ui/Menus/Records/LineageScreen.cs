/*
 * Builds the lineage screen's object tree and ties it to the slot menu. Build puts the LineageMenu
 * on the root panel first, and the later callbacks store each picture, frame and label in the
 * menu's properties for it to fill. JoinSlotMenu builds the screen, adds the key hint and puts a
 * LineageKey on the slot menu's own object. From then on that behaviour polls the input, passes
 * the centred slot to LineageMenu.Setup and pushes the menu.
 */
using System.Numerics;
using Quarn.Client.Ui.Frame;
using Quarn.Client.Ui.Menus.Characters;
using Quarn.Engine;
using Quarn.Engine.Input;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Menus.Records;

/// <summary>
/// Builds the lineage screen (the character shown large in the middle, the earlier one on the left, the later one
/// on the right, the killer panel below) and joins it to the slot menu, where L or the pad's north button opens it
/// for the centred slot.
/// </summary>
public static class LineageScreen
{
    public static readonly Rgba KillerPanel = new(44, 30, 36);
    /// <summary>
    /// Names the key that LineageKey.OnUpdate polls; the two have to change together.
    /// </summary>
    public const string OpenHint = "L: lineage";
    public const string BackText = "Back";

    public static LineageMenu Build(Scene scene, UiStyle style)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(style);
        var ui = FrontEndStyle.Canvas(scene, "lineage", style);
        // Filled by the Do on the root panel, which has to run before the callbacks that store
        // parts in it. The button handlers capture the variable and read it only when clicked.
        LineageMenu menu = null!;
        ui.Child("lineage menu", m => m.Stretch().Panel(RecordMenusBuilder.Backdrop).Do(o => menu = o.Add<LineageMenu>())
            .Child("title", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -14).Size(0, 24)
                .Label("Lineage", FrontEndStyle.TitleSize + 6, FrontEndStyle.Rim, Alignment.Center))
            .Child("hint", t => t.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -40).Size(0, 14)
                .Label("Left: earlier   Right: later", FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText, Alignment.Center))
            .Child("current", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(0, 50).Size(120, 150)
                .Panel(RecordMenusBuilder.TurnPanel).Do(o =>
                {
                    // The picture is built inside the panel that becomes its frame, so hiding the
                    // frame's object takes the picture's place on the screen away with it.
                    menu.Current = Picture(new UiBuilder(o, style), 5f);
                    menu.CurrentFrame = o;
                })
                .Child("caption", l => l.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 1).Position(0, -4).Size(240, 16)
                    .Label("", FrontEndStyle.BodySize + 1, FrontEndStyle.Text, Alignment.Center).Do(o => menu.CurrentLabel = o.Get<Label>())))
            .Child("earlier", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(-170, 50).Size(84, 110)
                .Panel(RecordMenusBuilder.TurnPanel).Do(o =>
                {
                    // The left panel goes to Next, not Previous: the menu's list runs newest
                    // first, so the next index is the earlier character. Swapping the two would
                    // make the pictures disagree with the arrows and the buttons below them.
                    menu.Next = Picture(new UiBuilder(o, style), 3f);
                    menu.NextFrame = o;
                }))
            .Child("later", c => c.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(170, 50).Size(84, 110)
                .Panel(RecordMenusBuilder.TurnPanel).Do(o =>
                {
                    // The right panel takes the entry one index lower, which is the later
                    // character.
                    menu.Previous = Picture(new UiBuilder(o, style), 3f);
                    menu.PreviousFrame = o;
                }))
            .Child("earlier button", b => b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(-170, -28).Size(84, 18)
                .Button("< Earlier", () => menu.SelectNext()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal))
            .Child("later button", b => b.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(170, -28).Size(84, 18)
                .Button("Later >", () => menu.SelectPrevious()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal))
            // The way back for the mouse and touch, as Escape is for the keyboard.
            .Child("back button", b => b.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(16, 12).Size(84, 18)
                .Button(BackText, () => menu.Pop()).Do(o => o.Get<Image>()!.Color = FrontEndStyle.ButtonNormal))
            .Child("killer", k => k.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 24).Size(260, 90)
                .Panel(KillerPanel).Do(o => menu.KilledByFrame = o)
                .Child("caption", l => l.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(40, -6).Size(-90, 14)
                    .Label(Core.Localization.LocalizationMethods.TryLocalize("tooltip.killedby"), FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center)
                    .Do(o => menu.KilledByLabel = o.Get<Label>()))
                .Child("name", l => l.Anchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f)).Pivot(0.5f, 0.5f).Position(40, 0).Size(-90, 18)
                    .Label("", FrontEndStyle.TitleSize + 2, FrontEndStyle.Text, Alignment.Center).Do(o => menu.KilledByNameLabel = o.Get<Label>()))
                .Child("moment", l => l.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(0.5f, 0).Position(40, 6).Size(-90, 14)
                    .Label("", FrontEndStyle.BodySize, FrontEndStyle.MutedText, Alignment.Center).Do(o => menu.KilledMomentLabel = o.Get<Label>()))
                .Child("creature", c => c.Anchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Position(45, 0).Size(70, 70)
                    .Do(o => menu.KilledBy = Picture(new UiBuilder(o, style), 3f)))));
        menu.EscapeToClose = true;
        // Hidden until LineageKey pushes it; by then Setup has given it a slot to show.
        menu.Object.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Makes a character picture in the box, enlarged by the scale. The downward shift grows with
    /// the scale to keep the placement in proportion: 30 units at scale 5 and 18 at scale 3.
    /// </summary>
    private static CharacterImage Picture(UiBuilder box, float scale)
    {
        var image = CharacterMenusBuilder.Image(box);
        image.Object.LocalScale = new Vector3(scale, scale, 1);
        image.OwnRect.AnchoredPosition = new Vector2(0, -6 * scale);
        return image;
    }

    /// <summary>Gives the slot menu its lineage screen and the hint of the key that opens it.</summary>
    public static LineageMenu JoinSlotMenu(CharacterSlotMenu slots, Scene scene, UiStyle style)
    {
        // Checked before Build, so a null slot menu throws before a lineage canvas is added to the
        // scene. Build checks the scene and style itself.
        ArgumentNullException.ThrowIfNull(slots);
        var menu = Build(scene, style);
        new UiBuilder(slots.Object, style).Child("lineage hint", l => l.Anchors(new Vector2(0, 0), new Vector2(0, 0)).Pivot(0, 0)
            .Position(16, 12).Size(160, 14).Label(OpenHint, FrontEndStyle.BodySize - 1, FrontEndStyle.MutedText));
        // Both references have to be set for the key to work, since Open returns false while
        // either is null.
        var key = slots.Object.Add<LineageKey>();
        key.Slots = slots;
        key.Lineage = menu;
        return menu;
    }
}

/// <summary>Opens the lineage of the slot menu's centred character on L or the pad's north button.</summary>
public sealed class LineageKey : Behavior
{
    public CharacterSlotMenu? Slots { get; set; }

    public LineageMenu? Lineage { get; set; }

    /// <summary>Opens the centred slot's lineage; false when the centred item holds no character.</summary>
    public bool Open()
    {
        // Also false when either menu is missing, or when the slot menu is closed or still
        // loading. The loading check keeps the key from acting on a gallery that is not complete
        // yet.
        if (Slots is not { IsOpen: true, IsLoading: false } slots || Lineage == null || slots.CentredCharacterSlot is not { } slot)
        {
            return false;
        }
        // Has to come before the push, because the menu draws its list and sends its first request
        // on entering; the other way round it would show the slot of the previous visit.
        Lineage.Setup(slot);
        slots.PushKeepingPlace(Lineage);
        return true;
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // While an alert is up, a key is being captured or text is being typed, an L belongs to
        // that and must not open the screen.
        if (Frame.Alert.Showing || Menu.IsKeyCaptureActive || Runtime.Ui.IsTypingInput)
        {
            return;
        }
        // The pad's button is read only while a pad is connected. The result of Open is not needed
        // here: a refused press simply does nothing.
        if (input.GetKeyDown(KeyCode.L) || (input.Gamepad.Connected && input.GetGamepadButtonDown(GamepadButtons.North)))
        {
            Open();
        }
    }
}
