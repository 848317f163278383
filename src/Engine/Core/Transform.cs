using System;
using System.Collections.Generic;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent, and the hierarchy.
/// Axes: x right, y up, z forward. Euler angles turn z, then x, then y; positive pitch looks
/// down, positive yaw turns right; angles read back in 0..360.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;
    private Transform? _parent;
    internal readonly List<Transform> childList = new();

    /// <summary>Bumped on every change of this transform's local pose or parent.</summary>
    internal int version;

    /// <summary>
    /// Bumped on every change of any transform's pose or parent: a reader that saw the same count
    /// before knows no transform moved, without looking at each one.
    /// </summary>
    internal static long changes;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The children, in sibling order. Read-only view; change it through SetParent.</summary>
    public IReadOnlyList<Transform> children => childList;

    public int childCount => childList.Count;

    public Transform GetChild(int index) => childList[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; version++; changes++; }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value.normalized; version++; changes++; }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; version++; changes++; }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated non-uniform scales produce.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    /// <summary>A point of this transform's local space in world space (scale, rotation, position, then the parents).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var p = _localPosition + _localRotation * Vector3.Scale(_localScale, point);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = _parent == null ? point : _parent.InverseTransformPoint(point);
        return DivideScale(Quaternion.Inverse(_localRotation) * (local - _localPosition), _localScale);
    }

    /// <summary>A direction rotated into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;

    /// <summary>A vector carried into world space with scale and rotation, without position.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        var v = _localRotation * Vector3.Scale(_localScale, vector);
        return _parent == null ? v : _parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = _parent == null ? vector : _parent.InverseTransformVector(vector);
        return DivideScale(Quaternion.Inverse(_localRotation) * local, _localScale);
    }

    private static Vector3 DivideScale(Vector3 v, Vector3 scale) => new(
        scale.x == 0f ? 0f : v.x / scale.x,
        scale.y == 0f ? 0f : v.y / scale.y,
        scale.z == 0f ? 0f : v.z / scale.z);

    /// <summary>Turns the forward axis towards a world point, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.sqrMagnitude > 1e-12f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    /// <summary>Rotates by Euler angles, about the local axes by default or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? TransformDirection(axis) : axis);
        rotation = turn * rotation;
    }

    /// <summary>Turns the transform about a world axis through a world point, moving and rotating it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        position = point + turn * (position - point);
        rotation = turn * rotation;
    }

    /// <summary>Moves by a translation in local axes by default, or in world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>The direct child with this name, or a slash-separated path of names below this transform.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.childList)
                if (child.name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.childList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent.childList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null makes it a root), keeping its
    /// world pose when <paramref name="worldPositionStays"/> is true and its local pose otherwise.
    /// Live objects stay live and template objects stay in templates; mixing them is a programming error.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (destroyed) throw new InvalidOperationException($"{name} is destroyed");
        if (newParent != null)
        {
            if (newParent.IsChildOf(this))
                throw new ArgumentException($"{newParent.name} is {name} or one of its descendants", nameof(newParent));
            if (newParent.gameObject.isTemplate != gameObject.isTemplate)
                throw new InvalidOperationException($"cannot parent {name} under {newParent.name}: templates and live objects do not mix");
            if (newParent.destroyed) throw new InvalidOperationException($"{newParent.name} is destroyed");
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        bool wasRoot = _parent == null;
        bool oldRootSurvives = root.gameObject.survivesLoads;

        _parent?.childList.Remove(this);
        _parent = newParent;
        newParent?.childList.Add(this);
        version++;
        changes++;

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            if (newParent != null)
            {
                var parentScale = newParent.lossyScale;
                localScale = DivideScale(worldScale, parentScale);
            }
            else localScale = worldScale;
        }

        if (gameObject.isLive) GameWorld.Current.objects.OnReparented(gameObject, wasRoot, oldRootSurvives);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Hands pose and hierarchy over to a specialised transform replacing this one.</summary>
    internal void MoveStateTo(Transform other)
    {
        changes++;
        other._localPosition = _localPosition;
        other._localRotation = _localRotation;
        other._localScale = _localScale;
        other._parent = _parent;
        if (_parent != null) _parent.childList[_parent.childList.IndexOf(this)] = other;
        foreach (var child in childList)
        {
            child._parent = other;
            other.childList.Add(child);
        }
        childList.Clear();
        _parent = null;
    }

    /// <summary>Local pose copy used by Instantiate.</summary>
    internal void CopyLocalPose(Transform from)
    {
        changes++;
        _localPosition = from._localPosition;
        _localRotation = from._localRotation;
        _localScale = from._localScale;
    }
}
