using System.Numerics;
using Quarn.Api.Model.Character;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Scenes;
using Quarn.Engine.UI;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Functions;

namespace Quarn.Client.Ui.Menus.Characters;

/// <summary>
/// Draws a character in the interface as the world does, frozen on the first frame of each equip loop: the class's
/// body, armour, boots, hat and weapon, each on its anchor of the rig frame, in the rig's layer order. The rig frame
/// is the bare figure (arms, legs and the torso under the armour), so as in the world it lies under the parts worn
/// in front of it and over those behind. It only reads definitions. Colours are packed like the world's: blue carries
/// the locked shade, (0, 0, 0, 1) is the sprite's own look.
/// </summary>
public sealed class CharacterImage : Behavior
{
    private ObjectDefinition? _characterDefinition;
    private ObjectDefinition? _weaponDefinition;
    private AnimationSwitch? _rig;
    private AnimationFrame? _frame;
    // The parts last placed on anchors behind the figure, which the rig frame is drawn over.
    private readonly HashSet<Image> _behind = [];

    public Image? Body { get; set; }

    public Image? Armor { get; set; }

    public Image[] Weapons { get; set; } = [];

    public Image[] Boots { get; set; } = [];

    public Image? Rig { get; set; }

    public Image? Hat { get; set; }

    public UiRect OwnRect => Object.Get<UiRect>() ?? Object.Add<UiRect>();

    public ObjectDefinition? CharacterDefinition => _characterDefinition;

    public ObjectDefinition? WeaponDefinition => _weaponDefinition;

    public AnimationFrame? Frame => _frame;

    /// <summary>The packed colour last set.</summary>
    public Vector4 PackedColor { get; private set; } = new(0, 0, 0, 1);

    /// <summary>The equipment a stored character is drawn in: its own while the thread goes on, else the class's start.</summary>
    public static IReadOnlyList<ushort> DrawnEquipment(GetCharacterResponse character, CharacterDefinition? @class)
    {
        ArgumentNullException.ThrowIfNull(character);
        return character.DeathType is DeathType.None or DeathType.Continuable
            ? character.EquipTypes ?? []
            : (IReadOnlyList<ushort>?)@class?.DefaultItems ?? [];
    }

    /// <summary>The hat a stored character is drawn in: none once its thread ended or it lost its items.</summary>
    public static ushort DrawnHat(GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return character.DeathType is DeathType.None or DeathType.Continuable ? character.Hat : (ushort)0;
    }

    public void SetCharacter(GetCharacterResponse character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var @class = LibraryExtensions.GetDefinition(character.Type) as CharacterDefinition;
        var appearance = Equips.GetEquippedTypes(@class, DrawnEquipment(character, @class), LibraryExtensions.GetDefinition);
        var hat = Lookup(DrawnHat(character));
        SetCharacter(@class, Lookup(appearance.ArmorType), Lookup(appearance.BootType), hat, Lookup(appearance.WeaponType));
    }

    public void SetCharacter(ushort type, ushort armorType, ushort bootType, ushort hatType, ushort weaponType) =>
        SetCharacter(Lookup(type), Lookup(armorType), Lookup(bootType), Lookup(hatType), Lookup(weaponType));

    public void SetNpc(ushort type)
    {
        SetCharacter(type, 0, 0, 0, 0);
        SetBootsActive(false);
        Armor?.Object.SetActive(false);
    }

    /// <summary>Whether the world draws this kind on a rig: classes, and plain NPCs that ask for one; beasts draw their own picture.</summary>
    public static bool UsesRig(ObjectDefinition? definition) =>
        definition is CharacterDefinition || (definition is NpcDefinition { Rig: true } && definition.GetType() == typeof(NpcDefinition));

    public void SetCharacter(ObjectDefinition? definition, ObjectDefinition? armor, ObjectDefinition? boots, ObjectDefinition? hat, ObjectDefinition? weapon)
    {
        if (definition != null && !UsesRig(definition))
        {
            SetCreature(definition);
            return;
        }
        Show(Body, definition != null);
        Show(Armor, definition != null);
        Show(Hat, hat != null);
        _characterDefinition = definition;
        if (definition != null && FirstFrame(definition.GetEquipLoop(false)) is { } bodyFrame)
        {
            _rig = definition.GetRig();
            SetFrame(FirstFrame(_rig.GetEquipLoop(false)));
            if (Body != null)
            {
                SetBodySprite(Body, bodyFrame);
            }
            SetArmor(armor);
            SetBoots(boots);
            SetHat(hat);
            SetWeapon(weapon);
            Show(Body, hat is not HatDefinition { HideHead: true });
            UpdateRigLayer();
            return;
        }
        if (definition != null)
        {
            Show(Body, false);
            Show(Armor, false);
        }
        SetWeapon(weapon);
    }

