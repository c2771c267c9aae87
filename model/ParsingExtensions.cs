using System.Runtime.CompilerServices;
using Ixen.Game.Shared;
using Quarn.Model.GameActions;
using Quarn.Model.Modifiers;
using Quarn.Model.Serialization.Abstract;
using Quarn.Model.Serialization.Serializers;

namespace Quarn.Model;

/// <summary>Reads of values that take more than one scalar read: pixels, vectors, flag lists and class-selected entries.</summary>
public static class ParsingExtensions
{
    public static float? ValuePixel(this IDataNode node, string name) => node.Node(name)?.ValuePixel();

    /// <summary>A number in the invariant culture whatever the form, scaled by 1/8 when it ends with "p".</summary>
    public static float? ValuePixel(this IDataNode node) => ValueText.TryParsePixel(node.Value(), out float value) ? value : null;

    public static Vec2? ValueVec2(this IDataNode node, string name) => node.Node(name)?.ValueVec2();

    /// <summary>Always present: a missing component is 0.</summary>
    public static Vec2? ValueVec2(this IDataNode node)
        => new Vec2(node.ValuePixel("X") ?? 0f, node.ValuePixel("Y") ?? 0f);

    public static Vec3? ValueVec3(this IDataNode node, string name) => node.Node(name)?.ValueVec3();

    /// <summary>Always present: a missing component is 0.</summary>
    public static Vec3? ValueVec3(this IDataNode node)
        => new Vec3(node.ValuePixel("X") ?? 0f, node.ValuePixel("Y") ?? 0f, node.ValuePixel("Z") ?? 0f);

    /// <summary>The bitwise or of every entry of the list; an entry may itself name several members ("A, B").</summary>
    public static uint ValueFlags<T>(this IDataNode node, string name) where T : struct, Enum
    {
        uint flags = 0;
        foreach (IDataNode entry in node.Nodes(name))
        {
            if (entry.ValueEnum<T>() is T value)
            {
                flags |= ToUInt32(value);
            }
        }

        return flags;
    }

    /// <summary>The class-selected entry named <paramref name="name"/>; null when missing or of an unknown type.</summary>
    public static T? ValueAbstract<T>(this IDataNode node, string name) where T : class, IParsable
        => node.Node(name) is { } child ? AbstractSerializer<T>.Parse(child) : null;

    /// <summary>The class-selected entries of the list in document order; an unknown type leaves a null entry that users skip.</summary>
    public static T?[] ValuesAbstract<T>(this IDataNode node, string name) where T : class, IParsable
    {
        var values = new List<T?>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            values.Add(AbstractSerializer<T>.Parse(entry));
        }

        return values.ToArray();
    }

    /// <summary>
    /// The game actions of the list, attacks first, then forces, moves, heals, status effects, delayed actions by
    /// increasing duration, then the rest; equal kinds keep document order. Unknown types leave null entries, last.
    /// </summary>
    public static GameAction?[] ValueGameActions(this IDataNode node, string name)
    {
        var actions = new List<GameAction?>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            actions.Add(GameActionSerializer.Parse(entry));
        }

        // OrderBy is a stable sort.
        return actions.Count < 2 ? actions.ToArray() : actions.OrderBy(GetOrder).ToArray();
    }

    /// <summary>The modifiers of the list in document order; unknown types leave null entries that users skip.</summary>
    public static Modifier?[] ValueModifiers(this IDataNode node, string name)
    {
        var modifiers = new List<Modifier?>();
        foreach (IDataNode entry in node.Nodes(name))
        {
            modifiers.Add(ModifierSerializer.Parse(entry));
        }

        return modifiers.ToArray();
    }

    /// <summary>The sort key of a game action within its list.</summary>
    public static float GetOrder(GameAction? action) => action switch
    {
        null => 100f,
        AttackGameAction => 0f,
        ForceGameAction => 1f,
        MoveGameAction => 2f,
        _ when action.GetType() == typeof(HealGameAction) => 3f,
        StatusEffectGameAction => 4f,
        DelayedGameAction delayed when action.GetType() == typeof(DelayedGameAction) => 5f + delayed.Duration / 100000f,
        _ => 100f,
    };

    // As a cast would: signed members are sign-extended, 64-bit members keep their low bits.
    private static uint ToUInt32<T>(T value) where T : struct, Enum => Type.GetTypeCode(typeof(T)) switch
    {
        TypeCode.SByte => unchecked((uint)Unsafe.As<T, sbyte>(ref value)),
        TypeCode.Int16 => unchecked((uint)Unsafe.As<T, short>(ref value)),
        TypeCode.Byte => Unsafe.As<T, byte>(ref value),
        TypeCode.UInt16 => Unsafe.As<T, ushort>(ref value),
        TypeCode.Int32 or TypeCode.UInt32 => Unsafe.As<T, uint>(ref value),
        _ => unchecked((uint)Unsafe.As<T, ulong>(ref value)),
    };
}
