/*
 * Keeps one node of the scene tree: its place among parents and siblings, its own active flag and
 * its components. A new object joins the world that is current on its thread, either as a root
 * held by that world or in its parent's child list. Changes to activation or parent compare the
 * effective active state before and after, and pass a difference down to components and children.
 * Destroying only queues the object with the world, which later calls back into the teardown here.
 * Structural changes also bump the world's hierarchy version, on which results kept from walking
 * the tree depend.
 */
namespace Halvorin.Engine;

/// <summary>A scene object: name, active flag, place in the hierarchy, transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private readonly List<GameObject> children = new();
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Throws when this thread has no current world, before the object is linked anywhere. The
        // world is fixed for the object's life.
        World = GameWorld.Running;
        if (parent != null)
            SetParent(parent);
        else
            World.AddRoot(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public GameWorld World { get; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public ReadOnlyItems<GameObject> Children => new(children);
    public ReadOnlyItems<Component> Components => new(components);

    /// <summary>False once the object has been torn down at the end of a frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True from <see cref="Destroy"/> until the end of the frame that removes it.</summary>
    public bool IsDestroying { get; internal set; }

    public bool SurvivesSceneLoads { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Worked out by walking up the parents on each read, so one switched-off ancestor makes the
    /// whole branch inactive without touching the flags below it.
    /// </summary>
    public bool ActiveInHierarchy => IsAlive && activeSelf && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>
    /// A linear search, giving -1 once the object has been taken out of its list by teardown.
    /// </summary>
    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : World.RootIndex(this);

    /// <summary>
    /// Under an inactive parent only the flag and the hierarchy version change; the components are
    /// activated later, when the parent's own change is passed down.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || !IsAlive)
            return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        World.HierarchyChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            PropagateActivation(isActive);
    }

    internal void PropagateActivation(bool active)
    {
        // Walks a copy, because activation hooks may add or remove components while the loop runs.
        foreach (var component in components.ToArray())
        {
            if (active)
                component.Activate();
            else
                component.Deactivate();
        }
        foreach (var child in children.ToArray())
        {
            // A child switched off by its own flag was inactive before and stays so, hence its
            // whole branch is skipped.
            if (child.activeSelf)
                child.PropagateActivation(active);
        }
    }

    public void SetParent(GameObject? newParent)
    {
        if (newParent == Parent)
            return;
        // Runs before anything is unlinked, so a refused move leaves the tree as it was. It starts
        // at the new parent itself, which also catches an object being parented to itself.
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("An object cannot become its own descendant.");
        }
        // Must be read while the old parent is still set, since the effective state depends on it.
        bool wasActive = ActiveInHierarchy;
        if (Parent != null)
            Parent.children.Remove(this);
        else
            World.RemoveRoot(this);
        Parent = newParent;
        World.HierarchyChanged();
        if (newParent != null)
        {
            newParent.children.Add(this);
            // Takes over the flag of the new root. Detaching to no parent leaves the flag as it
            // is, and it then counts, because clearing a scene tests it on roots.
            SurvivesSceneLoads = newParent.Root.SurvivesSceneLoads;
        }
        else
        {
            World.AddRoot(this);
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            PropagateActivation(isActive);
    }

    public GameObject Root => Parent == null ? this : Parent.Root;

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : null;
        if (list == null)
        {
            World.SetRootIndex(this, index);
            return;
        }
        list.Remove(this);
        // The index counts positions after the removal: in A, B, C, moving A to int.MaxValue
        // clamps to 2 in the remaining B, C and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Keeps the whole root of this object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = Root;
        root.SurvivesSceneLoads = true;
        root.MarkSurvivingChildren();
    }

    private void MarkSurvivingChildren()
    {
        foreach (var child in children)
        {
            child.SurvivesSceneLoads = true;
            child.MarkSurvivingChildren();
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // A type that is not a component fails at the cast, before anything is attached.
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}"));
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        // Binding, listing and registering come before activation, so code run by activation
        // already finds the component on its object and in the world.
        component.Bind(this);
        components.Add(component);
        World.RegisterComponent(component);
        if (ActiveInHierarchy)
            component.Activate();
    }

    /// <summary>
    /// Called by the world's Forget, which first drops the component's delayed calls and routines.
    /// </summary>
    internal void DetachComponent(Component component)
    {
        components.Remove(component);
        World.HierarchyChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        // Returns the first match in the order of attachment; T may be an interface. Destroyed
        // components can still be in the list, so they are passed over.
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Searches depth first, the object itself before its children.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
                return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T here and below, in hierarchy order, to <paramref name="list"/>.</summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Ends the whole branch, as nothing below an inactive object can be active.
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        foreach (var child in children)
            child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, not its parent, and ignores active states.
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        // Each step takes the first direct child with that exact name and does not go back: with
        // two children named Panel, "Panel/Title" looks only in the first.
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null)
                return null;
        }
        return current;
    }

    /// <summary>Schedules the object, its components and its children for removal at the end of the frame.</summary>
    public void Destroy() => World.ScheduleDestroy(this);

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    /// <summary>Null or already torn down.</summary>
    public static bool Exists(GameObject? obj) => obj != null && obj.IsAlive;

    /// <summary>Invokes a one-argument (or parameterless) operation by name on every component that has it.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        bool received = false;
        foreach (var component in components.ToArray())
        {
            // The operator does not short-circuit, so later components are still called after one
            // has received the message.
            if (!component.IsDestroyed)
                received |= MethodInvoker.TryInvoke(component, methodName, argument);
        }
        if (!received)
            Debug.Log($"SendMessage {methodName} on {Name}: none of its components has that method");
    }

    internal void TearDown()
    {
        // An object queued together with its parent has already been torn down by the parent's
        // pass when its own turn comes.
        if (!IsAlive)
            return;
        // Children go first, while this object is still alive, so they unlink themselves from the
        // list; the loop therefore needs a copy.
        foreach (var child in children.ToArray())
            child.TearDown();
        // Read before IsAlive is cleared, which would make it false and leave active components
        // without their deactivation.
        bool wasActive = ActiveInHierarchy;
        foreach (var component in components.ToArray())
        {
            if (wasActive)
                component.Deactivate();
            component.DestroyNow();
        }
        IsAlive = false;
        World.HierarchyChanged();
        if (Parent != null)
        {
            if (Parent.IsAlive)
                Parent.children.Remove(this);
        }
        else
        {
            World.RemoveRoot(this);
        }
    }

    public override string ToString() => Name;
}
