using System.Numerics;
using Quarn.Engine.Scenes;
using Quarn.Model.Files.Animation;

namespace Quarn.Client.Core.Animation;

/// <summary>
/// Plays a world object's frame animations: chooses the loop that fits its state (dead, gesture, attack, other
/// action, moving, holding an item), advances frames on the engine's frame time scaled by attack and movement
/// speed, decides the facing, and pushes frame, facing and colours to the visual.
/// </summary>
public sealed class AnimationRunner : Behavior
{
    private const float MinFrameSeconds = 0.001f;
    private const float MinAttackSpeed = 0.01f;
    private const float SamePositionSqr = 1e-10f;

    private IAnimatedObject? _target;
    private bool _dead;
    private bool _gotoLast;
    private bool _running;
    private bool _flipped;
    private bool _setFlipped;
    private float _attackAngle;
    private float _attackSpeed = 1f;
    private int _loopCount;
    private bool _gestureFlipped;
    private int _attackIndex = -1;
    private int _otherIndex = -1;
    private float _frameTime;
    private int _frameIndex;
    private float _movementSpeed;
    private Vector2 _movementDelta;
    private Vector2 _lastPosition;
    private AnimationLoop? _currentLoop;
    private AnimationLoop? _gestureLoop;
    private AnimationFrame? _currentFrame;
    private AnimationFrame? _setFrame;

    /// <summary>The animations in use; the runner is idle without one.</summary>
    public AnimationSwitch? Switch { get; private set; }

    /// <summary>Choose loops by state (other action, gesture, attack, running) and measure movement.</summary>
    public bool StateEnabled { get; set; }

    /// <summary>Scale the running loop's frame times by movement speed.</summary>
    public bool SpeedEnabled { get; set; }

    /// <summary>Face the direction of movement.</summary>
    public bool AutoFlip { get; set; } = true;

    /// <summary>Face the direction of an attack.</summary>
    public bool AttackAutoFlip { get; set; } = true;

    /// <summary>Show an equipped item rather than a still pose.</summary>
    public bool Equipped { get; set; }

    /// <summary>With <see cref="Equipped"/>, use the equip loop without hands.</summary>
    public bool NoHands { get; set; }

    /// <summary>The visual; found on the same object when none is set.</summary>
    public IAnimatedObject? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>The facing last pushed to the visual.</summary>
    public bool Flipped => _setFlipped;

    public bool CurrentNoHands => _currentLoop is { NoHands: true };

    /// <summary>The loop playing is the requested gesture (also when neither exists).</summary>
    public bool InGesture => _currentLoop == _gestureLoop;

    public AnimationLoop? CurrentLoop => _currentLoop;

    public int FrameIndex => _frameIndex;

    public int AttackIndex => _attackIndex;

    public int OtherIndex => _otherIndex;

    /// <summary>Radians in [0, 2π) of the current attack.</summary>
    public float AttackAngle => _attackAngle;

    /// <summary>World units per second, measured between frames.</summary>
    public float MovementSpeed => _movementSpeed;

    /// <summary>Seconds left on the current frame.</summary>
    public float FrameTime => _frameTime;

    public AnimationFrame? GetCurrentFrame()
    {
        var frames = _currentLoop?.Frames;
        return frames != null && _frameIndex >= 0 && _frameIndex < frames.Length ? frames[_frameIndex] : null;
    }

    /// <summary>The sprite of the current frame; none for a composite visual, which shows several.</summary>
    public Engine.Rendering.Sprite? GetCurrentSprite() =>
        FindTarget() is ICompositeAnimatedObject ? null : GetCurrentFrame().GetSprite();

    public float GetSpriteWidthCurrent() => Width(_setFrame);

    public float GetSpriteHeightCurrent() => Height(_setFrame);

    public float GetSpriteHeightFirst()
    {
        var first = FirstFrame(_currentLoop);
        return first.GetSprite() != null ? Height(first) : GetSpriteHeightStill();
    }

    public float GetSpriteWidthStill() => Width(FirstFrame(Switch.GetEquipLoop(false)));

    public float GetSpriteHeightStill() => Height(FirstFrame(Switch.GetEquipLoop(false)));

    public void SetSwitch(AnimationSwitch? animation)
    {
        if (animation == Switch)
        {
            return;
        }
        Switch = animation;
        _frameIndex = 0;
        _loopCount = 0;
        _attackIndex = -1;
        _otherIndex = -1;
        _gestureLoop = null;
        _currentLoop = GetCurrentLoop();
        _currentFrame = GetCurrentFrame();
        if (_currentFrame != null)
        {
            _frameTime = FrameSeconds(_currentFrame);
            UpdateSprite();
        }
    }

