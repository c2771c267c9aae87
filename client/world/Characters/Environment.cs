using Quarn.Client.Core.Definitions;
using System.Numerics;
using Ixen.Game.Shared;
using Quarn.Client.Core.Combat;
using Quarn.Client.Core.Libraries;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Rigs;
using Quarn.Client.WorldView.Seams;
using Quarn.Engine;
using Quarn.Model.Definitions;
using Quarn.Model.Enums;

namespace Quarn.Client.WorldView.Characters;

/// <summary>
/// A piece of scenery from the map: upright or flat, possibly hittable or interactable, with an ambient effect,
/// a variant chosen by its tile, and fading while the player walks behind it.
/// </summary>
public class Environment : WorldObject
{
    /// <summary>The opacity of a piece the player stands behind.</summary>
    public const float NearOpacity = 0.27f;

    /// <summary>The packed colour of a piece shown as drawn: no outline, no flash, opaque.</summary>
    public static readonly Vector4 Unlit = new(0, 1, 0, 1);

    private EnvironmentDefinition? _environmentDefinition;
    private SpriteRig? _spriteRig;
    private IAmbientEffect? _effect;
    private bool _nearTranparency = true;
    private bool _hittable;
    private bool _interactable;

    public override WorldObjectType Type => WorldObjectType.Environment;

    public EnvironmentDefinition? EnvironmentDefinition => _environmentDefinition;

    public SpriteRig? SpriteRig => _spriteRig;

    public IAmbientEffect? Effect => _effect;

    /// <summary>Fades while the player is near.</summary>
    public bool NearTransparency => _nearTranparency;

    public bool Hittable => _hittable;

    public bool Interactable => _interactable;

    protected override void OnCreated()
    {
        base.OnCreated();
        _spriteRig = Object.Get<SpriteRig>();
    }

    public override void Load(ObjectDefinition definition)
    {
        base.Load(definition);
        // The object shader reads the renderer colour as packed codes; white would flash the whole piece white.
        _spriteRig?.SetColor(Unlit);
        _nearTranparency = true;
        // Scenery stands on its ground rather than sinking into it.
        ApplySink = false;
        _environmentDefinition = definition as EnvironmentDefinition;
        var env = _environmentDefinition;
        if (env != null)
        {
            IdentityMask = HasFlag(ObjectFlags.Hittable) ? EntityMasks.Enemy : EntityMasks.None;
            Offset += new Vector3(env.Offset.X, env.Offset.Y, env.Offset.Z);
            if (env.Shadow.Size.HasValue)
            {
                UpdateShadow();
            }
            SetPosition(Position);
            Object.LocalEulerAngles = new Vector3(env.Rotation.X, env.Rotation.Y, env.Rotation.Z);
        }
        if (!HasFlag(ObjectFlags.WalkablePlayer))
        {
            _nearTranparency = false;
        }
        if (_spriteRig != null && env != null)
        {
            if (env.Flat)
            {
                _nearTranparency = false;
            }
            _spriteRig.SetFlat(env.Flat);
            if (env.Depth)
            {
                _spriteRig.Set3d(env.Flat);
            }
        }
        if (env is { Timing: TimingStyle.Random } && Animation != null)
        {
            Animation.Randomize();
        }
        ChooseVariant(Position.X, Position.Y);
    }

    /// <summary>The same tile always shows the same variant.</summary>
    private void ChooseVariant(float x, float y)
    {
        int count = Definition?.Textures.Length ?? 0;
        if (count >= 2)
        {
            SetTextureIndex(GridRandom.Range((int)MathF.Floor(x), (int)MathF.Floor(y), 0, count));
        }
    }

    /// <summary>A shadow of the definition's size; a width of 0 takes the sprite's.</summary>
    public void UpdateShadow()
    {
        if (Definition?.Shadow is not { Size: { } size } shadow)
        {
            return;
        }
        float x = size.X == 0 ? GetSpriteWidthCurrent() : size.X;
        SetShadow(new Vector2(x, size.Y), new Vector2(shadow.Offset.X, shadow.Offset.Y));
    }

