using Brickwork.Engine.Animation;
using Brickwork.Engine.Audio;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Services;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Engine;

/// <summary>
/// One running game: its scenes, objects, clock, routines, delayed calls and subsystems. A frame is
/// one <see cref="Step"/>, in this order:
/// <list type="number">
/// <item>time advances (the real frame time, clamped, times the time scale);</item>
/// <item>the scene requested last frame, if any, replaces the loaded one;</item>
/// <item>the pointer and the keys are read from the input source, one edge a frame each from the one ordered <see cref="EdgeQueue"/>;</item>
/// <item>pointer events: UI press / drag / click, then collider down / drag / enter / up;</item>
/// <item>trigger and contact beginnings, at positions as they stand now;</item>
/// <item><c>Start</c> of components created since the last update phase, then <c>Update</c>;</item>
/// <item>routines resume;</item>
/// <item>delayed calls that are due run; service clients deliver their events;</item>
/// <item>animation players advance (poses, then events); particles and audio clocks advance;</item>
/// <item><c>LateUpdate</c>, then the sound device is brought in line with the sources;</item>
/// <item>the host draws (outside this method).</item>
/// </list>
/// Everything runs on the thread that calls <see cref="Step"/>. The world is current on that thread
/// (<see cref="Current"/>) while it steps and inside <see cref="Enter"/>; making a world does not
/// make it current, so a second world never takes over a first one's statics.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? current;

    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    // Only the components whose class has an Update (a LateUpdate) are in each list: the rest cost no call a frame.
    private readonly UpdateList updates = new(late: false);
    private readonly UpdateList lateUpdates = new(late: true);
    private readonly List<Component> startQueue = new(256);
    private readonly List<GameObject> scratchObjects = new();
    private string? requestedScene;
    private Scene? buildingScene;

    /// <summary>The world stepping, or entered, on this thread; null outside both.</summary>
    public static World? Current => current;

    public World()
    {
        for (int i = 0; i < 8; i++) listPool.Push(new List<GameObject>(64));
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        ActiveScene = new Scene("Untitled") { loaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad") { loaded = true };
        Physics = new PhysicsWorld(this);
        ColliderPointer = new ColliderPointer(this);
        Ui = new UiSystem(this);
        Cursor = new VirtualCursor(Ui);
        Animation = new AnimationSystem(this);
        Particles = new ParticleSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderRegistry(this);
        CopyReserve = new CopyReserve(this);
    }

    public Clock Clock { get; } = new();

    internal CopyReserve CopyReserve { get; }
    public PointerState Pointer { get; } = new();
    public KeyboardState Keyboard { get; } = new();

    /// <summary>The one ordered queue of the input source's edges, for the pointer and the keys (frame phase 3).</summary>
    internal EdgeQueue InputEdges { get; } = new();

    /// <summary>The controller's cursor (frame phase 3 folds the controller into the pointer through it).</summary>
    public VirtualCursor Cursor { get; }
    public Logger Log { get; } = new();
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>Collider pointer events (phase 4, after the UI's).</summary>
    public ColliderPointer ColliderPointer { get; }
    public UiSystem Ui { get; }
    public AnimationSystem Animation { get; }
    public ParticleSystem Particles { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; }

    /// <summary>The game's singletons (<see cref="Singleton{T}"/>): one slot per type, for this world only.</summary>
    public SingletonSlots Singletons { get; } = new();

    /// <summary>The outside-service clients and the settings store the game talks to.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Where the pointer comes from each frame; null: no input (pointer stays up).</summary>
    public IInputSource? Input { get; set; }

    /// <summary>The scene loaded last (objects made at run time go there).</summary>
    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Scene loads done so far (the first load is 1).</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>Raised after a scene was loaded and its active objects woke up, before any Start.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => buildingScene ?? ActiveScene;

    /// <summary>Whether the game asked to end the run (<see cref="Quit"/>); the host stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run after the current frame, as the player closing the window would.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested by the game");
    }

    /// <summary>
    /// Makes this world the current one on the calling thread until the returned scope is disposed,
    /// which brings back the world that was current before: <c>using (world.Enter()) { ... }</c>.
    /// </summary>
    public WorldScope Enter()
    {
        var previous = current;
        current = this;
        return new WorldScope(this, previous);
    }

    /// <summary>Leaves <paramref name="world"/> for <paramref name="previous"/>; a scope left out of order leaves the newer world current.</summary>
    internal static void Leave(World world, World? previous)
    {
        if (current == world) current = previous;
    }

    // ---- scenes ---------------------------------------------------------------------------

    /// <summary>Registers the code that builds the scene called <paramref name="name"/>.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        sceneBuilders[name] = build;
    }

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>
    /// Asks for the scene <paramref name="name"/> to replace the loaded one at the start of the next
    /// frame. An unknown name is a content error: logged, nothing changes, false returned.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (name == null || !sceneBuilders.ContainsKey(name))
        {
            Log.Content($"There is no scene named \"{name}\".");
            return false;
        }
        requestedScene = name;
        return true;
    }

    /// <summary>The scene asked for and not yet loaded, if any.</summary>
    public string? PendingSceneName => requestedScene;

    private void SwitchScene(string name)
    {
        var old = ActiveScene;
        // The old scene ends first: its objects, routines and delayed calls.
        scratchObjects.Clear();
        scratchObjects.AddRange(old.roots);
        for (int i = 0; i < scratchObjects.Count; i++) DestroyObject(scratchObjects[i]);
        scratchObjects.Clear();
        old.loaded = false;
        Routines.EndScene(old);
        DelayedCalls.DropWhere(old, null);
        CopyReserve.DropScene(old);
        Singletons.ForgetDestroyed();

        var scene = new Scene(name);
        buildingScene = scene;
        try
        {
            sceneBuilders[name](scene);
        }
        catch (Exception e)
        {
            Log.Content($"Scene \"{name}\" could not be built: {e.Message}");
        }
        finally
        {
            buildingScene = null;
        }
        ActiveScene = scene;
        SceneLoadCount++;
        CopyReserve.MakeRoom(scene);
        Physics.BeginSceneBuilt();
        for (int i = 0; i < scene.roots.Count; i++) PrepareBuilt(scene.roots[i]);
        // What survives loads may have grown since it was built (an overlay filled in after it woke).
        for (int i = 0; i < PersistentScene.roots.Count; i++) PrepareBuilt(PersistentScene.roots[i]);
        scene.loaded = true;
        // Wake every active object as one pass: every object is marked active and its engine parts
        // registered before the first Awake, whatever the build order; all Awake/OnEnable before any
        // Start (Start waits for phase 6). Objects the builder marked persistent moved out of the
        // scene before they could wake, so they wake here too.
        var changed = RentList();
        CollectRoots(scene.roots, changed);
        CollectRoots(PersistentScene.roots, changed);
        ApplyChanges(changed, true);
        ReturnList(changed);
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, null, "scene-loaded handler");
        }
    }

    internal static void PrepareBuilt(GameObject obj)
    {
        var comps = obj.components;
        bool animated = false;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].EngineSceneBuilt();
            animated |= comps[i] is IAnimated;
        }
        // Clip events go to the components of the object that plays the clip: their name tables are made now.
        if (animated)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IAnimationEvents events) _ = obj.World.Animation.EventsOf(events);
        for (int i = 0; i < obj.ChildCount; i++) PrepareBuilt(obj.GetChild(i));
    }

    internal void MarkPersistent(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root.scene == PersistentScene) return;
        root.scene.roots.Remove(root);
        PersistentScene.roots.Add(root);
        MoveToScene(root, PersistentScene);
    }

    internal void MoveToScene(GameObject obj, Scene scene)
    {
        obj.scene = scene;
        for (int i = 0; i < obj.ChildCount; i++) MoveToScene(obj.GetChild(i), scene);
    }

    /// <summary>
    /// Goes up whenever any object of this world is shown or hidden in the hierarchy (made, activated,
    /// deactivated, destroyed): what depends only on which objects show can be kept while it stays.
    /// </summary>
    public int ActivationVersion { get; internal set; }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds (clamped to <see cref="Clock.MaxFrameTime"/>).</summary>
    public void Step(float dt)
    {
        using var entered = Enter();
        // 1. time
        Clock.Advance(dt);
        // 2. scene switch
        if (requestedScene != null)
        {
            var name = requestedScene;
            requestedScene = null;
            SwitchScene(name);
        }
        // 3. input
        var sample = new PointerSample { Position = Pointer.Position, ScreenWidth = Pointer.ScreenWidth, ScreenHeight = Pointer.ScreenHeight };
        if (Input != null) Input.Read(ref sample);
        // The controller, as a pointer and keys, before the queue (so a recording keeps what it made).
        Cursor.Fold(ref sample, Pointer.Position, Clock.UnscaledDeltaTime);
        // One edge a frame for the pointer and each key, from the one queue of the source's edges.
        InputEdges.Push(sample);
        InputEdges.Take(sample);
        Keyboard.Apply(InputEdges.Frame);
        // Space goes to a default control within reach before it stands in for the pointer.
        var defaultButton = Ui.FindKeyTarget(Keyboard);
        bool holdOpen = defaultButton == null && Ui.KeyHoldTarget != null;
        bool pressOnHold = holdOpen && Pointer.HoldLatches && InputEdges.Frame.WentDown && Ui.LeadsToKeyHold(InputEdges.Frame.Position);
        Pointer.Apply(InputEdges.Frame, holdOpen, Keyboard, KeyHold.Key, pressOnHold);
        // 4. pointer events
        if (defaultButton != null) Ui.PressDefault(defaultButton);
        Ui.StepPointer();
        ColliderPointer.Step();
        // 5. contacts
        Physics.StepContacts();
        // 6. Start, then Update
        RunStarts();
        RunUpdates(late: false);
        // 7. routines
        Routines.Step();
        // 8. delayed calls
        DelayedCalls.Step();
        Services.Tick(this);
        // 9. animation, particles, audio
        Animation.Step();
        Particles.Step();
        Audio.Step();
        // 10. LateUpdate
        RunUpdates(late: true);
        // The sound device follows the sources as the frame left them.
        Audio.SyncDevice();
    }

    private void RunStarts()
    {
        int n = startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            if (!c.live || c.started) continue;
            c.started = true;
            try { c.RaiseStart(); }
            catch (Exception e) { Log.Exception(e, c, "Start"); }
        }
        startQueue.RemoveRange(0, n);
    }

    private void RunUpdates(bool late)
    {
        var updates = late ? lateUpdates : this.updates;
        int n = updates.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updates[i];
            if (c == null || !c.live || !c.started) continue;
            try
            {
                if (late) c.RaiseLateUpdate(); else c.RaiseUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, late ? "LateUpdate" : "Update");
            }
        }
        updates.Compact();
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    /// <summary>
    /// Brings the object's subtree in line with its active flags: wakes and enables what became
    /// active, disables what became inactive. Re-entrant: callbacks may change any flag, and every
    /// component still gets each callback once per change.
    /// </summary>
    internal void RefreshActivation(GameObject obj)
    {
        bool now = obj.ComputeActiveInHierarchy();
        if (now == obj.activeInHierarchy) return;
        var changed = RentList();
        CollectChanges(obj, now, changed);
        ApplyChanges(changed, now);
        ReturnList(changed);
    }

    private static void CollectRoots(List<GameObject> roots, List<GameObject> changed)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.activeInHierarchy && root.ComputeActiveInHierarchy()) CollectChanges(root, true, changed);
        }
    }

    /// <summary>
    /// Wakes or takes down the components of objects whose flag already changed. Waking, the engine's
    /// parts of every object come first, so that a game Awake finds every camera, collider and player
    /// of the pass in place; going down, the game's components go first, while those are still there.
    /// </summary>
    private void ApplyChanges(List<GameObject> changed, bool now)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool engine = (pass == 0) == now;
            for (int i = 0; i < changed.Count; i++)
            {
                var go = changed[i];
                var comps = go.components;
                for (int k = 0; k < comps.Count; k++)
                {
                    // A callback may have flipped the object back; then the newer pass handled it.
                    if (go.activeInHierarchy != now) break;
                    var c = comps[k];
                    if (c.enginePart != engine) continue;
                    if (now) BringUp(c); else TakeDown(c);
                }
            }
        }
    }

    private static void CollectChanges(GameObject obj, bool now, List<GameObject> changed)
    {
        if (obj.activeInHierarchy == now) return;
        if (now && !obj.ActiveSelf) return;
        obj.activeInHierarchy = now;
        obj.World.ActivationVersion++;
        changed.Add(obj);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (now) { if (child.ActiveSelf) CollectChanges(child, true, changed); }
            else CollectChanges(child, false, changed);
        }
    }

    /// <summary>Awake (once) and OnEnable for a component whose object is active.</summary>
    internal void BringUp(Component c)
    {
        var go = c.owner;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.RaiseAwake(); }
            catch (Exception e) { Log.Exception(e, c, "Awake"); }
        }
        if (c.live || !c.Enabled || !go.activeInHierarchy || go.destroyed) return;
        c.live = true;
        if (c.EngineHasUpdate) updates.Add(c);
        if (c.EngineHasLateUpdate) lateUpdates.Add(c);
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            startQueue.Add(c);
        }
        try { c.EngineEnable(); }
        catch (Exception e) { Log.Exception(e, c, "enable"); }
        try { c.RaiseOnEnable(); }
        catch (Exception e) { Log.Exception(e, c, "OnEnable"); }
    }

    /// <summary>OnDisable for a live component; its routines end.</summary>
    internal void TakeDown(Component c)
    {
        if (!c.live) return;
        c.live = false;
        updates.Remove(c);
        lateUpdates.Remove(c);
        Routines.StopAll(c);
        try { c.RaiseOnDisable(); }
        catch (Exception e) { Log.Exception(e, c, "OnDisable"); }
        try { c.EngineDisable(); }
        catch (Exception e) { Log.Exception(e, c, "disable"); }
    }

    internal void EnableComponent(Component c)
    {
        if (c.owner.activeInHierarchy) BringUp(c);
    }

    internal void DisableComponent(Component c) => TakeDown(c);

    internal void DestroyObject(GameObject obj)
    {
        if (obj.destroyed) return;
        var all = RentList();
        CollectSubtree(obj, all);
        // OnDisable for everything that was live, then OnDestroy for everything that woke up.
        obj.Transform.DetachFromParent();
        obj.scene.roots.Remove(obj);
        for (int i = 0; i < all.Count; i++) all[i].destroyed = true;
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            go.activeInHierarchy = false;
            ActivationVersion++;
            for (int k = 0; k < go.components.Count; k++) TakeDown(go.components[k]);
        }
        for (int i = 0; i < all.Count; i++)
        {
            var go = all[i];
            for (int k = 0; k < go.components.Count; k++)
            {
                var c = go.components[k];
                if (!c.awoken) continue;
                try { c.RaiseOnDestroy(); }
                catch (Exception e) { Log.Exception(e, c, "OnDestroy"); }
            }
        }
        DelayedCalls.DropWhere(null, obj);
        ReturnList(all);
    }

    private static void CollectSubtree(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        for (int i = 0; i < obj.ChildCount; i++) CollectSubtree(obj.GetChild(i), into);
    }

    // Activation passes nest (a callback activates something else), so scratch lists are rented.
    private readonly Stack<List<GameObject>> listPool = new();

    // Activations nest (a callback shows another object); a few lists made ahead serve any depth a level reaches.
    private List<GameObject> RentList() => listPool.Count > 0 ? listPool.Pop() : new List<GameObject>(64);

    private void ReturnList(List<GameObject> list)
    {
        list.Clear();
        listPool.Push(list);
    }

    /// <summary>Every object of the active and the persistent scene with that name (depth first), or null.</summary>
    public GameObject? Find(string name) => ActiveScene.FindObject(name) ?? PersistentScene.FindObject(name);
}
