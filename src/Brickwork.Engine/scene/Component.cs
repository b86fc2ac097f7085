using Brickwork.Engine.Timing;

namespace Brickwork.Engine.Scenes;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. Callbacks, in the order the engine
/// makes them:
/// <list type="number">
/// <item><see cref="Awake"/> — once, the first time the object is active in the hierarchy
/// (at scene load for active objects, or inside the <c>SetActive(true)</c> that first shows it).</item>
/// <item><see cref="OnEnable"/> — right after <see cref="Awake"/>, and each time the object becomes
/// active again.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first update phase after creation,
/// before the first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> then, later in the frame, <see cref="LateUpdate"/> — every frame while
/// enabled.</item>
/// <item><see cref="OnDisable"/> — when the object (or an ancestor) is deactivated, the component is
/// disabled, or its scene ends. Its routines end with it.</item>
/// <item><see cref="OnDestroy"/> — when the object is destroyed or its scene is unloaded.</item>
/// </list>
/// </summary>
public abstract class Component
{
    // Engine state. Reset on copies (see GameObject.Instantiate); never copied as game state.
    internal GameObject owner = null!;
    internal bool awoken;
    internal bool live;          // OnEnable ran without a matching OnDisable
    internal bool started;
    internal bool queuedForStart;
    internal int updateIndex = -1;
    internal int lateUpdateIndex = -1;
    internal bool loggedInactiveRoutine;
    private bool enabled = true;

    // The engine's own parts (cameras, colliders, renderers, players, UI...) run no game code when
    // they wake; an activation registers them before any game Awake / OnEnable of the same pass.
    internal readonly bool enginePart;

    protected Component() => enginePart = GetType().Assembly == typeof(Component).Assembly;

    public GameObject GameObject => owner;
    public Transform Transform => owner.Transform;
    public string Name => owner.Name;
    public string Tag => owner.Tag;

    /// <summary>The world this component lives in (the one that is stepping it).</summary>
    public World World => owner.World;

    /// <summary>
    /// Whether the component takes part in updates. Turning it off while its object is active runs
    /// <see cref="OnDisable"/>; turning it back on runs <see cref="OnEnable"/>.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null) return;
            if (value) owner.World.EnableComponent(this);
            else owner.World.DisableComponent(this);
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // ---- collider pointer events (frame phase 4), on objects with a collider ------------------
    // Independent of the UI: a press over a full-screen panel still reaches the collider behind it.

    /// <summary>The pointer was pressed with this object's collider nearest under it.</summary>
    protected virtual void OnMouseDown() { }

    /// <summary>Every frame while the pointer is held after a press on this object (also without motion).</summary>
    protected virtual void OnMouseDrag() { }

    /// <summary>The pointer came over this object's collider.</summary>
    protected virtual void OnMouseEnter() { }

    /// <summary>The pointer was released after a press on this object.</summary>
    protected virtual void OnMouseUp() { }

    // The engine raises the callbacks through these, so that the callbacks can be plain protected
    // virtuals: every assembly, the engine's own included, overrides them as "protected override".
    internal void RaiseAwake() => Awake();
    internal void RaiseOnEnable() => OnEnable();
    internal void RaiseStart() => Start();
    internal void RaiseUpdate() => Update();
    internal void RaiseLateUpdate() => LateUpdate();
    internal void RaiseOnDisable() => OnDisable();
    internal void RaiseOnDestroy() => OnDestroy();
    internal void RaiseOnMouseDown() => OnMouseDown();
    internal void RaiseOnMouseDrag() => OnMouseDrag();
    internal void RaiseOnMouseEnter() => OnMouseEnter();
    internal void RaiseOnMouseUp() => OnMouseUp();

    /// <summary>Engine components hook their subsystem registration here (before OnEnable).</summary>
    internal virtual void EngineEnable() { }

    /// <summary>Engine components leave their subsystem here (after OnDisable).</summary>
    internal virtual void EngineDisable() { }

    /// <summary>Called on a fresh copy made by Instantiate, after its fields were remapped.</summary>
    internal virtual void EngineAfterCopy() { }

