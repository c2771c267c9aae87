using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Libraries;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Model.Definitions;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Rigs;

/// <summary>
/// Draws a character or creature from a base frame and separately equipped body, armour, hat, weapon and boot
/// parts, each placed on the anchors that the current frame carries. Colours reach the entity material packed:
/// red the outline hue code, green the flash hue code, blue the flash strength, alpha the opacity.
/// </summary>
public sealed class EntityRig : Behavior, ICompositeAnimatedObject, IEntityRig
{
    public const int BodyOrder = 1;
    public const int ArmorOrder = 2;
    public const int HatOrder = 3;
    public const int BootOrder = 4;
    public const int WeaponOrder = 5;

    private const float Threshold = 1e-10f;

    private AnimationFrame? _frame;
    private ObjectDefinition? _weapon;
    private ObjectDefinition? _boot;
    private ObjectDefinition? _armor;
    private ObjectDefinition? _body;
    private ObjectDefinition? _hat;
    private bool _flipped;
    private Vector4 _color;
    private bool _bodyHidden;

    /// <summary>The runner whose frames this rig shows.</summary>
    public AnimationRunner? Main { get; set; }

    /// <summary>The base frame.</summary>
    public SpriteRenderer? Rig { get; set; }

    public SpriteRenderer? Body { get; set; }

    public SpriteRenderer? Armor { get; set; }

    public SpriteRenderer? Hat { get; set; }

    /// <summary>One runner per weapon anchor the rig can show.</summary>
    public AnimationRunner[] Weapons { get; set; } = [];

    /// <summary>One runner per boot anchor the rig can show.</summary>
    public AnimationRunner[] Boots { get; set; } = [];

    /// <summary>Shows no armour, weapons or boots, and places body and hat even on frames without anchors.</summary>
    public bool DisableRig { get; set; }

    public ObjectDefinition? WeaponDefinition => _weapon;

    public ObjectDefinition? BootDefinition => _boot;

    public ObjectDefinition? ArmorDefinition => _armor;

    public ObjectDefinition? BodyDefinition => _body;

    public ObjectDefinition? HatDefinition => _hat;

    /// <summary>The packed colour last applied.</summary>
    public Vector4 Color => _color;

    public bool Flipped => _flipped;

    public AnimationFrame? Frame => _frame;

    /// <summary>The hue code of a colour, as the entity material reads it.</summary>
    public static float GetHFromColor(Vector4 color) => ColorHue.GetHFromColor(color);

    // The rig operations.

    /// <summary>Only remembers the colour; the renderers follow <see cref="SetColors"/> and <see cref="SetOutline"/>.</summary>
    /// <summary>
    /// How far the figure's top (base, body, armour and hat; not the weapons it holds up) stands above a point on
    /// the screen, in world units; false when no part is drawn. The figure's parts stack taller than one sprite.
    /// </summary>
    public bool TryGetTop(Vector3 feet, out float height)
    {
        float top = float.NegativeInfinity;
        Top(Rig, ref top);
        Top(Body, ref top);
        Top(Armor, ref top);
        Top(Hat, ref top);
        height = top - (feet.Y - feet.Z);
        return !float.IsNegativeInfinity(top);
    }

    private static void Top(SpriteRenderer? part, ref float top)
    {
        if (part is { Enabled: true, Sprite: not null } && part.Object.ActiveInHierarchy && part.TryGetBounds(out var min, out var max))
        {
            // Up the screen is y less z: the highest corner has the largest y and the smallest z.
            top = MathF.Max(top, max.Y - min.Z);
        }
    }

    public void SetColor(Vector4 color) => _color = color;

    public void SetLayer(int layer)
    {
        if (Body != null)
        {
            Body.SortingOrder = layer;
        }
        if (Armor != null)
        {
            Armor.SortingOrder = layer;
        }
    }

    public void SetSprite(AnimationFrame frame)
    {
        _frame = frame;
        SetBody(_body);
        SetHat(_hat);
        PlaceArmor();
        PlaceWeaponsAndBoots();
        if (Rig != null)
        {
            Rig.Sprite = frame.GetSprite();
        }
    }