    /// <summary>Starts the attack loop of that index at the next frame, facing the angle (radians).</summary>
    public void SetAttackIndex(int index, float angle, float attackSpeed)
    {
        if (angle < 0f)
        {
            angle += MathF.Tau;
        }
        _attackAngle = angle;
        _attackSpeed = attackSpeed;
        if (Switch.GetAttack(index) == null)
        {
            return;
        }
        _attackIndex = index;
        _gestureFlipped = FacesLeft(_attackAngle);
        if (_currentLoop is { Phase: AnimationPhase.Attack })
        {
            _currentLoop = null;
        }
    }

    /// <summary>Plays the other-action loop of that index, or none with a negative index.</summary>
    public void SetOtherIndex(int index)
    {
        if (Switch == null || index == _otherIndex || (index >= 0 && Switch.GetOther(index) == null))
        {
            return;
        }
        _currentLoop = null;
        _attackIndex = -1;
        _otherIndex = index;
    }

    public void PlayGesture(AnimationLoop? loop) => _gestureLoop = loop;

    /// <summary>An object that dies in view plays its dead loop from the start; one already dead shows its last frame.</summary>
    public void SetDead(bool dying, bool dead)
    {
        _dead = dead;
        _gotoLast = !dying;
    }

    public void SetDead(bool dying) => SetDead(dying, true);

    /// <summary>The wanted facing.</summary>
    public void SetFlipped(bool flipped) => _flipped = flipped;

    /// <summary>Pushes the packed colour: outline hue code, flash hue code, flash intensity, alpha.</summary>
    public void SetColor(Vector4 flashColor, float flashIntensity, float alpha, Vector4 outlineColor) =>
        SetColor(new Vector4(ColorHue.GetHFromColor(outlineColor), ColorHue.GetHFromColor(flashColor), flashIntensity, alpha));

    public void SetColors(Vector4 flashColor, float flashIntensity, Vector4 outlineColor) => SetColor(flashColor, flashIntensity, 1f, outlineColor);

    /// <summary>Pushes a colour unchanged.</summary>
    public void SetColor(Vector4 color) => FindTarget()?.SetColor(color);

    public void SetLayer(int layer) => FindTarget()?.SetLayer(layer);

    /// <summary>Continues from a random frame with a random share of its time left, so like objects do not animate in step.</summary>
    public void Randomize()
    {
        var frames = _currentLoop?.Frames;
        if (frames == null || frames.Length == 0)
        {
            return;
        }
        _frameIndex = Runtime.Random.Range(0, frames.Length);
        _frameTime *= Runtime.Random.NextFloat();
    }

    public void UpdateAnimation()
    {
        UpdatePosition();
        UpdateState();
        UpdateSprite();
    }

    public void ForceUpdateSprite() => UpdateSprite();

    protected override void OnCreated() => FindTarget();

    protected override void OnEnabled()
    {
        _dead = false;
        _loopCount = 0;
        _attackIndex = -1;
        _otherIndex = -1;
    }

    protected override void OnLateUpdate()
    {
        if (Switch != null)
        {
            UpdateAnimation();
        }
    }

    private IAnimatedObject? FindTarget() => _target ??= Object.Get<IAnimatedObject>();

    private static bool FacesLeft(float angle) => angle > MathF.PI / 2f && angle < MathF.PI * 1.5f;

    private void UpdatePosition()
    {
        if (!StateEnabled)
        {
            return;
        }
        var p = Object.WorldPosition;
        var position = new Vector2(p.X, p.Y);
        _movementDelta = position - _lastPosition;
        float delta = Runtime.Time.Delta;
        // A frame of no time (a pause) measures no speed rather than NaN or infinity.
        if (delta > 0f)
        {
            float speed = _movementDelta.Length() / delta;
            if (float.IsFinite(speed))
            {
                _movementSpeed = speed;
            }
        }
        _running = Vector2.DistanceSquared(position, _lastPosition) >= SamePositionSqr;
        _lastPosition = position;
    }

    private AnimationLoop? GetCurrentLoop()
    {
        var s = Switch;
        if (s == null)
        {
            _gestureLoop = null;
            return null;
        }
        if (_dead)
        {
            _gestureLoop = null;
            return s.GetDead() ?? s.GetStill();
        }
        if (StateEnabled)
        {
            if (_otherIndex >= 0)
            {
                _gestureLoop = null;
                return s.GetOther(_otherIndex);
            }
            if (_gestureLoop is { Cancellable: false })
            {
                if (_attackIndex >= 0)
                {
                    _attackIndex = -1;
                    _gestureFlipped = FacesLeft(_attackAngle);
                }
                else
                {
                    _gestureFlipped = _flipped;
                }
                return _gestureLoop;
            }
            if (_attackIndex >= 0)
            {
                _gestureLoop = null;
                return s.GetAttack(_attackIndex);
            }
            if (_running)
            {
                _gestureLoop = null;
                return s.GetRunning() ?? s.GetStill();
            }
            if (_gestureLoop != null)
            {
                return _gestureLoop;
            }
        }
        if (!Equipped)
        {
            return s.GetStill();
        }
        return (NoHands ? s.GetEquipNoHands() : s.GetEquip()) ?? s.GetStill();
    }