    public override void AddToWorld(World world)
    {
        base.AddToWorld(world);
        if (_environmentDefinition == null)
        {
            return;
        }
        // The loaded piece's ambient effect comes from the world it stands in.
        if (_effect == null && _environmentDefinition.Effect.Name.Length > 0 && world.Services.Look is { } look)
        {
            var offset = _environmentDefinition.Effect.Offset;
            _effect = look.TakeAmbientEffect(_environmentDefinition.Effect.Name, this, new Vector3(offset.X, offset.Y, -offset.Z));
        }
        if (HasFlag(ObjectFlags.Hittable))
        {
            world.AttackSystem.AddHittable(this);
            _hittable = true;
        }
        if (InteractType != InteractType.None)
        {
            world.Interaction.Add(this);
            _interactable = true;
        }
        if (_environmentDefinition.Shadow.Size.HasValue)
        {
            UpdateShadow();
        }
    }

    public override void RemoveFromWorld()
    {
        var world = World;
        base.RemoveFromWorld();
        if (_hittable)
        {
            world?.AttackSystem.RemoveHittable(this);
            _hittable = false;
        }
        if (_interactable)
        {
            world?.Interaction.Remove(this);
            _interactable = false;
        }
    }

    public override void Unload()
    {
        base.Unload();
        _effect?.Return();
        _effect = null;
    }

    public override ushort HitBy(in Attack attack, Vec2 hitPoint, bool fromPlayer)
    {
        ushort taken = base.HitBy(attack, hitPoint, fromPlayer);
        _effect?.HitBy(attack, hitPoint, fromPlayer);
        return taken;
    }

    /// <summary>The centre of the piece's tile.</summary>
    public override Vec2 HitPosition => Position + new Vec2(0.5f, 0.5f);

    protected override void SetTransformPosition(Vector3 position)
    {
        base.SetTransformPosition(position);
        if (_environmentDefinition is { RandomY: > 0 } env)
        {
            Object.LocalPosition += new Vector3(0, env.RandomY * Runtime.Random.NextFloat(), 0);
        }
        ChooseVariant(position.X, position.Y);
    }

    public override void FrameUpdate(float delta)
    {
        base.FrameUpdate(delta);
        if (_spriteRig?.SpriteRenderer is { } renderer)
        {
            var c = renderer.Color;
            renderer.Color = c with { A = (byte)MathF.Round(GetOpacity() * 255f) };
        }
    }

    /// <summary>0.27 while the player stands inside the piece's box, rising to full one tile outside it.</summary>
    public float GetOpacity()
    {
        var controlled = World?.GetControlledEntity();
        if (controlled == null || !_nearTranparency)
        {
            return 1;
        }
        var (w, h) = GetOpacityDimensions();
        var p = controlled.Position;
        float a = MathF.Abs(Position.X - p.X) - w;
        float b = MathF.Abs(Position.Y + (h / 2) - p.Y) - h;
        float m = MathF.Max(a, b);
        return m < 0 ? NearOpacity : NearOpacity + ((1 - NearOpacity) * MathF.Min(m, 1));
    }

    /// <summary>Half the sprite's size in tiles plus half a tile each way; (2, 2) without a sprite.</summary>
    public (float Width, float Height) GetOpacityDimensions()
    {
        var sprite = _spriteRig?.SpriteRenderer?.Sprite;
        if (sprite == null)
        {
            return (2, 2);
        }
        return ((sprite.Rect.Width / sprite.PixelsPerUnit * 0.5f) + 0.5f, (sprite.Rect.Height / sprite.PixelsPerUnit * 0.5f) + 0.5f);
    }
}

/// <summary>Scenery drawn as a mesh; its height is the mesh's.</summary>
public sealed class Environment3d : Environment
{
    public override WorldObjectType Type => WorldObjectType.Environment3d;

    public MeshRig? Rig { get; private set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        Rig = Object.Get<MeshRig>();
    }

    public override float GetSpriteHeightStill()
    {
        if (Definition is Environment3dDefinition { Model: { } model } && !string.IsNullOrWhiteSpace(model)
            && Definition.GetType() == typeof(Environment3dDefinition)
            && Library.Mesh?.GetMetaData(model) is { } meta)
        {
            return -meta.Min.Z;
        }
        return base.GetSpriteHeightStill();
    }
}

/// <summary>A scenery piece that carries a tutorial hint.</summary>
public sealed class Tutorial : Environment
{
    public override WorldObjectType Type => WorldObjectType.Tutorial;

    public override void AddToWorld(World world)
    {
        base.AddToWorld(world);
        world.AddTutorial(this);
    }

    public override void RemoveFromWorld()
    {
        var world = World;
        base.RemoveFromWorld();
        world?.RemoveTutorial(this);
    }
}
