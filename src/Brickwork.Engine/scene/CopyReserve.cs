namespace Brickwork.Engine.Scenes;

/// <summary>
/// Copies made ahead for <see cref="GameObject.Instantiate"/> (<see cref="GameObject.ReserveCopies"/>):
/// each is a whole copy of its original, built when the scene is and kept dormant outside it (not a
/// root, never awake). Instantiate takes one, brings it up to the original as it stands then (names,
/// flags, poses, every component's fields, by the copier's rules) and wakes it as it would a fresh
/// copy, so that copying in play allocates nothing. Reserved copies go with the scene they were made in.
/// </summary>
internal sealed class CopyReserve
{
    private readonly Dictionary<GameObject, Stack<Reserved>> byOriginal = new(ReferenceEqualityComparer.Instance);
    private readonly World world;

    public CopyReserve(World world) => this.world = world;

    public int CountFor(GameObject original) => byOriginal.TryGetValue(original, out var s) ? s.Count : 0;

    /// <summary>Once a scene is built: room among its roots for every copy reserved in it, since taking one adds it there.</summary>
    public void MakeRoom(Scene scene)
    {
        int n = 0;
        foreach (var stack in byOriginal.Values) if (stack.Count > 0 && stack.Peek().Scene == scene) n += stack.Count;
        scene.roots.EnsureCapacity(scene.roots.Count + n);
    }

    public int Add(GameObject original, int count)
    {
        if (count <= 0 || original.IsDestroyed || !Refreshable(original)) return 0;
        if (!byOriginal.TryGetValue(original, out var stack)) byOriginal[original] = stack = new Stack<Reserved>(count);
        for (int i = 0; i < count; i++)
        {
            var r = new Reserved(world, original);
            // One refresh now, so that the copy's own collections have their room before play.
            r.Refresh(original);
            stack.Push(r);
        }
        MakeRoom(world.SceneForNewObjects);
        return count;
    }

    /// <summary>A reserved copy of <paramref name="original"/>, or null (none left, or the original's shape changed since).</summary>
    public Reserved? Take(GameObject original)
    {
        if (byOriginal.Count == 0 || !byOriginal.TryGetValue(original, out var stack) || stack.Count == 0) return null;
        var r = stack.Peek();
        if (r.Scene != world.SceneForNewObjects || !r.Fits(original))
        {
            // Its scene ended, or objects or components were added or removed: copy afresh from now on.
            stack.Clear();
            return null;
        }
        return stack.Pop();
    }

    /// <summary>Drops the copies reserved in <paramref name="scene"/> (it is ending).</summary>
    public void DropScene(Scene scene)
    {
        if (byOriginal.Count == 0) return;
        var gone = new List<GameObject>();
        foreach (var (original, stack) in byOriginal)
        {
            if (stack.Count > 0 && stack.Peek().Scene == scene) stack.Clear();
            if (stack.Count == 0) gone.Add(original);
        }
        foreach (var original in gone) byOriginal.Remove(original);
    }

    // Animation players and animators give each copy clip states of their own, which a refresh would have to make.
    private static bool Refreshable(GameObject go)
    {
        var comps = go.components;
        for (int k = 0; k < comps.Count; k++) if (!comps[k].EngineRefreshable) return false;
        for (int i = 0; i < go.ChildCount; i++) if (!Refreshable(go.GetChild(i))) return false;
        return true;
    }

    internal sealed class Reserved
    {
        private readonly GameObject root;
        private readonly Dictionary<object, object> map;
        private readonly (Component From, Component To)[] pairs;
        private readonly InstanceCopy refresh;
        private readonly (GameObject From, GameObject To, int Components, int Children)[] objects;

        public Reserved(World world, GameObject original)
        {
            Scene = world.SceneForNewObjects;
            List<(Component From, Component To)> made;
            (root, map, made) = ObjectCopier.Build(world, original);
            pairs = made.ToArray();
            refresh = new InstanceCopy(map, refreshing: true);
            var list = new List<(GameObject, GameObject, int, int)>();
            Collect(original, list);
            objects = list.ToArray();
            foreach (var (_, to) in pairs) to.EngineAfterCopy();
            foreach (var (_, to) in pairs) to.owner.components.Add(to);
            // Dormant: out of the scene's roots until it is taken.
            Scene.roots.Remove(root);
            World.PrepareBuilt(root);
        }

        public Scene Scene { get; }

        private void Collect(GameObject src, List<(GameObject, GameObject, int, int)> into)
        {
            into.Add((src, (GameObject)map[src], src.components.Count, src.ChildCount));
            for (int i = 0; i < src.ChildCount; i++) Collect(src.GetChild(i), into);
        }

        /// <summary>Whether the original still has the objects and components the copy was made from.</summary>
        public bool Fits(GameObject original)
        {
            if (objects.Length == 0 || objects[0].From != original) return false;
            for (int i = 0; i < objects.Length; i++)
            {
                var (from, _, comps, children) = objects[i];
                if (from.IsDestroyed || from.components.Count != comps || from.ChildCount != children) return false;
            }
            for (int i = 0, k = 0; i < objects.Length; i++)
            {
                var from = objects[i].From;
                for (int c = 0; c < from.components.Count; c++, k++) if (from.components[c] != pairs[k].From) return false;
                for (int c = 0; c < from.ChildCount; c++)
                {
                    if (!map.TryGetValue(from.GetChild(c), out var child) || child != objects[i].To.GetChild(c)) return false;
                }
            }
            return true;
        }

        /// <summary>Brings the copy up to the original as it stands now (not yet in the scene, not awake).</summary>
        public void Refresh(GameObject original)
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var (from, to, _, _) = objects[i];
                to.Name = from.Name;
                to.Tag = from.Tag;
                to.Layer = from.Layer;
                to.SetActiveSilently(from.ActiveSelf);
                if (i > 0)
                {
                    to.Transform.LocalPosition = from.Transform.LocalPosition;
                    to.Transform.LocalRotation = from.Transform.LocalRotation;
                    to.Transform.LocalScale = from.Transform.LocalScale;
                }
            }
            for (int i = 0; i < pairs.Length; i++)
            {
                var (from, to) = pairs[i];
                to.CopyEnabledFrom(from);
                to.EngineCopyFields(from, refresh);
            }
            for (int i = 0; i < pairs.Length; i++) pairs[i].To.EngineAfterRefresh();
        }

        /// <summary>The refreshed copy joins the scene (called once, when it is taken).</summary>
        public GameObject Attach()
        {
            Scene.roots.Add(root);
            return root;
        }
    }
}