    public void SetFlipped(bool flipped)
    {
        _flipped = flipped;
        if (Rig != null)
        {
            Rig.FlipX = flipped;
        }
        PlaceArmor();
        PlaceBody();
        PlaceHat();
        PlaceWeaponsAndBoots();
    }

    // Equipment.

    /// <summary>Wears the armour, boots and weapon the appearance names, in that order; type 0 takes a part off.</summary>
    public void SetAppearance(Appearance appearance)
    {
        SetArmor(GetDefinition(appearance.ArmorType));
        SetBoots(GetDefinition(appearance.BootType));
        SetWeapon(GetDefinition(appearance.WeaponType));
    }

    // The definitions of the world the rig's entity stands in; the loaded library's before it stands in one.
    private ObjectDefinition? GetDefinition(ushort type) =>
        type == 0 ? null : Object.Get<WorldObject>()?.World?.GetDefinition(type) ?? Core.Definitions.LibraryExtensions.GetDefinition(type);

    public void SetBody(ObjectDefinition? definition)
    {
        _body = definition;
        if (_frame == null)
        {
            return;
        }
        Sprite? sprite = null;
        if (definition != null)
        {
            sprite = Main == null || Main.Equipped
                ? definition.GetEquipSprite()
                : definition.GetAnimation(0).GetStill().GetEquipSprite();
        }
        sprite ??= _frame.GetSprite();
        if (Body != null)
        {
            Body.Sprite = sprite;
        }
        PlaceBody();
    }

    public void SetArmor(ObjectDefinition? definition)
    {
        if (definition == _armor)
        {
            return;
        }
        _armor = definition;
        if (Armor != null)
        {
            Armor.Sprite = definition.GetArmorSprite();
        }
        PlaceArmor();
    }

    public void SetHat(ObjectDefinition? definition)
    {
        _hat = definition;
        if (_frame == null || Hat == null)
        {
            _bodyHidden = false;
            return;
        }
        if (definition != null)
        {
            Hat.Object.SetActive(true);
            if (definition.GetEquipSprite() is { } sprite)
            {
                Hat.Sprite = sprite;
            }
            _bodyHidden = definition is Model.Definitions.HatDefinition { HideHead: true };
            PlaceHat();
            Body?.Object.SetActive(!_bodyHidden);
        }
        else
        {
            _bodyHidden = false;
            Hat.Object.SetActive(false);
        }
    }

    public void SetWeapon(ObjectDefinition? definition)
    {
        if (definition == _weapon)
        {
            return;
        }
        _weapon = definition;
        if (Weapons.Length == 0)
        {
            return;
        }
        SwitchRunners(Weapons, definition.GetAnimation(0));
    }

    public void SetBoots(ObjectDefinition? definition)
    {
        if (definition == _boot)
        {
            return;
        }
        _boot = definition;
        if (Boots.Length == 0)
        {
            return;
        }
        SwitchRunners(Boots, definition.GetBootAnimation(0));
    }

    private void SwitchRunners(AnimationRunner[] runners, AnimationSwitch? animation)
    {
        if (animation == null)
        {
            foreach (var runner in runners)
            {
                runner.Object.SetActive(false);
            }
            return;
        }
        foreach (var runner in runners)
        {
            runner.SetSwitch(animation);
        }
        PlaceWeaponsAndBoots();
    }

    // Colours.

    /// <summary>Packs and applies the colours; the same packed colour again touches no renderer.</summary>
    public void SetColors(Vector4 flashColor, float flashIntensity, float alpha, Vector4 outlineColor)
    {
        var c = new Vector4(GetHFromColor(outlineColor), GetHFromColor(flashColor), flashIntensity, alpha);
        if (Vector4.DistanceSquared(c, _color) < Threshold)
        {
            return;
        }
        _color = c;
        var packed = Rgba.FromVector(c);
        SetRendererColor(Body, packed);
        SetRendererColor(Armor, packed);
        SetRendererColor(Hat, packed);
        SetRendererColor(Rig, packed);
        // Weapons never flash or outline, and fade with the square of the opacity.
        var weapon = new Vector4(0, 0, 0, alpha * alpha);
        foreach (var runner in Weapons)
        {
            runner.SetColor(weapon);
        }
        foreach (var runner in Boots)
        {
            runner.SetColor(c);
        }
    }

