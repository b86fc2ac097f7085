using System.Numerics;

namespace Brickwork.Engine.Scenes;

/// <summary>
/// A node of the scene graph: name, tag, layer, an active flag, a <see cref="Transform"/> and
/// ordered components. An inactive object and all its children get no callbacks.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    internal Scene scene;
    internal bool activeInHierarchy;
    internal bool destroyed;
    private bool activeSelf = true;
    private int layer;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World World { get; }

    /// <summary>Creates an object at the top of the scene being built, or of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current ?? throw new InvalidOperationException("No world is current on this thread."), name, null)
    {
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject? parent) : this(parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is current on this thread."), name, parent)
    {
    }

    /// <summary>Creates an object in <paramref name="world"/> (at the top of its scene, or as the last child of <paramref name="parent"/>).</summary>
    public GameObject(World world, string name, GameObject? parent)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        scene = parent?.scene ?? world.SceneForNewObjects;
        if (parent != null)
        {
            Transform.AttachTo(parent.Transform);
        }
        else
        {
            scene.roots.Add(this);
        }
        activeInHierarchy = ComputeActiveInHierarchy();
        world.ActivationVersion++;
    }

    /// <summary>Layer 0..31, used by ray-cast masks.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0..31.");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, every ancestor active, and its scene loaded.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed => destroyed;

    public Scene Scene => scene;

    public GameObject? Parent => Transform.Parent?.GameObject;

    public int ChildCount => Transform.ChildCount;

    public GameObject GetChild(int index) => Transform.GetChild(index).GameObject;

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Shows or hides the object. Safe from inside any callback or routine, on any object, the
    /// caller's own included: every component gets each callback exactly once per change.
    /// </summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    /// <summary>For copies under construction: set the flag without waking anything.</summary>
    internal void SetActiveSilently(bool value)
    {
        activeSelf = value;
        activeInHierarchy = false;
        World.ActivationVersion++;
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || destroyed) return false;
        var parent = Transform.Parent;
        return parent == null ? scene.loaded : parent.GameObject.activeInHierarchy;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (scene builders that set fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (c.owner != null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.owner.Name}'.");
        if (destroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        c.owner = this;
        components.Add(c);
        if (activeInHierarchy) World.BringUp(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) return t;
        }
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) results.Add(t);
        }
    }

    /// <summary>The first component of that type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene.loaded) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene.loaded) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    /// <summary>Keeps this object (its whole hierarchy) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.World.MarkPersistent(obj);

    /// <summary>
    /// Copies the hierarchy of <paramref name="original"/> at the top of the active scene, at the given
    /// world pose. Components are copied with their field values; collections become new collections;
    /// references into the copied hierarchy point at the copies, others stay. The copy's components
    /// then wake up if it is active.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
        => ObjectCopier.Copy(original, position, rotation);

    /// <summary>
    /// Makes <paramref name="count"/> copies of <paramref name="original"/> now, for later
    /// <see cref="Instantiate"/> calls on it to take instead of copying: each such call then gives the
    /// same copy a fresh one would be (the original as it stands at that call: names, flags, poses and
    /// field values, by the same rules), and allocates nothing. Meant for scene building or load, where
    /// allocating is expected. The copies are dropped with the scene, or once the original gains or
    /// loses objects or components. Returns how many were made: none for hierarchies with animation
    /// players or animators (their clip states are made per copy), or where compiled code is not
    /// available; Instantiate then copies as usual.
    /// </summary>
    public static int ReserveCopies(GameObject original, int count)
    {
        ArgumentNullException.ThrowIfNull(original);
        return original.World.CopyReserve.Add(original, count);
    }

    /// <summary>How many reserved copies of <paramref name="original"/> are left.</summary>
    public static int ReservedCopies(GameObject original) => original.World.CopyReserve.CountFor(original);

    /// <summary>Destroys the object and its children now: OnDisable, then OnDestroy, then gone.</summary>
    public static void Destroy(GameObject obj) => obj.World.DestroyObject(obj);

    public override string ToString() => Name;
}
