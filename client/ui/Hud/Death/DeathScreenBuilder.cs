/*
 * Assembles the death screen as a hidden tree of UI objects and hands back the component that
 * drives it. Build creates the backdrop, scroll, replay picture, buttons and note menu first, then
 * passes those references to a DeathScreen together with the caller's seams. The scroll starts
 * without entries; DeathEntryTemplates is given to the screen so that labels, pictures, separators
 * and item slots can be made later, under a parent chosen by the caller. Both classes share the
 * size constants, so scroll and entry widths have to be changed together.
 */
using System.Numerics;
using Quarn.Client.Core.Localization;
using Quarn.Client.Ui.Hud.Blessings;
using Quarn.Client.Ui.Inventory;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Engine.UI;

namespace Quarn.Client.Ui.Hud.Death;

/// <summary>What the death screen is wired to.</summary>
/// <param name="Flow">The session, connection and scenes.</param>
/// <param name="NoteWorld">Where the death note goes.</param>
/// <param name="Strand">The HUD's blessing strand, which grows into the screen.</param>
/// <param name="Capture">The recording of the last seconds, when there is one.</param>
/// <param name="CaptureEnabled">The capture option.</param>
/// <param name="ScrollSub">The colour of the level and the note.</param>
/// <param name="MainOutline">The font of the honour line.</param>
public sealed record DeathScreenSeams(IDeathFlow Flow, IDeathNoteWorld NoteWorld, BlessingStrand? Strand = null, IDeathCapture? Capture = null,
    bool CaptureEnabled = false, Rgba? ScrollSub = null, FontFamily? MainOutline = null);

/// <summary>Builds the death screen over the whole HUD, hidden until the death.</summary>
public static class DeathScreenBuilder
{
    /// <summary>
    /// The inset on both sides leaves 160 - 2 * 8 = 144 for the content, so an entry of 140 fits
    /// with 2 to spare on each side. A wider entry would be cut by the scroll's mask.
    /// </summary>
    public const float ScrollWidth = 160f;
    public const float EntryWidth = 140f;
    public const float ContentInset = 8f;
    public const int ItemSlots = 5;
    public const float SlotSide = 20f;