    /// <summary>A kind without a rig, as the world draws it: its own first frame alone, with no rig, kit or hat.</summary>
    private void SetCreature(ObjectDefinition definition)
    {
        _characterDefinition = definition;
        _weaponDefinition = null;
        _rig = null;
        SetFrame(null);
        Show(Armor, false);
        Show(Hat, false);
        SetBootsActive(false);
        SetWeaponActive(false);
        var frame = FirstFrame(definition.GetEquipLoop(false)) ?? FirstFrame(definition.GetDisplayLoop());
        Show(Body, frame != null);
        if (Body != null && frame != null)
        {
            SetBodySprite(Body, frame);
        }
    }

    public void SetWeapon(ushort type) => SetWeapon(Lookup(type) as ItemDefinition);

    public void SetBoots(ushort type) => SetBoots(Lookup(type) as ItemDefinition);

    public void SetFrame(AnimationFrame? frame)
    {
        _frame = frame;
        if (Rig == null)
        {
            return;
        }
        var sprite = frame.GetSprite();
        Show(Rig, sprite != null);
        if (sprite == null)
        {
            return;
        }
        Rig.Sprite = sprite;
        Rig.Rect.Pivot = sprite.Pivot;
        Rig.Rect.AnchoredPosition = Vector2.Zero;
        Rig.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    public void SetArmor(ObjectDefinition? definition) =>
        PlaceOne(Armor, definition.GetArmorAnimation(0), AnimationComponentType.Body);

    public void SetHat(ObjectDefinition? definition) =>
        PlaceOne(Hat, definition.GetAnimation(0), AnimationComponentType.Head);

    private void PlaceOne(Image? image, AnimationSwitch? animation, AnimationComponentType anchor)
    {
        if (image == null)
        {
            return;
        }
        bool shown = _rig != null && IsShown(Body);
        Show(image, shown);
        if (!shown)
        {
            return;
        }
        var piece = FirstFrame(animation.GetEquipLoop(false));
        if (piece != null && _frame != null)
        {
            Place(image, piece, FirstOf(_frame, anchor));
            Show(image, true);
        }
        else
        {
            Show(image, false);
        }
    }

    public void SetBoots(ObjectDefinition? definition)
    {
        if (_rig == null)
        {
            SetBootsActive(false);
            return;
        }
        bool shown = IsShown(Body);
        SetBootsActive(shown);
        if (!shown)
        {
            return;
        }
        var piece = FirstFrame(definition.GetBootAnimation(0).GetEquipLoop(false));
        if (piece != null && _frame != null)
        {
            int k = PlaceAll(Boots, piece, Anchors(_frame, AnimationComponentType.Boot));
            HideFrom(Boots, k);
        }
        else
        {
            SetBootsActive(false);
        }
    }

    public void SetWeapon(ObjectDefinition? definition)
    {
        if (definition is ItemDefinition && definition.GetRig() is { } own)
        {
            _rig = own;
        }
        SetFrame(FirstFrame(_rig.GetEquipLoop(false)));
        bool shown = definition != null && _rig != null && IsShown(Body);
        SetWeaponActive(shown);
        _weaponDefinition = definition;
        if (!shown)
        {
            return;
        }
        var piece = FirstFrame(definition.GetEquipLoop(false));
        if (piece != null && _frame != null)
        {
            int k = PlaceAll(Weapons, piece, Anchors(_frame, AnimationComponentType.Weapon));
            HideFrom(Weapons, k);
        }
        else
        {
            SetWeaponActive(false);
        }
    }

    /// <summary>Sets the packed colour on body, armour, boots and weapons; hat and rig keep theirs.</summary>
    public void SetColor(Vector4 color)
    {
        PackedColor = color;
        var tint = Tint(color);
        SetTint(Body, tint);
        SetTint(Armor, tint);
        foreach (var b in Boots)
        {
            SetTint(b, tint);
        }
        foreach (var w in Weapons)
        {
            SetTint(w, tint);
        }
    }

    /// <summary>Sets the packed colour on every graphic of the character, the hat and the rig too (a locked class is shaded whole).</summary>
    public void SetColorOfAll(Vector4 color)
    {
        SetColor(color);
        var tint = Tint(color);
        SetTint(Hat, tint);
        SetTint(Rig, tint);
    }

    /// <summary>How a packed colour looks here: its blue (the locked shade) darkens toward a cold grey.</summary>
    public static Rgba Tint(Vector4 packed)
    {
        float shade = Math.Clamp(packed.Z, 0f, 1f);
        byte a = (byte)Math.Clamp(MathF.Round(packed.W * 255f), 0f, 255f);
        byte rg = (byte)MathF.Round(255f * (1f - (0.8f * shade)));
        byte b = (byte)MathF.Round(255f * (1f - (0.65f * shade)));
        return new Rgba(rg, rg, b, a);
    }

    public void SetWeaponActive(bool active)
    {
        foreach (var w in Weapons)
        {
            Show(w, active);
        }
    }

    public void SetBootsActive(bool active)
    {
        foreach (var b in Boots)
        {
            Show(b, active);
        }
    }

    /// <summary>The rig frame goes under every part: only those placed behind the figure go under it again.</summary>
    public void UpdateRigLayer()
    {
        if (Rig == null || !IsShown(Rig))
        {
            return;
        }
        Rig.Object.MoveToFirst();
        foreach (var image in (ReadOnlySpan<Image?>)[Body, Armor, Hat])
        {
            SendBehind(image);
        }
        foreach (var image in Boots)
        {
            SendBehind(image);
        }
        foreach (var image in Weapons)
        {
            SendBehind(image);
        }
    }

    private void SendBehind(Image? image)
    {
        if (image != null && _behind.Contains(image))
        {
            image.Object.MoveToFirst();
        }
    }

    private void Place(Image image, AnimationFrame piece, AnimationComponentData data)
    {
        PositionComponent(image, piece, data);
        if (data.Layer < 0)
        {
            _behind.Add(image);
        }
        else
        {
            _behind.Remove(image);
        }
    }

    private int PlaceAll(Image[] images, AnimationFrame piece, AnimationComponentData[] anchors)
    {
        int n = Math.Min(images.Length, anchors.Length);
        for (int i = 0; i < n; i++)
        {
            Place(images[i], piece, anchors[i]);
        }
        return n;
    }

    public static void PositionComponent(Image image, AnimationFrame piece, AnimationComponentData data)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.PositionComponentFromData(data, false, piece);
    }

