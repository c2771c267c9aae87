/*
 * Hangs small markers on world objects: a level number, a prestige badge, a bobbing spectator
 * marker and a tombstone. Each behavior's OnCreated finds or adds the components it drives on its
 * own scene object, so they are null before that and Setup must come after. Setup then hands the
 * target to ObjectFollow with an offset from it, where negative Z is up. The spectator marker and
 * tombstone also have Return, which gives them back to ObjectFactory.
 */
using System.Globalization;
using System.Numerics;
using Quarn.Client.Core.Animation;
using Quarn.Client.Core.Definitions;
using Quarn.Client.Core.Factories;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Effects;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Engine.Rendering;
using Quarn.Engine.Scenes;
using Quarn.Engine.Text;
using Quarn.Model.Definitions;

namespace Quarn.Client.WorldView.Overlays;

/// <summary>A level number over an object, coloured by a blessing.</summary>
public sealed class Level : Behavior
{
    public ObjectFollow Follow { get; private set; } = null!;

    public WorldLabel Label { get; private set; } = null!;

    protected override void OnCreated()
    {
        // Get comes before Add so that an object already carrying the component, from a template
        // for instance, does not gain a second one.
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Label = Object.Get<WorldLabel>() ?? Object.Add<WorldLabel>();
    }

    public void Setup(WorldObject target, float height, int level)
    {
        // Only Z is replaced, so a sideways offset already on the follower survives; a height of 2
        // gives Z = -2.
        Follow.PositionOffset = Follow.PositionOffset with { Z = -height };
        Follow.SetTarget(target);
        Label.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetHeight(float height) => Follow.PositionOffset = Follow.PositionOffset with { Z = -height };

    /// <summary>
    /// Setup leaves the colour alone, so a label put to a new use keeps its last colour until this
    /// is called.
    /// </summary>
    public void SetBlessing(ushort blessingType, ObjectDefinitionLibrary? definitions)
    {
        // Type 0 stands for no blessing and takes a fixed yellow (255, 235, 4). A missing library,
        // an unknown type or a definition that is not a blessing reaches GetLevelColor as null.
        Vector4 color = blessingType == 0
            ? new Vector4(1, 0.92156863f, 0.015686275f, 1)
            : Quarn.Client.Core.Definitions.DefinitionExtensions.GetLevelColor(definitions?.Get(blessingType) as BlessingDefinition);
        Label.Color = OverlayText.ToRgba(color);
    }
}

/// <summary>The prestige badge: one of nine sprites by how far the prestige has come.</summary>
public sealed class Prestige : Behavior
{
    public ObjectFollow Follow { get; private set; } = null!;

    public SpriteRenderer SpriteRenderer { get; private set; } = null!;

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        SpriteRenderer = Object.Get<SpriteRenderer>() ?? Object.Add<SpriteRenderer>();
    }

    /// <summary>floor(clamp(p / (classes × threads), 0, 1) × 8) + 1, in single precision: 1 to 9.</summary>
    public static int GetPrestigeIndex(int prestige, int classCount, int threadCount)
    {
        // The cast comes before the multiplication, so large counts cannot overflow an int.
        float total = (float)classCount * threadCount;
        // The test on total avoids dividing by zero, and the clamp holds negative or excess
        // prestige to the end sprites.
        float f = total > 0 ? Math.Clamp(prestige / total, 0f, 1f) : 0f;
        // With 10 classes and 4 threads the total is 40: prestige 20 gives floor(0.5 × 8) + 1 = 5.
        // Only a full 40 reaches 9.
        return (int)MathF.Floor(f * 8f) + 1;
    }

    public void Setup(WorldObject target, float height, int prestige, int classCount, int threadCount)
    {
        Follow.PositionOffset = Follow.PositionOffset with { Z = -height };
        Follow.SetTarget(target);
        int index = GetPrestigeIndex(prestige, classCount, threadCount);
        // The index is part of the sprite's name, so a change to its range needs matching sprites.
        // With no sprite library the sprite becomes null.
        SpriteRenderer.Sprite = Library.Sprite?.Get("world-ui-prestige-" + index.ToString(CultureInfo.InvariantCulture));
    }

    public void SetHeight(float height) => Follow.PositionOffset = Follow.PositionOffset with { Z = -height };
}

/// <summary>The marker that bobs over a dead character who is spectating.</summary>
public sealed class Spectator : Behavior, IEntityEffect
{
    public float WaveFrequency { get; set; } = 0.5f;

    public float WaveAmplitude { get; set; } = 0.2f;

    public ObjectFollow Follow { get; private set; } = null!;

    protected override void OnCreated() => Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();

    public void Setup(WorldObject target) => Follow.SetTarget(target);

    public void Return() => ObjectFactory.Return(this);

    protected override void OnLateUpdate()
    {
        float t = (float)Runtime.Time.Time;
        // Z is rewritten at each late update, so a height set elsewhere would not last. At the
        // default values it swings between -1.5 and -1.1, once every 2 seconds.
        Follow.PositionOffset = Follow.PositionOffset with { Z = (WaveAmplitude * MathF.Sin(2 * MathF.PI * WaveFrequency * t)) - 1.3f };
    }
}

/// <summary>The tombstone at a dead character's body, drawn by the animation of its definition.</summary>
public sealed class Tombstone : Behavior, ITombstone
{
    private static readonly Vector4 s_white = new(1, 1, 1, 1);
    private static readonly Vector4 s_black = new(0, 0, 0, 1);

    public ObjectDefinition? Definition { get; private set; }

    public AnimationRunner Runner { get; private set; } = null!;

    public ObjectFollow Follow { get; private set; } = null!;

    /// <summary>
    /// Reads 0 while there is no definition, both before Setup and after an unknown type.
    /// </summary>
    public ushort TombstoneType => Definition?.Type ?? 0;

    public float Opacity
    {
        set => SetOpacity(value);
    }

    protected override void OnCreated()
    {
        Follow = Object.Get<ObjectFollow>() ?? Object.Add<ObjectFollow>();
        Runner = Object.Get<AnimationRunner>() ?? RigBuilder.AddSpriteRig(Object);
    }

    /// <summary>The tombstone of the object type; an unknown type shows no animation.</summary>
    public void Setup(WorldObject target, ushort type, float opacity) =>
        Setup(target, target?.World?.GetDefinition(type), opacity);

    public void Setup(WorldObject target, ObjectDefinition? definition, float opacity)
    {
        Definition = definition;
        // The whole offset is replaced here, Z included, so the tombstone stays at its target's
        // own height.
        Follow.PositionOffset = new Vector3(0, 0.375f, 0);
        Follow.SetTarget(target);
        SetOpacity(opacity);
        if (definition != null)
        {
            Runner.SetSwitch(definition.GetAnimation(0));
        }
    }

    /// <summary>
    /// Opacity outside 0 to 1 is clamped, so 1.5 shows as 1. The runner must exist, so this cannot
    /// run before OnCreated.
    /// </summary>
    public void SetOpacity(float opacity) => Runner.SetColor(s_white, 0, Math.Clamp(opacity, 0, 1), s_black);

    public void Return() => ObjectFactory.Return(this);
}
