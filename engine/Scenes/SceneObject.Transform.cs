using System.Numerics;

namespace Quarn.Engine.Scenes;

public sealed partial class SceneObject
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent, as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = Mat.FromEuler(value);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _localEuler = EulerFrom(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local to world, row-vector convention (use with <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                                  Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent == null ? local : local * Parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }
            // A parent scaled to zero maps every local point to one place: no local position gives the value.
            if (Matrix4x4.Invert(Parent.WorldMatrix, out var inv))
            {
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion WorldRotation => Parent == null ? _localRotation : _localRotation * Parent.WorldRotation;

    /// <summary>The object's up direction (local +y) in world space.</summary>
    public Vector3 Up => Vector3.Normalize(TransformVector(Vector3.UnitY));

    public Vector3 Right => Vector3.Normalize(TransformVector(Vector3.UnitX));

    /// <summary>Local +z in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(TransformVector(Vector3.UnitZ));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.TransformNormal(world, inv);
    }

    /// <summary>Changes whenever the world matrix may have changed, so that what is derived from it can be kept.</summary>
    internal int WorldVersion { get; private set; }

    private void MarkDirty()
    {
        if (IsUiElement)
        {
            UiChanged();
        }
        if (_worldDirty)
        {
            return;
        }
        _worldDirty = true;
        WorldVersion++;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }
}
