namespace Quarn.Engine.Scenes;

/// <summary>
/// Logic attached to a <see cref="SceneObject"/>. The runtime calls the hooks in a fixed order each frame:
/// start (once, before the first update), fixed steps, update, late update. Hooks run only while the behavior
/// is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Behavior
{
    private bool _enabled = true;
    internal bool LiveEnabled;
    internal bool Started;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal long Sequence;

    /// <summary>The object this behavior is attached to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    /// <summary>The runtime that owns the object's scene.</summary>
    public Runtime Runtime => Object.Scene.Runtime;

    public bool IsDestroyed => Destroyed;

    /// <summary>Whether the behavior takes part in the frame; changes raise enabled and disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!Destroyed)
            {
                RefreshEnabled();
            }
        }
    }

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    /// <summary>Destroys this behavior at the end of the frame.</summary>
    public void Destroy() => Object.Scene.Runtime.DeferDestroy(this);

    /// <summary>Destroys this behavior at once: disabled, then destroyed, then removed from its object.</summary>
    public void DestroyNow() => Object.RemoveBehaviorNow(this);

    internal void RefreshEnabled()
    {
        bool live = _enabled && !Destroyed && Object.ActiveInHierarchy;
        if (live == LiveEnabled)
        {
            return;
        }
        LiveEnabled = live;
        if (live)
        {
            OnEnabled();
        }
        else
        {
            OnDisabled();
        }
    }

    /// <summary>Called once when the behavior is added to its object.</summary>
    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Called once, in the frame after the behavior first became enabled, before its first update.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnFocusChanged(bool focused)
    {
    }

    /// <summary>The application is about to quit.</summary>
    protected internal virtual void OnQuit()
    {
    }
}
