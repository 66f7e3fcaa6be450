using System.Collections;
using System.Numerics;

namespace Gearwick.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, and the
/// parent/child hierarchy. Every scene object has exactly one.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Transform? _parent;
    readonly List<Transform> _children = new();
    private protected Vector3 LocalPositionValue;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform() { }

    // Hierarchy -------------------------------------------------------------------------------

    /// <summary>Setting it keeps the world placement (as <see cref="SetParent"/> with keepWorld true).</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)_children.ToArray()).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A direct child by name, or a descendant by a path of names "a/b/c"; null when missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current == this ? null : current;
    }

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == parent) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene.RootList.IndexOf(SceneObject) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorld"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent || !IsAlive) return;
        if (parent is not null && (!parent.IsAlive || parent.IsChildOf(this)))
        {
            EngineLog.LogError($"Cannot parent '{Name}' under '{parent.Name}': it would make a cycle or the parent is destroyed", this);
            return;
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        var owner = SceneObject;
        if (_parent is not null) _parent._children.Remove(this);
        else owner.OwnerScene?.RemoveRoot(owner);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            owner.SetSceneRecursively(parent.SceneObject.OwnerScene);
        }
        else
        {
            owner.OwnerScene?.AddRoot(owner);
        }

        if (keepWorld)
        {
            Rotation = worldRotation;
            LocalScale = DivideSafe(worldScale, parent?.LossyScale ?? Vector3.One);
            Position = worldPosition;
        }
        owner.UpdateActiveInHierarchy();
    }

    internal void DetachFromHierarchy()
    {
        var owner = OwnerOrNull;
        if (_parent is not null) _parent._children.Remove(this);
        else owner?.OwnerScene?.RemoveRoot(owner);
        _parent = null;
    }

    /// <summary>Copies placement and hierarchy from the transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        LocalPositionValue = old.LocalPositionValue;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null) _parent._children[_parent._children.IndexOf(old)] = this;
        foreach (var child in old._children) { child._parent = this; _children.Add(child); }
        old._children.Clear();
        old._parent = null;
    }

    // Local placement -------------------------------------------------------------------------

    public virtual Vector3 LocalPosition
    {
        get => LocalPositionValue;
        set => LocalPositionValue = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Unit(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => _localRotation = Rotations.FromEuler(value);
    }

    /// <summary>Local scale, position and rotation as one matrix (row vectors: point * matrix).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    // World placement -------------------------------------------------------------------------

    public Matrix4x4 LocalToWorldMatrix => _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent is null
            ? Quaternion.Normalize(value)
            : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the local scales up the chain; exact only without rotated, non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    // Moves -----------------------------------------------------------------------------------

    /// <summary>Turns about an axis through the object's own position, in its local axes or in world axes.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns by Euler angles in degrees about the object's local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Turns about a world axis through a world point; position and rotation both change.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldTarget - Position, worldUp);

    /// <summary>Normalises only what is not already of unit length, so saved rotations read back bit for bit.</summary>
    static Quaternion Unit(Quaternion q) => MathF.Abs(q.LengthSquared() - 1f) > 1e-5f ? Quaternion.Normalize(q) : q;

    static Vector3 DivideSafe(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? a.X : a.X / b.X, b.Y == 0 ? a.Y : a.Y / b.Y, b.Z == 0 ? a.Z : a.Z / b.Z);
}
