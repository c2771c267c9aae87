/*
 * Turns a definition, type number or texture name into what the client draws or calls it: an
 * animation, loop, sprite, metadata, portrait or name. Texture lookups run as a chain of extension
 * methods, from definition to animation switch to loop to first frame to sprite, and a null
 * travels down it until a step supplies a fallback or returns it. Ground and ceiling tiles leave
 * that chain and read a sheet by file and index. No state is kept here, but the static Library is
 * read throughout, so it must be loaded first. Where a cell is given, GridRandom picks the variant
 * from its x and y.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Libraries;
using Quarn.Client.Core.Localization;
using Quarn.Client.Core.Sprites;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Model.Classes;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;
using Quarn.Model.Files.Animation;
using Quarn.Model.Structs;

namespace Quarn.Client.Core.Definitions;

/// <summary>A tile's sprite for one cell and how the tile turns and mirrors it.</summary>
public readonly record struct TileSprite(TileDefinition? Definition, Sprite? Sprite, int Rotation, bool MirrorX, bool MirrorY);

/// <summary>Definitions by type number or name, from the loaded definition library.</summary>
public static class LibraryExtensions
{
    public static ObjectDefinition? GetDefinition(ushort type) => Library.Definitions.Get(type);

    /// <summary>
    /// A null name gives null without asking the library.
    /// </summary>
    public static ObjectDefinition? GetDefinition(string? name) => name == null ? null : Library.Definitions.Get(name);
}

/// <summary>Animation switches by texture name, from the loaded texture library.</summary>
public static class TextureExtensions
{
    public static AnimationSwitch? GetAnimation(string? textureName) => Library.Texture.Get(textureName);

    /// <summary>
    /// Puts the missing-texture animation in place of a null result, for callers that must draw
    /// something; GetAnimation leaves the null for the caller to handle.
    /// </summary>
    public static AnimationSwitch? GetAnimationOrMissing(string? textureName) =>
        Library.Texture.Get(textureName) ?? Library.Texture.GetMissing();
}

/// <summary>What to draw for a definition, and what to call it.</summary>
public static class DefinitionExtensions
{
    public const string RigFallback = "rig-_";

    public const string Silhouette = "????";

    public const float PortraitSize = 8f;

    /// <summary>
    /// Goes with the inset of 3 in GetLargePortraitSprite: 3 + 8 + 3 = 14, so the large window is
    /// the small one widened by 3 pixels on each side, as long as the sprite's edges do not shift
    /// it.
    /// </summary>
    public const float LargePortraitSize = 14f;

    /// <summary>The colour of the birth blessing's colour type, yellow without one.</summary>
    public static Vector4 GetLevelColor(BlessingDefinition? birthBlessing)
    {
        var type = birthBlessing?.Color ?? ColorType.Yellow;
        // White covers the case where no colour library is present yet, so this can be called
        // before loading.
        return Library.Color?.Get(type) ?? ColorLibrary.White;
    }

    public static AnimationSwitch? GetAnimation(this ObjectDefinition? definition, int index)
    {
        if (definition == null || definition.Textures.Length == 0)
        {
            return null;
        }
        var textures = definition.Textures;
        // An index out of range is clamped instead of refused: with 3 textures, -1 reads entry 0
        // and 7 reads entry 2. The empty array has to be turned away above, because Clamp throws
        // when its upper bound is -1.
        return Library.Texture.Get(textures[Math.Clamp(index, 0, textures.Length - 1)]);
    }

    /// <summary>
    /// The bare-armor animation is used when there is no definition, it lists no textures, or the
    /// library has none under that name, since GetAnimation returns null for all three.
    /// </summary>
    public static AnimationSwitch? GetArmorAnimation(this ObjectDefinition? definition, int index) =>
        definition.GetAnimation(index) ?? Library.Texture.GetArmorNone();

    public static AnimationSwitch? GetBootAnimation(this ObjectDefinition? definition, int index) =>
        definition.GetAnimation(index) ?? Library.Texture.GetBootsNone();

    /// <summary>The loop a slot or list shows: the slot loop, else the first still, else the first attack loop.</summary>
    public static AnimationLoop? GetDisplayLoop(this AnimationSwitch? animation) =>
        animation == null ? null : animation.GetSlot() ?? animation.GetStill() ?? animation.GetAttack(0);

    public static AnimationLoop? GetDisplayLoop(this ObjectDefinition? definition) => definition.GetAnimation(0).GetDisplayLoop();

    public static AnimationLoop? GetEquipLoop(this ObjectDefinition? definition, bool noHands) =>
        definition.GetAnimation(0).GetEquipLoop(noHands);

    /// <summary>The rig of the character's weapon or the item's slot, else "rig-_".</summary>
    public static AnimationSwitch? GetRig(this ObjectDefinition? definition) => definition switch
    {
        CharacterDefinition character => GetRig(character.WeaponType),
        ItemDefinition item when RigOf(item.SlotType) is { } rig => rig,
        _ => Library.Texture.Get(RigFallback),
    };

    /// <summary>
    /// Adds the fallback that RigOf leaves out. The definition overload needs RigOf's plain null so
    /// that an item without a rig of its own drops to the default case.
    /// </summary>
    public static AnimationSwitch? GetRig(SlotType slotType) => RigOf(slotType) ?? Library.Texture.Get(RigFallback);

    /// <summary>
    /// The slot's enum name becomes part of the texture name, so renaming a SlotType member breaks
    /// the lookup unless the texture is renamed too.
    /// </summary>
    private static AnimationSwitch? RigOf(SlotType slotType) =>
        Library.Texture.Get(string.Format(CultureInfo.InvariantCulture, "rig-{0}", slotType));

    /// <summary>The sprite of the loop's first frame; none when any of them is missing.</summary>
    public static Sprite? GetEquipSprite(this AnimationLoop? loop) => FirstFrame(loop) is { } f ? Library.Texture.GetSprite(f) : null;

    /// <summary>
    /// Gives null when the texture chain finds nothing, while GetDisplaySprite ends in the
    /// missing-texture picture. Tiles use their first index, so Indexes must hold at least one
    /// entry.
    /// </summary>
    public static Sprite? GetEquipSprite(this ObjectDefinition? definition) => definition switch
    {
        GroundDefinition ground => Library.Texture.GetGroundSprite(ground.File, ground.Indexes[0]),
        CeilingDefinition ceiling => Library.Texture.GetCeilingSprite(ceiling.File, ceiling.Indexes[0]),
        _ => definition.GetAnimation(0).GetEquipLoop(false).GetEquipSprite(),
    };

    public static Sprite? GetArmorSprite(this ObjectDefinition? definition) =>
        definition.GetArmorAnimation(0).GetEquipLoop(false).GetEquipSprite();

    public static Sprite? GetBootSprite(this ObjectDefinition? definition) =>
        definition.GetBootAnimation(0).GetEquipLoop(false).GetEquipSprite();

    /// <summary>The loop's sprite; without a loop the missing-texture picture.</summary>
    public static Sprite? GetDisplaySprite(this AnimationLoop? loop)
    {
        if (loop != null)
        {
            // A loop that exists but has no frames gives null; the missing-texture picture below
            // is only for a null loop.
            return loop.GetEquipSprite();
        }
        return Library.Texture.GetMissing().GetStill().GetEquipSprite();
    }

    /// <summary>
    /// The fallback works at two levels: a null animation is replaced here, and an animation
    /// without a slot, still or attack loop passes a null loop on, which the loop overload
    /// replaces.
    /// </summary>
    public static Sprite? GetDisplaySprite(this AnimationSwitch? animation) =>
        (animation ?? Library.Texture.GetMissing()).GetDisplayLoop().GetDisplaySprite();

    public static Sprite? GetDisplaySprite(this ObjectDefinition? definition) => definition switch
    {
        GroundDefinition ground => Library.Texture.GetGroundSprite(ground.File, ground.Indexes[0]),
        CeilingDefinition ceiling => Library.Texture.GetCeilingSprite(ceiling.File, ceiling.Indexes[0]),
        _ => definition.GetDisplayLoop().GetDisplaySprite(),
    };

    /// <summary>The sprite of a stack: items pick their texture by the stack size thresholds of CountSwitch.</summary>
    public static Sprite? GetDisplaySprite(this ItemValue value)
    {
        var definition = LibraryExtensions.GetDefinition(value.Type);
        if (definition == null || definition.Textures.Length == 0)
        {
            // Tiles and unknown types have no texture to choose by count, so the definition
            // overload handles them: tiles come from their sheet, and null becomes the
            // missing-texture picture.
            return definition.GetDisplaySprite();
        }
        int index = GetTextureIndex(definition, value.Count);
        // GetTextureIndex can return one more than the last texture's index, or further when there
        // are more thresholds than textures, so the last texture serves all higher counts.
        var animation = Library.Texture.Get(definition.Textures[Math.Min(index, definition.Textures.Length - 1)]);
        return animation.GetDisplayLoop().GetEquipSprite();
    }

    /// <summary>The first CountSwitch entry above the count, or the number of entries when none is.</summary>
    public static int GetTextureIndex(ObjectDefinition definition, long count)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition is not ItemDefinition { CountSwitch: { Length: > 0 } thresholds })
        {
            return 0;
        }
        for (int i = 0; i < thresholds.Length; i++)
        {
            // Thresholds must be in ascending order, as the first one above the count wins. With
            // 10 and 50, a count of 9 gives 0, 10 gives 1 because the comparison is strict, and 50
            // passes both and gives 2.
            if (thresholds[i] > count)
            {
                return i;
            }
        }
        return thresholds.Length;
    }

    public static SpriteMetaData? GetDisplayMetaData(this ObjectDefinition? definition) => definition switch
    {
        GroundDefinition ground => Library.Texture.GetGround(ground.File, ground.Indexes[0]).MetaData,
        CeilingDefinition ceiling => Library.Texture.GetCeiling(ceiling.File, ceiling.Indexes[0]).MetaData,
        _ => FirstFrame(definition.GetDisplayLoop()) is { } f ? Library.Texture.GetSpriteMetaData(f) : null,
    };

    /// <summary>The metadata of the tile or texture the cell picks.</summary>
    public static SpriteMetaData? GetDisplayMetaData(this ObjectDefinition definition, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(definition);
        switch (definition)
        {
            case GroundDefinition ground:
                return Library.Texture.GetGround(ground.File, PickIndex(ground, x, y)).MetaData;
            case CeilingDefinition ceiling:
                return Library.Texture.GetCeiling(ceiling.File, PickIndex(ceiling, x, y)).MetaData;
        }
        var textures = definition.Textures;
        if (textures == null || textures.Length == 0)
        {
            return null;
        }
        // The array length is passed as the upper bound and the result indexes the array directly,
        // so this relies on Range leaving that bound out.
        var animation = Library.Texture.Get(textures[GridRandom.Range(x, y, 0, textures.Length)]);
        return FirstFrame(animation.GetDisplayLoop()) is { } f ? Library.Texture.GetSpriteMetaData(f) : null;
    }

    /// <summary>
    /// Picks the index for the cell's sprite, with 0 when the tile has none. PickIndex makes the
    /// same GridRandom call for the metadata, so change both together or a cell's sprite and
    /// metadata will no longer match.
    /// </summary>
    public static int GetTileIndex(this TileDefinition tile, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(tile);
        var indexes = tile.Indexes;
        return indexes == null || indexes.Length == 0 ? 0 : indexes[GridRandom.Range(x, y, 0, indexes.Length)];
    }

    private static int PickIndex(TileDefinition tile, int x, int y)
    {
        var indexes = tile.Indexes;
        // A tile without indexes picks nothing; the sheet lookup then gives none instead of failing.
        return indexes == null || indexes.Length == 0 ? -1 : indexes[GridRandom.Range(x, y, 0, indexes.Length)];
    }

    public static TileSprite GetTileSprite(this ObjectDefinition definition, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(definition);
        switch (definition)
        {
            case GroundDefinition ground:
                return new TileSprite(ground, Library.Texture.GetGroundSprite(ground.File, ground.GetTileIndex(x, y)), ground.TileRotation, ground.MirrorX, ground.MirrorY);
            case CeilingDefinition ceiling:
                return new TileSprite(ceiling, Library.Texture.GetCeilingSprite(ceiling.File, ceiling.GetTileIndex(x, y)), ceiling.TileRotation, ceiling.MirrorX, ceiling.MirrorY);
        }
        int count = definition.Textures.Length;
        // The zero check keeps GridRandom from being asked for an empty range; GetAnimation then
        // returns null for the empty array and the cell shows the missing-texture picture.
        var sprite = definition.GetAnimation(count == 0 ? 0 : GridRandom.Range(x, y, 0, count)).GetDisplaySprite();
        // Only tile definitions carry rotation and mirroring, so anything drawn from textures gets
        // neutral values, and Definition is null unless the object is a tile.
        return new TileSprite(definition as TileDefinition, sprite, 0, false, false);
    }

    public static Sprite? GetPortraitSprite(this ObjectDefinition? definition, Vector2 pivot) => Portrait(definition, PortraitSize, 0f, pivot);

    public static Sprite? GetLargePortraitSprite(this ObjectDefinition? definition) => Portrait(definition, LargePortraitSize, 3f, Vector2.Zero);

    /// <summary>
    /// Cuts a square window out of the display loop's first frame, placed by the frame's Portrait
    /// datum. The inset moves the window's start back by that many pixels, and the pivot is only
    /// handed to the new sprite.
    /// </summary>
    private static Sprite? Portrait(ObjectDefinition? definition, float size, float inset, Vector2 pivot)
    {
        var frame = FirstFrame(definition.GetDisplayLoop());
        var sprite = frame == null ? null : Library.Texture.GetSprite(frame);
        if (frame == null || sprite == null)
        {
            return null;
        }
        // Without a Portrait datum the offset stays at 0, 0, which puts the window's start at the
        // sprite's own pivot, less the inset.
        float px = 0f;
        float py = 0f;
        foreach (var datum in frame.Data?.Datas ?? [])
        {
            if (datum.Type == AnimationComponentType.Portrait)
            {
                px = datum.X;
                py = datum.Y;
                break;
            }
        }
        var r = sprite.Rect;
        // A sprite smaller than the window shrinks it, which also keeps the upper limits of the
        // offsets below from going negative.
        float w = Math.Min(r.Width, size);
        float h = Math.Min(r.Height, size);
        // The pivot is a fraction of the sprite; in pixels it is the offset of the frame's origin.
        float ox = Math.Min(Math.Max(px + (sprite.Pivot.X * r.Width) - inset, 0f), r.Width - w);
        // Clamping keeps the window inside the sprite. With height 16, pivot 0.5, datum -4 and
        // size 8, the offset is -4 + 8 = 4, within 0 to 8. The large portrait gets 4 - 3 = 1,
        // within 0 to 2.
        float oy = Math.Min(Math.Max(py + (sprite.Pivot.Y * r.Height) - inset, 0f), r.Height - h);
        // The offsets are relative to the sprite, so its own position is added to get texture
        // coordinates. Each call builds a new Sprite over the same texture.
        return new Sprite(sprite.Texture, new RectF(r.X + ox, r.Y + oy, w, h), pivot, TextureLibrary.PixelsPerUnit,
            name: sprite.Name + "-portrait");
    }

    public static (string Name, string Description) GetNameAndDescription(this ObjectDefinition definition, bool silhouette)
    {
        // Answered before the null check, so a silhouette needs no definition.
        if (silhouette)
        {
            return (Silhouette, Silhouette);
        }
        ArgumentNullException.ThrowIfNull(definition);
        return (LocalizationMethods.GetLocalStringWithFallback(definition.NameKey, definition.Name),
            LocalizationMethods.GetLocalStringWithFallback(definition.DescriptionKey, definition.Description));
    }

    /// <summary>"0x", the type in upper-case hexadecimal, a blank and the name: 42 Chest gives "0x2A Chest".</summary>
    public static string GetTypeNameString(this ObjectDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        return string.Concat("0x", definition.Type.ToString("X", CultureInfo.InvariantCulture), " ", definition.Name);
    }

    public static WorldObjectType GetMapType(ushort type) => LibraryExtensions.GetDefinition(type).GetMapType();

    /// <summary>
    /// The first matching type wins, so a derived definition type must stand above its base. Null
    /// and unlisted types both count as Environment.
    /// </summary>
    public static WorldObjectType GetMapType(this ObjectDefinition? definition) => definition switch
    {
        null => WorldObjectType.Environment,
        ShopDefinition => WorldObjectType.Shop,
        CharacterDefinition => WorldObjectType.Character,
        EnemyDefinition => WorldObjectType.Enemy,
        TutorialDefinition => WorldObjectType.Tutorial,
        Environment3dDefinition => WorldObjectType.Environment3d,
        ItemDefinition => WorldObjectType.Item,
        NpcDefinition => WorldObjectType.Npc,
        ContainerDefinition => WorldObjectType.Container,
        PortalDefinition => WorldObjectType.Portal,
        _ => WorldObjectType.Environment,
    };

    /// <summary>Whether the cell's x is a multiple of X and its y of Y; a value of 0 or less holds everywhere.</summary>
    public static bool MeetsCondition(this Condition condition, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return IsMultiple(x, condition.X) && IsMultiple(y, condition.Y);
    }

    public static bool MeetsCondition(this Effect effect, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(effect);
        // The effect must carry a condition; the overload refuses null with an
        // ArgumentNullException.
        return effect.Condition.MeetsCondition(x, y);
    }

    /// <summary>
    /// The step is tested first, which also prevents a division by zero. With X = 3 and Y = 0, the
    /// cell 6, 5 passes and 7, 5 does not; negative cells work too, as -6 % 3 is 0.
    /// </summary>
    private static bool IsMultiple(int value, int step) => step <= 0 || value % step == 0;

    /// <summary>
    /// Gives null for a null loop and for null or empty frames, so callers need a single null
    /// check.
    /// </summary>
    private static AnimationFrame? FirstFrame(AnimationLoop? loop) =>
        loop?.Frames is { Length: > 0 } frames ? frames[0] : null;
}
