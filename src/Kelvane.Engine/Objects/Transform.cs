using System.Numerics;
using Kelvane.Engine.Scripting;

namespace Kelvane.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy: a parent and children in
/// sibling order. World values are derived from the parent chain and cached until a local value changes.
/// </summary>
[LuaBound]
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as their list, whose enumerator (unlike the read-only view's) is not boxed.</summary>
    internal List<Transform> ChildList => _children;

    public Transform Root => Parent?.Root ?? this;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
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

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (rotation-free approximation).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Maps local points to world points (row-vector convention: p' = p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Right => TransformDirection(Vector3.UnitX);

    public Vector3 Up => TransformDirection(Vector3.UnitY);

    public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene), appended as the
    /// last child. With <paramref name="worldPositionStays"/> the world pose is kept, else the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
            if (ancestor == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var previous = Parent;
        SceneObject.Reparent(parent?.SceneObject);
        if (Parent is not null) ReferenceLists.Remove(Parent._children, this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Inverse(parent.Rotation) * rotation;
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();
        if (!worldPositionStays) OnParentChangedKeepingLocal(previous);
        SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Called after a move to another parent that kept the local pose, with the former parent: a derived transform
    /// whose placement is relative to its parent (a UI rectangle) re-applies it against the new one.
    /// </summary>
    protected virtual void OnParentChangedKeepingLocal(Transform? previousParent)
    {
    }

    /// <summary>Finds a descendant by a path of child names separated by "/" (inactive children included).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name != part) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => Parent is not null ? ReferenceLists.IndexOf(Parent._children, this) : SceneObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            SceneObject.SetRootIndex(index);
            return;
        }
        ReferenceLists.Remove(Parent._children, this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        if (Parent is not null) ReferenceLists.Remove(Parent._children, this);
        Parent = null;
    }

    /// <summary>Changes whenever this transform's world pose may have changed (its own or a parent's move), so
    /// values derived from the pose can be kept until it does.</summary>
    internal int WorldVersion { get; private set; }

    private void MarkDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        WorldVersion++;
        foreach (var child in _children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                                                        * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldDirty = false;
    }

    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