    /// <summary>An outline without flash at full opacity.</summary>
    public void SetOutline(Vector4 outlineColor)
    {
        var c = new Vector4(GetHFromColor(outlineColor), 0, 0, 1);
        if (Vector4.DistanceSquared(c, _color) < Threshold)
        {
            return;
        }
        _color = c;
        var packed = Rgba.FromVector(c);
        SetRendererColor(Body, packed);
        SetRendererColor(Armor, packed);
        foreach (var runner in Boots)
        {
            runner.SetColor(c);
        }
    }

    private static void SetRendererColor(SpriteRenderer? renderer, Rgba color)
    {
        if (renderer != null)
        {
            renderer.Color = color;
        }
    }

    protected override void OnStart()
    {
        if (_boot == null)
        {
            var none = Library.Texture.GetBootsNone();
            foreach (var runner in Boots)
            {
                runner.SetSwitch(none);
            }
        }
        if (_armor == null && Armor != null)
        {
            Armor.Sprite = Library.Texture.GetArmorNone().GetEquipLoop(false).GetEquipSprite();
        }
    }

    // Placement on the current frame's anchors.

    private static bool HasData(AnimationFrame? frame) => frame?.Data?.Datas is { Length: > 0 };

    /// <summary>The first anchor of the type, or one with every field 0.</summary>
    private static AnimationComponentData FirstAnchor(AnimationFrame? frame, AnimationComponentType type)
    {
        var anchors = frame?.Data?.GetData(type);
        return anchors is { Length: > 0 } ? anchors[0] : default;
    }

    private void PlaceBody()
    {
        if (Body == null)
        {
            return;
        }
        if (!DisableRig && !HasData(_frame))
        {
            Body.Object.SetActive(false);
            return;
        }
        var anchor = FirstAnchor(_frame, AnimationComponentType.Head);
        if (!_bodyHidden)
        {
            Body.Object.SetActive(true);
        }
        Body.PositionComponentFromData(anchor, _flipped, BodyOrder);
    }

    private void PlaceArmor()
    {
        if (Armor == null)
        {
            return;
        }
        if (_frame == null || !HasData(_frame) || DisableRig)
        {
            Armor.Object.SetActive(false);
            return;
        }
        Armor.Object.SetActive(true);
        Armor.PositionComponentFromData(FirstAnchor(_frame, AnimationComponentType.Body), _flipped, ArmorOrder);
    }

    private void PlaceHat()
    {
        if (Hat == null || _hat == null)
        {
            return;
        }
        if (!DisableRig && !HasData(_frame))
        {
            Hat.Object.SetActive(false);
            return;
        }
        Hat.Object.SetActive(true);
        Hat.PositionComponentFromData(FirstAnchor(_frame, AnimationComponentType.Head), _flipped, HatOrder);
    }

    private void PlaceWeaponsAndBoots()
    {
        bool noHands = Main?.CurrentNoHands ?? false;
        int boots = 0;
        int weapons = 0;
        if (HasData(_frame) && !DisableRig)
        {
            var data = _frame!.Data!;
            boots = PlaceRunners(Boots, data.GetData(AnimationComponentType.Boot), BootOrder);
            if (_weapon != null)
            {
                weapons = PlaceRunners(Weapons, data.GetData(AnimationComponentType.Weapon), WeaponOrder);
                for (int i = 0; i < weapons; i++)
                {
                    Weapons[i].NoHands = noHands;
                }
            }
        }
        for (int i = weapons; i < Weapons.Length; i++)
        {
            Weapons[i].Object.SetActive(false);
        }
        for (int i = boots; i < Boots.Length; i++)
        {
            Boots[i].Object.SetActive(false);
        }
    }

    private int PlaceRunners(AnimationRunner[] runners, AnimationComponentData[] anchors, int order)
    {
        int n = Math.Min(runners.Length, anchors.Length);
        for (int i = 0; i < n; i++)
        {
            var runner = runners[i];
            runner.Object.SetActive(true);
            runner.PositionComponentFromData(anchors[i], _flipped, order);
        }
        return n;
    }
}