    /// <summary>Seconds the current frame shows, scaled by attack or running speed.</summary>
    private float GetFrameDuration()
    {
        var frame = _currentFrame;
        if (frame == null)
        {
            return 0f;
        }
        float d = FrameSeconds(frame);
        if (_attackIndex >= 0 && _otherIndex == -1)
        {
            float speed = float.IsNaN(_attackSpeed) ? MinAttackSpeed : MathF.Max(_attackSpeed, MinAttackSpeed);
            return d * speed;
        }
        if (SpeedEnabled && _currentLoop != null && _currentLoop == Switch.GetRunning())
        {
            float f = _movementSpeed < 2f ? 0.4f : MathF.Min(_movementSpeed, 8f) * 0.2f;
            return d / f;
        }
        return d;
    }

    /// <summary>A frame's authored time; downloaded data with none (0 or below) counts as 1 ms, so frames always advance.</summary>
    private static float FrameSeconds(AnimationFrame frame) => Math.Max(frame.Duration / 1000f, MinFrameSeconds);

    private void UpdateState()
    {
        var loop = GetCurrentLoop();
        if (loop != _currentLoop)
        {
            _currentLoop = loop;
            _frameIndex = 0;
            _loopCount = 0;
            if (loop != null)
            {
                if (_gotoLast && loop.Frames is { Length: > 0 } frames)
                {
                    _frameIndex = frames.Length - 1;
                }
                _currentFrame = GetCurrentFrame();
                _frameTime = GetFrameDuration();
            }
            else
            {
                _currentFrame = null;
                _frameTime = 0f;
            }
            _gotoLast = false;
        }
        _frameTime -= Runtime.Time.Delta;
        // Each step sets a whole frame's time (at least 1 ms), so this ends after one or two steps.
        while (_frameTime < 0f)
        {
            IncrementFrame();
        }
    }

    private void IncrementFrame()
    {
        var loop = _currentLoop;
        if (loop == null || loop.Frames is not { Length: > 0 } frames || (loop.LoopCount >= 1 && _loopCount >= loop.LoopCount))
        {
            _frameTime = 0f;
            return;
        }
        _frameIndex++;
        if (_frameIndex >= frames.Length)
        {
            _loopCount++;
            if (loop == _gestureLoop && !loop.Cancellable)
            {
                _gestureLoop = null;
                return;
            }
            if (loop.LoopCount >= 1 && _loopCount >= loop.LoopCount)
            {
                _frameTime = 0f;
                _frameIndex = frames.Length - 1;
                return;
            }
            _frameIndex = 0;
            if (_attackIndex >= 0)
            {
                _attackIndex = -1;
            }
        }
        _currentFrame = GetCurrentFrame();
        _frameTime = GetFrameDuration();
    }

    private void UpdateSprite()
    {
        var target = FindTarget();
        var frame = _currentFrame;
        if (target == null || frame == null)
        {
            return;
        }
        if (frame != _setFrame)
        {
            target.SetSprite(frame);
            _setFrame = frame;
        }
        bool wanted;
        if (_otherIndex >= 0 && AutoFlip)
        {
            wanted = _movementDelta.X < 0f;
        }
        else if (_attackIndex >= 0 && AttackAutoFlip)
        {
            wanted = FacesLeft(_attackAngle);
        }
        else if (_gestureLoop != null)
        {
            wanted = _gestureFlipped;
        }
        else if (_running && AutoFlip)
        {
            // Jitter below a tenth of the frame's time in distance keeps the facing.
            float threshold = 0.1f * Runtime.Time.Delta;
            wanted = _setFlipped;
            if (!_setFlipped && _movementDelta.X < -threshold)
            {
                wanted = true;
            }
            else if (_setFlipped && _movementDelta.X > threshold)
            {
                wanted = false;
            }
        }
        else
        {
            wanted = _flipped;
        }
        if (wanted != _setFlipped)
        {
            target.SetFlipped(wanted);
            _setFlipped = wanted;
        }
    }

    private static AnimationFrame? FirstFrame(AnimationLoop? loop) => loop?.Frames is { Length: > 0 } frames ? frames[0] : null;

    private static float Width(AnimationFrame? frame) => frame.GetSprite() is { } s ? s.Rect.Width / s.PixelsPerUnit : 0f;

    /// <summary>From the pivot up, counting the pivot's own row.</summary>
    private static float Height(AnimationFrame? frame) =>
        frame.GetSprite() is { } s ? (s.Rect.Height - (s.Pivot.Y * s.Rect.Height) + 1f) / s.PixelsPerUnit : 0f;
}
