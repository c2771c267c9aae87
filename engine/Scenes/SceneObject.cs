using System.Numerics;

namespace Quarn.Engine.Scenes;

/// <summary>
/// An object in a scene: a name, an active flag, a place in the hierarchy, a transform and an ordered list of
/// behaviors. Sibling order is the draw order of user-interface objects.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Behavior> _behaviors = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal bool DestroyPending;
    internal long Sequence;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Sequence = scene.Runtime.NextSequence();
    }

    public string Name { get; set; }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; internal set; }

    public Runtime Runtime => Scene.Runtime;

    public SceneObject? Parent { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Culling layer, 0..31; cameras draw the layers in their mask.</summary>
    public int Layer
    {
        get;
        set => field = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Keep this root object (and its subtree) when another scene is loaded.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Free for a pool holding the object to mark it with; the engine never reads it.</summary>
    public object? PoolMark { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The children in sibling order (no allocation when enumerated).</summary>
    public List<SceneObject>.Enumerator GetChildEnumerator() => _children.GetEnumerator();

    public int BehaviorCount => _behaviors.Count;

    /// <summary>Set once the object has a user-interface rectangle: its changes may change what the pointer is over.</summary>
    internal bool IsUiElement { get; set; }

    /// <summary>Tells the user interface that what lies under the pointer may have changed.</summary>
    internal void UiChanged() => Scene.Runtime.Ui?.Changed();

    private bool TouchesUi => IsUiElement || (Parent?.IsUiElement ?? false) || (_children.Count > 0 && _children[0].IsUiElement);

    public Behavior GetBehavior(int index) => _behaviors[index];

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = !IsDestroyed && _activeSelf && (Parent?._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        if (IsUiElement)
        {
            UiChanged();
        }
        for (int i = 0; i < _behaviors.Count; i++)
        {
            _behaviors[i].RefreshEnabled();
        }
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].RefreshActive();
        }
    }

    /// <summary>
    /// Moves the object under another parent (or to the scene's roots with null), as the last child.
    /// With <paramref name="keepWorld"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorld = false)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent != null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException("objects of different scenes cannot be parented");
            }
            for (var p = parent; p != null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException("an object cannot be parented under itself");
                }
            }
        }
        Matrix4x4 world = WorldMatrix;
        DetachFromParent();
        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            Scene.RootList.Add(this);
        }
        if (keepWorld)
        {
            Matrix4x4 parentWorld = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inv);
            Matrix4x4 local = world * inv;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                _localScale = s;
                _localRotation = r;
                _localEuler = EulerFrom(r);
                _localPosition = t;
            }
        }
        MarkDirty();
        if (TouchesUi)
        {
            UiChanged();
        }
        RefreshActive();
        // Renderers keep the sorting group above them until the hierarchy changes.
        Runtime.Graphics.HierarchyChanged();
    }

    private void DetachFromParent()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene.RootList.Remove(this);
        }
    }

    private List<SceneObject> Siblings => Parent?._children ?? Scene.RootList;

    /// <summary>Position among the siblings (0 is drawn first in user interfaces).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var list = Siblings;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            if (TouchesUi)
            {
                UiChanged();
            }
        }
    }

    public void MoveToFirst() => SiblingIndex = 0;

    public void MoveToLast() => SiblingIndex = int.MaxValue;

    /// <summary>Creates a child object.</summary>
    public SceneObject CreateChild(string name) => Scene.CreateObject(name, this);

    /// <summary>The first child with this name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name)
            {
                return _children[i];
            }
        }
        return null;
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy() => Scene.Runtime.DeferDestroy(this);

    /// <summary>Destroys the object and its subtree at once.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        TearDown();
        DetachFromParent();
        Parent = null;
    }

    private void TearDown()
    {
        // Children first, so a behavior never sees a parent already gone.
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].TearDown();
        }
        IsDestroyed = true;
        for (int i = _behaviors.Count - 1; i >= 0; i--)
        {
            var b = _behaviors[i];
            b.Destroyed = true;
            b.RefreshEnabled();
        }
        ForgetLookups();
        _activeInHierarchy = false;
        for (int i = _behaviors.Count - 1; i >= 0; i--)
        {
            Scene.Runtime.SafeCall(_behaviors[i], static b => b.CallDestroyed());
        }
        _behaviors.Clear();
        ForgetLookups();
        _children.Clear();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MoveToScene(scene);
        }
    }

    internal void ActivateAsNew() => RefreshActive();

    private static Vector3 EulerFrom(Quaternion q)
    {
        // Inverse of the z, x, y order used by Mat.FromEuler.
        const float ToDeg = 180f / MathF.PI;
        float sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(x, y, z) * ToDeg;
    }

    public override string ToString() => Name;
}