    /// <summary>
    /// Throws on a null parent or seams. The optional seams are passed on as they are, so the
    /// screen can receive a null strand, capture or font.
    /// </summary>
    public static DeathScreen Build(UiBuilder parent, DeathScreenSeams seams)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(seams);
        // Assigned only near the end of the callback, after the buttons exist. Their lambdas
        // capture the variable, not its value, so a click finds the finished screen.
        DeathScreen screen = null!;
        parent.Child("Death Screen", d =>
        {
            d.Stretch();
            Image gradient = null!;
            Image scroll = null!;
            UiRect content = null!;
            SceneObject moveTo = null!;
            SceneObject replay = null!;
            SceneObject next = null!;
            SceneObject newCharacter = null!;
            DeathNoteMenu note = null!;
            d.Child("gradient", g => g.Stretch().Image(null, new Rgba(10, 0, 0, 190)).Get(out gradient));
            // Takes pointer hits across the whole area, keeping them from the HUD beneath. As the
            // first child it lies under the buttons, which stay clickable.
            gradient.RaycastTarget = true;
            // A marker without size or picture; only its place matters, as the target for the
            // blessing strand.
            d.Child("strand place", m => m.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Position(-60, -34).Size(0, 0).Do(o => moveTo = o));
            d.Child("scroll", s =>
            {
                // The starting height is just the two insets, 2 * 8 = 16, so the content is 0 high
                // and the scroll looks closed. With the pivot on the top edge, added height
                // extends it downwards.
                s.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Position(0, -60).Size(ScrollWidth, 2 * ContentInset)
                    .Image(null, new Rgba(232, 214, 170)).Mask().Get(out scroll);
                s.Child("content", c => c.Stretch(ContentInset, ContentInset, ContentInset, ContentInset).Do(o => content = o.Get<UiRect>()!));
            });
            d.Child("replay", r => r.Anchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Position(ScrollWidth + 10, 0).Size(160, 90)
                .Do(o => { o.Add<RawImage>().Color = Rgba.White; replay = o; o.SetActive(false); }));
            d.Child("continue", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 16).Size(100, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.continue", "Continue"), () => screen.Continue()).Do(o => next = o));
            // Continue spans 16 to 38 above the bottom edge, so starting at 42 leaves a gap of 4
            // and both buttons can show together.
            d.Child("new character", b => b.Anchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Pivot(0.5f, 0).Position(0, 42).Size(100, 22)
                .Button(LocalizationMethods.GetLocalStringWithFallback("menu.newcharacter", "New character"), () => screen.NewCharacter())
                .Do(o => newCharacter = o));
            d.Child("Death Note Menu", n =>
            {
                n.Anchors(Vector2.Zero, Vector2.Zero).Pivot(0, 0).Position(DeathNoteMenu.HiddenPosition.X, DeathNoteMenu.HiddenPosition.Y).Size(150, 44).Panel();
                InputField input = null!;
                // The input stretches with the menu, less 8 in width: 142 of 150. Its limit is the
                // length of String16, so the two stay in step.
                n.Child("message", m => m.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(0.5f, 1).Position(0, -4).Size(-8, 16)
                    .InputField(LocalizationMethods.GetLocalStringWithFallback("menu.deathnote", "Leave a note"), limit: Quarn.Model.Structs.String16.Length)
                    .Get(out input));
                n.Child("send", b => b.Anchors(new Vector2(1, 0), new Vector2(1, 0)).Pivot(1, 0).Position(-4, 4).Size(50, 16)
                    .Button(LocalizationMethods.GetLocalStringWithFallback("menu.send", "Send"), () => note.Send()));
                // Must precede the DeathScreen below, which takes this reference; the send
                // button's lambda reads it only when clicked.
                note = n.Object.Add(new DeathNoteMenu { MessageInput = input, World = seams.NoteWorld });
                n.Object.SetActive(false);
            });
            screen = d.Object.Add(new DeathScreen
            {
                Flow = seams.Flow,
                DeathGradient = gradient,
                DeathNoteMenu = note,
                BlessingStrand = seams.Strand,
                BlessingStrandMoveTo = moveTo,
                Scroll = scroll,
                ScrollContentContainer = content,
                CapturePreview = replay,
                Capture = seams.Capture,
                CaptureEnabled = seams.CaptureEnabled,
                Templates = new DeathEntryTemplates(parent.Style),
                ContinueButton = next,
                NewCharacterButton = newCharacter,
                ScrollSub = seams.ScrollSub ?? new Rgba(90, 60, 40),
                MainOutline = seams.MainOutline,
            });
            // Hidden only after the screen holds their references, through which they can be shown
            // later.
            next.SetActive(false);
            newCharacter.SetActive(false);
            d.Object.SetActive(false);
        });
        return screen;
    }
}

/// <summary>The scroll's entries: centred under the content's top edge at the entry width.</summary>
public sealed class DeathEntryTemplates(UiStyle style) : IDeathEntryTemplates
{
    /// <summary>
    /// Sets no position, so each new entry lies at the parent's top edge until the caller moves it.
    /// </summary>
    private UiBuilder Make(SceneObject parent, string name, float height)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var b = new UiBuilder(parent.CreateChild(name), style);
        b.Anchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Pivot(0.5f, 1).Size(DeathScreenBuilder.EntryWidth, height);
        return b;
    }

    public Label MakeLabel(SceneObject parent)
    {
        Make(parent, "label", 10).Label("", 10, new Rgba(50, 34, 24), Alignment.Center).Get(out Label label);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Five slots of 20 take 100 of the 140 width, leaving 40 for gaps and margins. The row's
    /// rectangle is handed out so the caller can place all slots as one entry.
    /// </summary>
    public Slot[] MakeSlots(SceneObject parent, out UiRect row)
    {
        var slots = new Slot[DeathScreenBuilder.ItemSlots];
        UiBuilder b = Make(parent, "items", DeathScreenBuilder.SlotSide).Row(2, 0, Alignment.Center, expandHeight: false);
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = InventoryBuilder.BuildMenuSlot(b, "slot", DeathScreenBuilder.SlotSide);
            // Indices run from 0 to 4 and match the array positions.
            slots[i].Index = i;
        }
        row = b.Rect;
        return slots;
    }

    public Image MakeObject(SceneObject parent) => Picture(parent, "killer");

    public Image MakePortrait(SceneObject parent) => Picture(parent, "portrait");

    public Image MakeSeparator(SceneObject parent)
    {
        Make(parent, "separator", 2).Image(null, new Rgba(120, 90, 60)).Get(out Image image);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Starts without a sprite, which the caller supplies, and ignores the pointer like the other
    /// non-slot entries.
    /// </summary>
    private Image Picture(SceneObject parent, string name)
    {
        Make(parent, name, 16).Image(null).Get(out Image image);
        image.RaycastTarget = false;
        return image;
    }
}
