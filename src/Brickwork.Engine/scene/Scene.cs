namespace Brickwork.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal bool loaded;

    public string Name { get; }

    internal Scene(string name) => Name = name;

    public bool IsLoaded => loaded;

    public int RootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    /// <summary>The first object with that name anywhere in the scene (depth first), or null.</summary>
    public GameObject? FindObject(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Find(roots[i], name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? Find(GameObject obj, string name)
    {
        if (obj.Name == name) return obj;
        for (int i = 0; i < obj.ChildCount; i++)
        {
            var found = Find(obj.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
