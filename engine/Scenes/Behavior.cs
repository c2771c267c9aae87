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
    internal bool StartQueued;
    internal bool Destroyed;
    internal bool DestroyPending;
    internal long Sequence;
    internal readonly Hooks Overrides;

    protected Behavior() => Overrides = HookTable.For(GetType());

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

    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallStart() => OnStart();

    internal void CallFixedStep() => OnFixedStep();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallQuit() => OnQuit();

    internal void CallFocusChanged(bool focused) => OnFocusChanged(focused);

    internal void RefreshEnabled()
    {
        bool live = _enabled && !Destroyed && Object.ActiveInHierarchy;
        if (live == LiveEnabled)
        {
            return;
        }
        LiveEnabled = live;
        if (Object.IsUiElement)
        {
            Object.UiChanged();
        }
        if (live)
        {
            if (!Started)
            {
                Object.Scene.Runtime.QueueStart(this);
            }
            OnEnabled();
        }
        else
        {
            OnDisabled();
        }
    }

    /// <summary>Called once when the behavior is added to its object.</summary>
    protected virtual void OnCreated()
    {
    }

    protected virtual void OnEnabled()
    {
    }

    /// <summary>Called once, in the frame after the behavior first became enabled, before its first update.</summary>
    protected virtual void OnStart()
    {
    }

    protected virtual void OnFixedStep()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>The window gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnFocusChanged(bool focused)
    {
    }

    /// <summary>The application is about to quit.</summary>
    protected virtual void OnQuit()
    {
    }
}
