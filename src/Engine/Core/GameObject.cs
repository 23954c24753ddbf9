using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A node of the scene: a name, tag and layer, an active flag, a transform and components. A new object becomes a root
/// of the active scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool selfActive = true;
    private string objectName;

    public GameObject(string name = "GameObject", bool rectTransform = false)
    {
        objectName = name;
        var t = rectTransform ? new RectTransform() : new Transform();
        t.Attach(this);
        components.Add(t);
        transform = t;
        var host = EngineHost.Current;
        ActiveInHierarchyCache = true;
        host?.Scenes.AddNewRoot(this);
    }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0 to 31; see <see cref="LayerMask"/>.</summary>
    public int layer { get; set; }

    public Transform transform { get; private set; }

    /// <summary>The rect transform, when this object was created with one.</summary>
    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>Scene the object's root belongs to.</summary>
    public Scene? scene => transform.root.gameObject.OwnerScene;

    internal Scene? OwnerScene { get; set; }

    public bool activeSelf => selfActive;

    public bool activeInHierarchy => ActiveInHierarchyCache && !IsDestroyed;

    internal bool ActiveInHierarchyCache { get; set; }

    internal List<Component> ComponentList => components;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    /// <summary>Activates or deactivates the object; the hierarchy below follows.</summary>
    public void SetActive(bool value)
    {
        if (selfActive == value)
        {
            return;
        }
        selfActive = value;
        EngineHost.Current?.Lifecycle.OnActiveChanged(this);
        if (EngineHost.Current is null)
        {
            ActiveInHierarchyCache = value && (transform.parent?.gameObject.activeInHierarchy ?? true);
        }
    }

    /// <summary>
    /// Adds a component. Its creation hook runs before this returns when the object is active in the hierarchy;
    /// otherwise it runs when the object first becomes active.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    /// <summary>Adds a component of a type known at run time; the type must be a component with a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.FullName} is not a component that can be created", nameof(type));
        }
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{name}'");
        }
        if (component is Transform)
        {
            throw new InvalidOperationException($"'{name}' already has a transform");
        }
        component.Attach(this);
        components.Add(component);
        if (component is Behaviour b)
        {
            EngineHost.Current?.Lifecycle.OnAdded(b);
        }
        return component;
    }

    internal void RemoveComponentInstance(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/> (no allocation).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>First T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in transform.ChildList)
        {
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First T on this object or its ancestors; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy)
            {
                continue;
            }
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Calls the method named <paramref name="methodName"/> on every behaviour of this object.</summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool received = MessageDispatcher.Dispatch(this, methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            throw new InvalidOperationException($"message '{methodName}' has no receiver on '{name}'");
        }
    }

    /// <summary>Calls the method on every behaviour of this object and of each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.DontRequireReceiver)
    {
        bool received = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            received |= MessageDispatcher.Dispatch(t.gameObject, methodName, value);
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            throw new InvalidOperationException($"message '{methodName}' has no receiver on '{name}' or its ancestors");
        }
    }

    /// <summary>Calls the method on every behaviour of this object and everything below it.</summary>
    public void BroadcastMessage(string methodName, object? value = null)
    {
        MessageDispatcher.Dispatch(this, methodName, value);
        foreach (var child in transform.ChildList.ToArray())
        {
            child.gameObject.BroadcastMessage(methodName, value);
        }
    }

    /// <summary>First active object with this name in any loaded scene.</summary>
    public static GameObject? Find(string name) => EngineHost.RequireCurrent().Scenes.FindObject(go => go.name == name);

    /// <summary>First active object with this tag in any loaded scene.</summary>
    public static GameObject? FindWithTag(string tag) => EngineHost.RequireCurrent().Scenes.FindObject(go => go.CompareTag(tag));

    public static GameObject[] FindGameObjectsWithTag(string tag) => EngineHost.RequireCurrent().Scenes.FindObjects(go => go.CompareTag(tag));

    /// <summary>First component of type T on an active object of any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => EngineHost.RequireCurrent().Scenes.FindComponent<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => EngineHost.RequireCurrent().Scenes.FindComponents<T>(includeInactive);

    internal void ReplaceTransform(Transform t)
    {
        components[0] = t;
        transform = t;
    }
}
