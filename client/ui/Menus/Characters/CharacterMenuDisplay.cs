using System.Globalization;
using System.Numerics;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Client.Core.Definitions;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>Whether a slot or class shown with a lock mark is open, locked, or made already.</summary>
public enum LockState
{
    Unlocked = 0,
    Locked = 1,
    Created = 2,
}

/// <summary>
/// An item display for a slot or a class with a lock mark, driven by scene wiring: it draws the slot's character
/// or the class in its starting kit, shades it while locked, and shows, fades or hides its own graphics.
/// </summary>
public sealed class CharacterMenuDisplay : Behavior
{
    public static readonly Vector4 LockedShade = new(0, 0, 0.5f, 1);

    public GetCharacterSlotResponse? CharacterSlot { get; private set; }

    public ObjectDefinition? Class { get; private set; }

    public CharacterImage? CharacterImage { get; set; }

    public CharacterImage? PreviousCharacterImage { get; set; }

    public SceneObject[] Graphics { get; set; } = [];

    public Label? Button { get; set; }

    public string ButtonText { get; set; } = "";

    public Image? Lock { get; set; }

    public Sprite? LockSprite { get; set; }

    public Sprite? CheckSprite { get; set; }

    public LockState LockState { get; set; }

    public UiRect? StatsTarget { get; set; }

    public Image? Placeholder { get; set; }

    public void SetCharacterSlot(GetCharacterSlotResponse slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        CharacterSlot = slot;
        if (slot.Character is { } character)
        {
            Class = LibraryExtensions.GetDefinition(character.Type);
            CharacterImage?.SetCharacter(character);
            SetLocked(LockState);
        }
        PreviousCharacterImage?.Object.SetActive(false);
    }

    public void SetClass(ObjectDefinition? definition)
    {
        Class = definition;
        if (CharacterImage == null)
        {
            return;
        }
        var look = definition is CharacterDefinition c
            ? Model.Functions.Equips.GetEquippedTypes(c, c.DefaultItems, LibraryExtensions.GetDefinition)
            : default;
        CharacterImage.SetCharacter(definition, Def(look.ArmorType), Def(look.BootType), null, Def(look.WeaponType));
        SetLocked(LockState);
    }

    public void SetLocked(LockState state)
    {
        LockState = state;
        if (Lock != null)
        {
            Lock.Object.SetActive(state != LockState.Unlocked);
            Lock.Sprite = state == LockState.Created ? CheckSprite : LockSprite;
            Lock.Object.MoveToLast();
        }
        CharacterImage?.SetColor(state != LockState.Unlocked ? LockedShade : new Vector4(0, 0, 0, 1));
    }

    public void SetGraphicsActive(bool active)
    {
        foreach (var g in Graphics)
        {
            g.SetActive(active);
        }
        if (active && Button != null && !string.IsNullOrEmpty(ButtonText))
        {
            Button.Text = ButtonLabel(ButtonText, LockSprite != null, LibraryExtensions.GetDefinition(SlotRules.DefaultThread));
        }
    }

    /// <summary>The button's label: the text, and for a lockable display the price of the first thread (honor, else medallions).</summary>
    public static string ButtonLabel(string text, bool lockable, ObjectDefinition? firstThread)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!lockable || firstThread is not BlessingDefinition thread)
        {
            return text;
        }
        var cost = thread.Cost;
        if (cost.Honor >= 0)
        {
            return text + " <sprite name=\"honor\">" + cost.Honor.ToString(CultureInfo.InvariantCulture);
        }
        return cost.Medallions >= 0 ? text + " <sprite name=\"medallion\">" + cost.Medallions.ToString(CultureInfo.InvariantCulture) : text;
    }

    /// <summary>Fades and scales every graphic object by <paramref name="t"/>.</summary>
    public void SetGraphicsTransition(float t)
    {
        foreach (var g in Graphics)
        {
            if ((g.Get<UiGraphic>() ?? g.GetInChildren<UiGraphic>()) is not { } graphic)
            {
                continue;
            }
            var c = graphic.Color;
            graphic.Color = new Rgba(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(t * 255f), 0f, 255f));
            g.LocalScale = new Vector3(t, t, t);
        }
    }

    private static ObjectDefinition? Def(ushort type) => type == 0 ? null : LibraryExtensions.GetDefinition(type);
}