    /// <summary>Places images[i] on the i-th anchor while both last; the number placed.</summary>
    public static int PositionComponents(Image[] images, AnimationFrame piece, AnimationComponentData[] anchors)
    {
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(anchors);
        int n = Math.Min(images.Length, anchors.Length);
        for (int i = 0; i < n; i++)
        {
            PositionComponent(images[i], piece, anchors[i]);
        }
        return n;
    }

    public void SetBodySprite(Image image, AnimationFrame bodyFrame)
    {
        ArgumentNullException.ThrowIfNull(image);
        var sprite = bodyFrame.GetSprite();
        image.Sprite = sprite;
        if (sprite != null)
        {
            image.Rect.SizeDelta = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            image.Rect.Pivot = sprite.Pivot;
        }
        image.Rect.AnchoredPosition = Vector2.Zero;
        if (_frame != null)
        {
            Place(image, bodyFrame, FirstOf(_frame, AnimationComponentType.Head));
        }
    }

    private static ObjectDefinition? Lookup(ushort type) => type == 0 ? null : LibraryExtensions.GetDefinition(type);

    private static AnimationFrame? FirstFrame(AnimationLoop? loop) => loop?.Frames is { Length: > 0 } f ? f[0] : null;

    private static AnimationComponentData[] Anchors(AnimationFrame frame, AnimationComponentType type) =>
        frame.Data?.GetData(type) ?? [];

    private static AnimationComponentData FirstOf(AnimationFrame frame, AnimationComponentType type) =>
        Anchors(frame, type) is { Length: > 0 } a ? a[0] : default;

    private static void HideFrom(Image[] images, int k)
    {
        for (int i = k; i < images.Length; i++)
        {
            Show(images[i], false);
        }
    }

    private static bool IsShown(Image? image) => image != null && image.Object.ActiveSelf;

    private static void Show(Image? image, bool shown) => image?.Object.SetActive(shown);

    private static void SetTint(Image? image, Rgba tint)
    {
        if (image != null)
        {
            image.Color = tint;
        }
    }
}