    /// <summary>
    /// Called on a reserved copy (<see cref="GameObject.ReserveCopies"/>) once its fields were brought up
    /// to the original's; its <see cref="OwnPerCopyAttribute"/> fields are still its own.
    /// </summary>
    internal virtual void EngineAfterRefresh() => EngineAfterCopy();

    /// <summary>Whether a reserved copy of this component can be refreshed in place, without allocating.</summary>
    internal virtual bool EngineRefreshable => true;

    internal void CopyEnabledFrom(Component original) => enabled = original.enabled;

    /// <summary>
    /// The class whose fields <see cref="CopyFieldsFrom"/> copies: written with it for every concrete
    /// component (the build's copy generator), so a component without it is caught when it is copied.
    /// </summary>
    protected virtual Type? CopiedType => null;

    /// <summary>
    /// Copies the fields of <paramref name="original"/> (of this component's class) into this copy by
    /// the rules of <paramref name="copy"/>. Generated for every component declared partial: each
    /// class copies the fields it declares, then its base class its own.
    /// </summary>
    protected virtual void CopyFieldsFrom(Component original, InstanceCopy copy) { }

    /// <summary>
    /// Whether the class overrides <see cref="Update"/> (written by the build's copy generator with the
    /// field copy): a component without one is left out of the update pass. True unless generated.
    /// </summary>
    protected virtual bool HasUpdate => true;

    /// <summary>Whether the class overrides <see cref="LateUpdate"/>, as <see cref="HasUpdate"/>.</summary>
    protected virtual bool HasLateUpdate => true;

    internal bool EngineHasUpdate => HasUpdate;
    internal bool EngineHasLateUpdate => HasLateUpdate;

    /// <summary>A field-for-field clone of this component (the start of a copy; <see cref="EngineCopyFields"/> finishes it).</summary>
    internal Component EngineClone() => (Component)MemberwiseClone();

    internal void EngineCopyFields(Component original, InstanceCopy copy)
    {
        if (CopiedType != GetType())
        {
            throw new InvalidOperationException(
                $"{GetType().FullName} cannot be copied: its field copy was not generated (declare it partial, in a project that uses Brickwork.Generators).");
        }
        CopyFieldsFrom(original, copy);
    }

    /// <summary>
    /// Once the scene that holds it is built (active or not): engine parts make the buffers they will
    /// need in play here, so that showing or playing them later allocates nothing.
    /// </summary>
    internal virtual void EngineSceneBuilt() { }

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();

    // ---- routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine named <paramref name="name"/>. The steps up to its first wait run inside this
    /// call. A routine of an inactive object does not start (the log says so once).
    /// </summary>
    public Routine? StartRoutine(string name, IEnumerator<Wait> body) => owner.World.Routines.Start(this, name, body);

    /// <summary>Ends every running routine of this name on this component, also from inside one of them.</summary>
    public void StopRoutine(string name) => owner.World.Routines.Stop(this, name);

    /// <summary>Ends every routine of this component.</summary>
    public void StopAllRoutines() => owner.World.Routines.StopAll(this);

    /// <summary>True if a routine of that name is running on this component.</summary>
    public bool IsRoutineRunning(string name) => owner.World.Routines.IsRunning(this, name);

    // ---- delayed calls --------------------------------------------------------------------

    /// <summary>
    /// Calls <paramref name="call"/> after <paramref name="delay"/> seconds of scaled time, in the
    /// delayed-call phase of the frame (0 s: the next such phase, never inside this call). It belongs
    /// to this component: dropped with its scene, not cancelled by deactivation.
    /// </summary>
    public void Invoke(string name, Action call, float delay) => owner.World.DelayedCalls.Schedule(this, name, call, delay);

    /// <summary>Cancels the pending delayed calls of that name on this component.</summary>
    public void CancelInvoke(string name) => owner.World.DelayedCalls.Cancel(this, name);

    /// <summary>True if a delayed call of that name is pending on this component.</summary>
    public bool IsInvoking(string name) => owner.World.DelayedCalls.IsPending(this, name);

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name} on '{owner.Name}'";
}
