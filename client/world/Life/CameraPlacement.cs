using System.Globalization;
using Ixen.Game.Shared;
using Quarn.Client.Core.PlayerOptions;
using Quarn.Client.WorldView.Control;
using Quarn.Client.WorldView.Objects;
using Quarn.Client.WorldView.Seams;
using Quarn.Model;
using Quarn.Model.Enums;
using Quarn.Model.Structs;

namespace Quarn.Client.WorldView.Life;

/// <summary>
/// The camera of every frame: the lead, the camera zones' fit, glide or jump, the forced reveal, the area's music
/// and the danger level. The world owns one and places it once a frame.
/// </summary>
public sealed class CameraPlacement : Manager
{
    /// <summary>The last of the world's systems, ahead of the scene's managers; the world places the camera itself each frame.</summary>
    public const int OrderPriority = -20;

    /// <summary>Squared distance within which entities count toward the danger level: 12 tiles.</summary>
    private const float DangerRangeSqr = 144;

    private readonly World _world;
    private int _firstControlCeiling;
    private Entity? _cameraControl;
    private bool _setCamera;

    internal CameraPlacement(World world)
    {
        _world = world;
        Priority = OrderPriority;
    }

    public CameraView CameraView { get; } = new();

    /// <summary>Whether the point lies inside the camera's view, its edges included.</summary>
    public bool IsInView(Vec2 position)
    {
        var view = CameraView;
        float h = view.HalfHeight;
        return MathF.Abs(position.X - view.WorldPosition.X) <= h * view.Aspect && MathF.Abs(position.Y - view.WorldPosition.Y) <= h;
    }

    private WorldLifeServices Life => _world.Life;

    private WorldServices Services => _world.Services;

    /// <summary>Places the camera for the followed position and the last movement.</summary>
    public void SetCameraPosition(Vec2 p, Vec2 facing)
    {
        var view = CameraView;
        var controlled = _world.GetControlledEntity();
        float h = view.HalfHeight;
        Int2 t = new((int)p.X, (int)p.Y);
        if (_cameraControl != controlled)
        {
            _cameraControl = controlled;
            _firstControlCeiling = 0;
        }
        Life.Ui.SetFocus(p);
        if (!_world.IsMenu)
        {
            _world.LifeSystem.Discovery?.DiscoverArea(p);
        }
        Services.Map.SetRevealPosition(p, _firstControlCeiling == 1);
        _firstControlCeiling++;
        if (!_world.IsMenu && (controlled == null || !controlled.Dead))
        {
            Life.Music.Play(Services.Map.GetAreaZone(t)?.Music ?? "", immediately: false);
        }
        Life.Music.UpdateDangerLevel(DangerLevel(t, controlled), immediately: false);

        Vec2 q = p + view.CameraOffset;
        if (CurrentFollowStyle() == FollowStyle.Fixed)
        {
            _setCamera = true;
        }
        else
        {
            q = Lead(q, facing);
            q = FitZone(q, t, h);
            Vec2 c = view.WorldPosition;
            if ((q - c).Magnitude > CameraFit.JumpDistance || !_setCamera)
            {
                _setCamera |= controlled != null;
            }
            else
            {
                float k = Math.Clamp(view.CameraLerpSpeed * 0.1f * Services.Clock.FrameDelta, 0, 1);
                q = new Vec2(c.X + ((q.X - c.X) * k), c.Y + ((q.Y - c.Y) * k));
            }
        }
        Services.Map.SetViewPosition(q, new Vec2(view.ScreenAspect * 2 * h, 2 * h));
        view.WorldPosition = q;
    }

    /// <summary>The world is cleared: the next placement jumps instead of gliding.</summary>
    internal void Clear() => _setCamera = false;

    private FollowStyle CurrentFollowStyle()
    {
        // Read once per value of the option: parsing the enum's name in every frame is runtime work for nothing.
        string value = Life.Options.CameraFollowStyle.Value;
        if (!ReferenceEquals(value, _followStyleOf))
        {
            (_followStyleOf, _followStyle) = (value, ParseFollowStyle(value));
        }
        return _followStyle;
    }

    private string? _followStyleOf;
    private FollowStyle _followStyle;

    private static FollowStyle ParseFollowStyle(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return number == (int)FollowStyle.Lerp ? FollowStyle.Lerp : FollowStyle.Fixed;
        }
        return Enum.TryParse<FollowStyle>(value, ignoreCase: false, out var style) && Enum.IsDefined(style) ? style : FollowStyle.Fixed;
    }

    private Vec2 Lead(Vec2 q, Vec2 facing)
    {
        if (facing.SqrMagnitude < 9.9999994e-11f)
        {
            return q;
        }
        float length = facing.Magnitude;
        Vec2 u = length > 0.00001f ? facing * (1 / length) : default;
        float m = Life.MoveInputMagnitude();
        return q + (u * (CameraView.CameraFacingDistance * m));
    }

    private Vec2 FitZone(Vec2 q, Int2 t, float h)
    {
        if (!Services.Map.TryGetCameraZone(t, out var zone))
        {
            return q;
        }
        float height = 2 * h;
        float width = height * CameraView.Aspect;
        Vec2 y = CameraFit.ClampFit(new Vec2(q.Y - (height / 2), q.Y + (height / 2)), new Vec2(zone.YMin - 4, zone.YMax + 3));
        Vec2 x = CameraFit.ClampFit(new Vec2(q.X - (width / 2), q.X + (width / 2)), new Vec2(zone.XMin - 6, zone.XMax + 6));
        return new Vec2((x.X + x.Y) / 2, (y.X + y.Y) / 2);
    }

    private int DangerLevel(Int2 t, Entity? controlled)
    {
        var entities = _world.EntityValues;
        if (entities.Count == 0)
        {
            return 0;
        }
        bool hasZone = Services.Map.TryGetCameraZone(t, out var zone);
        Vec2 player = controlled?.Position ?? new Vec2(t.X, t.Y);
        int level = 0;
        foreach (var entity in entities)
        {
            int layer = entity.Definition?.MusicLayer ?? 0;
            if (layer == 0)
            {
                continue;
            }
            var at = entity.Position;
            bool inZone = hasZone && Services.Map.TryGetCameraZone(new Int2((int)at.X, (int)at.Y), out var own) && own.Id == zone.Id;
            if (!inZone && (at - player).SqrMagnitude >= DangerRangeSqr)
            {
                continue;
            }
            if (entity.Dead || entity.StatusEffects.Has(StatusEffects.Inactive))
            {
                continue;
            }
            level = Math.Max(level, layer);
        }
        return level;
    }
}
