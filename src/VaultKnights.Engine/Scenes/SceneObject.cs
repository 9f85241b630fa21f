using System.Buffers;
using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a layer, an active flag, a place in the hierarchy, a transform
/// (local position, rotation and scale, with world getters and setters) and components.
/// Coordinates follow the game's world: x right, y up, z away from the camera.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Device device, string name, SceneObject? parent)
    {
        Device = device;
        Name = name;
        if (parent == null) device.AddRoot(this);
        else
        {
            Parent = parent;
            parent._children.Add(this);
            Layer = parent.Layer;
        }
    }

    public Device Device { get; }
    public string Name { get; set; }

    /// <summary>Named layer used by ray casts and UI hit tests ("Element", "Button_Main", ...).</summary>
    public string Layer { get; set; } = "Default";

    /// <summary>Free-form tag for looking objects up.</summary>
    public string Tag { get; set; } = "";

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Survives scene loads (only meaningful on root objects).</summary>
    public bool KeepAcrossScenes { get; set; }

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    // ---- transform --------------------------------------------------------------------

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local rotation as Euler angles in degrees (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? LocalRotation : Quaternion.Normalize(LocalRotation * Parent.Rotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(value * Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : LocalScale * Parent.LossyScale;

    // ---- hierarchy ----------------------------------------------------------------------

    /// <summary>Moves the object under <paramref name="parent"/> (or to the roots); keeps the world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor.");
        var wasActive = ActiveInHierarchy;
        var pos = Position;
        var rot = Rotation;
        if (Parent == null) Device.RemoveRoot(this); else Parent._children.Remove(this);
        Parent = parent;
        if (parent == null) Device.AddRoot(this); else parent._children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
        }
        if (wasActive != ActiveInHierarchy) PropagateActive(ActiveInHierarchy);
    }

    /// <summary>Index among its siblings; later siblings draw on top in the UI.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Device.Roots.ToList().IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>A direct child by name, or a descendant by a "a/b/c" path.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? node = this;
        foreach (var part in path.Split('/'))
        {
            node = node._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (node == null) return null;
        }
        return node;
    }

    internal SceneObject? FindInTree(string name)
    {
        if (IsDestroyed || !_activeSelf) return null;
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var hit = c.FindInTree(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- active -------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        var after = ActiveInHierarchy;
        if (before != after) PropagateActive(after);
    }

    private void PropagateActive(bool nowActive)
    {
        // Snapshots from the shared pool: a change of activity may add or remove components and children.
        var components = ArrayPool<Component>.Shared.Rent(_components.Count);
        var count = _components.Count;
        _components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++) components[i].HierarchyActiveChanged(nowActive);
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        if (_children.Count == 0) return;
        var children = ArrayPool<SceneObject>.Shared.Rent(_children.Count);
        count = _children.Count;
        _children.CopyTo(children);
        try
        {
            for (var i = 0; i < count; i++)
                if (children[i]._activeSelf) children[i].PropagateActive(nowActive);
        }
        finally
        {
            ArrayPool<SceneObject>.Shared.Return(children, clearArray: true);
        }
    }

    // ---- components ---------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a constructed component; it wakes at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        _components.Add(component);
        component.Attach(this);
        Device.Track(component);
        using (Device.Enter()) component.HierarchyActiveChanged(ActiveInHierarchy);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Asked many times a frame: a plain loop, no allocation.
        foreach (var c in _components)
            if (c is T found && !c.IsDestroyed) return found;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>First component of type <typeparamref name="T"/> on this object or any descendant.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own != null && (includeInactive || ActiveInHierarchy)) return own;
        foreach (var c in _children)
        {
            if (!includeInactive && !c.ActiveInHierarchy) continue;
            var hit = c.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in _children)
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Device.Untrack(c);
    }

    // ---- destroy ------------------------------------------------------------------------

    /// <summary>Destroys this object, its children and their components (disable, then destroy calls).</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        using var _ = Device.Enter();
        foreach (var child in _children.ToArray()) child.Destroy();
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray()) c.DestroyComponent(wasActive);
        IsDestroyed = true;
        if (Parent == null) Device.RemoveRoot(this); else Parent._children.Remove(this);
    }

    public override string ToString() => Name;
}
