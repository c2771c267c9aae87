using System.Numerics;
using Quarn.Model.Definitions;

namespace Quarn.Client.Core.Sfx;

/// <summary>What footsteps need of a walking entity's view.</summary>
public interface IFootstepWalker
{
    /// <summary>World position; z below 0 is in the air.</summary>
    Vector3 WorldPosition { get; }

    /// <summary>The player's own entity, heard at full volume.</summary>
    bool Controlled { get; }

    /// <summary>The effects controller of the entity's world.</summary>
    SfxController? Sfx { get; }
}

/// <summary>
/// The footsteps of one walking entity: a step every 1.6 units on the ground, one at once after standing still or
/// landing (three times as loud after a landing), half as loud for entities the player does not control.
/// </summary>
public sealed class FootstepSfx
{
    public const float StepDistance = 1.6f;

    private IFootstepWalker? _entity;
    private ObjectDefinition? _groundDefinition;
    private SfxClip? _footstepSfx;
    private float _footstepDistance;
    private Vector2 _lastPosition;
    private bool _inAir;
    private bool _stopped;

    public SfxClip? Clip => _footstepSfx;

    public void Setup(IFootstepWalker entity)
    {
        _entity = entity;
        _groundDefinition = null;
        _footstepSfx = null;
        _footstepDistance = 0;
    }

    /// <summary>Takes the ground's effect when the ground under the entity changes.</summary>
    public void UpdateGround(ObjectDefinition? ground)
    {
        if (ReferenceEquals(ground, _groundDefinition))
        {
            return;
        }
        _groundDefinition = ground;
        _footstepSfx = ground == null ? null : ButtonSfx.Lookup(ground.Sfx);
    }

    /// <summary>Called by the entity view every tick; returns the playback when a step sounded.</summary>
    public SfxPlayId Update()
    {
        if (_entity == null)
        {
            return SfxPlayId.Failed;
        }
        var p = _entity.WorldPosition;
        var flat = new Vector2(p.X, p.Y);
        bool wasStopped = _stopped;
        bool wasInAir = _inAir;
        _inAir = p.Z < 0;
        _stopped = Vector2.DistanceSquared(flat, _lastPosition) < 1e-10f;
        var played = SfxPlayId.Failed;
        if (!_stopped && !_inAir)
        {
            _footstepDistance += Vector2.Distance(flat, _lastPosition);
            if (wasStopped || wasInAir || _footstepDistance > StepDistance)
            {
                _footstepDistance = 0;
                float factor = (wasInAir ? 3f : 1f) * (_entity.Controlled ? 1f : 0.5f);
                played = _entity.Sfx?.Play(_footstepSfx, flat, factor) ?? SfxPlayId.Failed;
            }
        }
        _lastPosition = flat;
        return played;
    }
}
