using System.Numerics;
using System.Reflection;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Owns every scene object, the clocks, delayed calls, timed sequences and scene loading, and
/// runs one frame at a time in this order (the host samples input first and draws after):
/// <list type="number">
/// <item>Start: first-frame calls of components enabled since the last start point, in creation order.</item>
/// <item>Fixed steps, 0..n: the frame time goes into an accumulator (a frame counts at most
///   <see cref="GameTime.MaximumDeltaTime"/>); while it holds a step: per-step calls, the physics
///   step (<see cref="IPhysicsSimulation"/>), then delayed calls due at the step's time.</item>
/// <item>Per-frame calls, in creation order.</item>
/// <item>Delayed calls that fell due, then timed sequences resume, then frame drivers (tweens).</item>
/// <item>Late calls.</item>
/// <item>End of frame: a requested scene load, then objects destroyed during the frame are
///   removed (disabled, then destroyed calls), then end-of-frame waits resume.</item>
/// </list>
/// Creation runs Awake at once (and OnEnable if the object is active); objects created inactive get
/// both when first activated. Objects built inside a construction batch (content, copies) get
/// their calls only when the whole tree exists. An exception thrown by a component is logged as an
/// error line and the frame goes on, as the game expects of its engine.
/// <para>A repeated moment (per step, per frame, late, focus) is called only on components whose
/// type overrides it, found once per type; the calls go through value-typed call objects, so a
/// frame in which nothing is created or destroyed allocates nothing here.</para>
/// </summary>
public sealed class Engine : IFrameClock
{
    // The running engine follows the flow of work, not the thread: work an engine hands to a
    // worker (a service callback) still reaches its own game, and a pool thread that once ran
    // another game never sees that one.
    private static readonly AsyncLocal<Engine?> current = new();

    private static readonly Comparison<Component> ByCreation = static (a, b) => a.creationOrder.CompareTo(b.creationOrder);
    private static readonly Predicate<Component> IsDestroyed = static c => c.destroyed;

    private readonly List<Component> components = [];
    // The components of the types that override each repeated moment, in creation order.
    private readonly List<Component> fixedUpdateCalls = [];
    private readonly List<Component> updateCalls = [];
    private readonly List<Component> lateUpdateCalls = [];
    private readonly List<Component> focusCalls = [];
    private readonly Dictionary<Type, ComponentMoments> momentsByType = [];
    private readonly List<Component> startQueue = [];
    private readonly List<Component> startBatch = [];
    private readonly List<GameObject> pendingDestroy = [];
    private readonly List<Component> pendingComponentDestroy = [];
    private readonly List<(GameObject Target, double Due)> delayedDestroy = [];
    private readonly List<Action<float>> frameDrivers = [];
    private readonly HashSet<GameObject> batchObjects = [];
    private int batchDepth;
    private long nextInstanceId = 1;
    private long nextCreationOrder;
    private double accumulator;
    private bool componentsRemoved;
    private int structureVersion;
    internal int layoutVersion;

    /// <param name="makeCurrent">False for scratch engines (content checks) that must not
    /// replace the running engine of the thread.</param>
    public Engine(GameLog log, bool makeCurrent = true)
    {
        Log = log;
        Time = new GameTime();
        DelayedCalls = new DelayedCallScheduler(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Interruptions = new Interruptions(log.Trace);
        if (makeCurrent)
            current.Value = this;
    }

    /// <summary>The engine of the running game on this thread (and the work it hands to others),
    /// for the game's static helpers (stored preferences, vibration, single instances) that have
    /// no component to ask.</summary>
    public static Engine Current => current.Value ?? throw new InvalidOperationException("no engine is running on this thread");

    public static Engine? CurrentOrNull => current.Value;

    public void MakeCurrent() => current.Value = this;

    public GameTime Time { get; }

    public GameLog Log { get; }

    public Trace Trace => Log.Trace;

    public SceneManager Scenes { get; }

    /// <summary>What stands over the level (ads, the consent dialog, panels); while any is up,
    /// game time stands still.</summary>
    public Interruptions Interruptions { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>The game's own state: what outlives scene loads and the single instances.</summary>
    public GameContext Context { get; } = new();

    public EngineRandom Random { get; } = new();

    /// <summary>The physics world; null runs frames without physics steps.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>When set, an exception thrown by a component escapes the frame instead of being
    /// logged. Tests set it so that a faulty component fails the test.</summary>
    public bool RethrowComponentExceptions { get; set; }

    /// <summary>Exceptions thrown by components and logged so far.</summary>
    public int ComponentErrorCount { get; private set; }

    int IFrameClock.Frame => Time.FrameCount;

    double IFrameClock.Time => Time.TimeAsDouble;

    internal DelayedCallScheduler DelayedCalls { get; }

    internal CoroutineScheduler Coroutines { get; }

    public int PendingDelayedCalls => DelayedCalls.Count;

    public int RunningSequences => Coroutines.Count;

    /// <summary>Timed sequences started since the engine was created: new work of a component,
    /// which allocation checks of the frame loop tell apart from steady state.</summary>
    public long StartedSequences => Coroutines.Started;

    /// <summary>Bumped whenever an object or component is created, destroyed, activated,
    /// deactivated, enabled, disabled or moved to another parent: caches of the scene's structure
    /// (the interface's draw order) compare it to know when to rebuild.</summary>
    public int StructureVersion => structureVersion;

    /// <summary>Bumped whenever a transform's scale changes or layout code says so
    /// (<see cref="InvalidateLayout"/>): caches of laid-out rectangles compare it.</summary>
    internal int LayoutVersion => layoutVersion;

    /// <summary>Tells layout caches that something they read has changed.</summary>
    internal void InvalidateLayout() => layoutVersion++;

    /// <summary>Adds a driver advanced every frame after timed sequences, with the frame's game
    /// delta time (the tween engine).</summary>
    public void AddFrameDriver(Action<float> driver) => frameDrivers.Add(driver);

    // ---- Objects ----

    /// <summary>A new object, active, at the origin, under <paramref name="parent"/> or at the root
    /// of the active scene.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false, nextInstanceId++);
        structureVersion++;
        if (parent is not null)
            go.Transform.ReparentInternal(parent, worldPositionStays: false);
        else
            Scenes.AttachRoot(go);
        if (batchDepth > 0)
            batchObjects.Add(go);
        return go;
    }

    /// <summary>An object of a template tree (prefab or level template): outside every scene, never
    /// called, only copied.</summary>
    public GameObject CreateTemplateObject(string name, Transform? parent = null)
    {
        // Content loads build the templates of several levels at once (and templates are never
        // part of a frame, so the order of their ids means nothing; copies get ids of their own).
        var go = new GameObject(this, name, isTemplate: true, Interlocked.Increment(ref nextInstanceId) - 1);
        if (parent is not null)
        {
            if (!parent.GameObject.IsTemplate)
                throw new InvalidOperationException("a template object can only sit under another template object");
            go.Transform.ReparentInternal(parent, worldPositionStays: false);
        }
        return go;
    }

    internal Component AttachComponent(GameObject go, Component component)
    {
        if (go.Destroyed)
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{go.Name}'");
        if (component.owner is not null)
            throw new InvalidOperationException("component is already attached");
        component.owner = go;
        if (go.IsTemplate)
        {
            // Built on several threads at once, as template objects are.
            component.creationOrder = Interlocked.Increment(ref nextCreationOrder) - 1;
            go.AddComponentInternal(component);
            return component;
        }
        component.creationOrder = nextCreationOrder++;
        go.AddComponentInternal(component);
        structureVersion++;
        components.Add(component);
        var moments = MomentsOf(component.GetType());
        if ((moments & ComponentMoments.FixedUpdate) != 0)
            fixedUpdateCalls.Add(component);
        if ((moments & ComponentMoments.Update) != 0)
            updateCalls.Add(component);
        if ((moments & ComponentMoments.LateUpdate) != 0)
            lateUpdateCalls.Add(component);
        if ((moments & ComponentMoments.ApplicationFocus) != 0)
            focusCalls.Add(component);
        if (batchDepth > 0)
            batchObjects.Add(go);
        else if (go.ActiveInHierarchy)
            Activate(component);
        return component;
    }

    /// <summary>Defers every Awake/OnEnable of objects created until the returned scope ends; then
    /// they run for the new objects in creation order.</summary>
    public IDisposable BeginConstruction()
    {
        batchDepth++;
        return new ConstructionScope(this);
    }

    private void EndConstruction()
    {
        if (--batchDepth > 0)
            return;
        var created = batchObjects.OrderBy(o => o.InstanceId).ToArray();
        batchObjects.Clear();
        var pending = new List<Component>();
        foreach (var go in created)
        {
            if (go.Destroyed || !go.ActiveInHierarchy)
                continue;
            pending.AddRange(go.Components);
        }
        pending.Sort((a, b) => a.creationOrder.CompareTo(b.creationOrder));
        foreach (var c in pending)
        {
            if (!c.destroyed && c.owner is { } o && o.ActiveInHierarchy)
                Activate(c);
        }
    }

    private sealed class ConstructionScope(Engine engine) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            engine.EndConstruction();
        }
    }

    /// <summary>The repeated moments <paramref name="type"/> overrides, looked up once per type.</summary>
    private ComponentMoments MomentsOf(Type type)
    {
        if (momentsByType.TryGetValue(type, out var moments))
            return moments;
        moments = ComponentMoments.None;
        if (Overrides(type, nameof(Component.FixedUpdate)))
            moments |= ComponentMoments.FixedUpdate;
        if (Overrides(type, nameof(Component.Update)))
            moments |= ComponentMoments.Update;
        if (Overrides(type, nameof(Component.LateUpdate)))
            moments |= ComponentMoments.LateUpdate;
        if (Overrides(type, nameof(Component.OnApplicationFocus), typeof(bool)))
            moments |= ComponentMoments.ApplicationFocus;
        momentsByType[type] = moments;
        return moments;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null)
            is { } method && method.DeclaringType != typeof(Component);

    private void Activate(Component c)
    {
        structureVersion++;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, c.Awake, nameof(Component.Awake));
            if (c.destroyed || c.owner is not { } go || !go.ActiveInHierarchy)
                return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Call(c, c.OnEnable, nameof(Component.OnEnable));
            if (!c.started && !c.startQueued && !c.destroyed)
            {
                c.startQueued = true;
                startQueue.Add(c);
            }
        }
    }

    private void Deactivate(Component c)
    {
        if (!c.enabledCalled)
            return;
        structureVersion++;
        c.enabledCalled = false;
        Call(c, c.OnDisable, nameof(Component.OnDisable));
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Templates are no part of any frame's structure (and are built on several threads at once).
        if (c.owner is { IsTemplate: true })
            return;
        structureVersion++;
        if (c.destroyed || c.owner is not { } go || batchObjects.Contains(go))
            return;
        if (!go.ActiveInHierarchy)
            return;
        if (c.Enabled)
            Activate(c);
        else
            Deactivate(c);
    }

    internal void ChangeActive(GameObject go, bool value, Action apply)
    {
        if (go.IsTemplate)
        {
            apply();
            return;
        }
        structureVersion++;
        if (go.Destroyed)
        {
            apply();
            return;
        }
        var before = ActiveSet(go);
        apply();
        ApplyActivityChange(go, before);
    }

    internal void Reparent(Transform t, Transform? parent, bool worldPositionStays)
    {
        var go = t.GameObject;
        if (go.IsTemplate)
        {
            t.ReparentInternal(parent, worldPositionStays);
            return;
        }
        structureVersion++;
        var before = ActiveSet(go);
        var wasRoot = t.Parent is null;
        var scene = go.Scene;
        t.ReparentInternal(parent, worldPositionStays);
        if (wasRoot && parent is not null)
            scene?.RemoveRoot(go);
        if (!wasRoot && parent is null)
            Scenes.AttachRoot(go);
        ApplyActivityChange(go, before);
    }

    private static HashSet<GameObject> ActiveSet(GameObject root) =>
        Subtree(root).Where(o => o.ActiveInHierarchy).ToHashSet();

    /// <summary>Raises the calls owed to objects of the subtree whose activity in the hierarchy
    /// changed. Objects still under construction get theirs when construction ends.</summary>
    private void ApplyActivityChange(GameObject root, HashSet<GameObject> before)
    {
        foreach (var o in Subtree(root))
        {
            if (before.Contains(o) || !o.ActiveInHierarchy || batchObjects.Contains(o))
                continue;
            foreach (var c in o.Components.ToArray())
            {
                if (!c.destroyed && o.ActiveInHierarchy)
                    Activate(c);
            }
        }
        foreach (var o in before)
        {
            if (o.ActiveInHierarchy)
                continue;
            Coroutines.StopForObject(o);
            foreach (var c in o.Components.ToArray())
            {
                if (!c.destroyed)
                    Deactivate(c);
            }
        }
    }

    private static IEnumerable<GameObject> Subtree(GameObject root)
    {
        var stack = new Stack<GameObject>();
        stack.Push(root);
        var order = new List<GameObject>();
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            order.Add(o);
            for (var i = o.Transform.ChildCount - 1; i >= 0; i--)
                stack.Push(o.Transform.GetChild(i).GameObject);
        }
        return order;
    }

    /// <summary>A copy of <paramref name="original"/> and its subtree: names, layers, active flags,
    /// local poses and every content member of every component. References that point into the
    /// copied tree point to the copies; other references are shared. Awake/OnEnable run once the
    /// whole copy exists.</summary>
    public GameObject Instantiate(GameObject original) =>
        Instantiate(original, null, null, null);

    public GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        var keepWorld = parent is not null && worldPositionStays;
        return Instantiate(original, keepWorld ? original.Transform.Position : null,
            keepWorld ? original.Transform.Rotation : null, parent);
    }

    /// <summary>A copy placed at a world <paramref name="position"/> and <paramref name="rotation"/>
    /// (the original's when null), under <paramref name="parent"/> when given.</summary>
    public GameObject Instantiate(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.Destroyed)
            throw new InvalidOperationException($"cannot copy destroyed object '{original.Name}'");
        using (BeginConstruction())
        {
            var copy = CopyTree(original, parent);
            if (position is { } p)
                copy.Transform.Position = p;
            if (rotation is { } r)
                copy.Transform.Rotation = r;
            return copy;
        }
    }

    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, position, rotation, parent);
        // Copies skip destroyed components, so the position counts live ones only.
        var index = original.GameObject.Components.Where(c => !c.destroyed).ToList().IndexOf(original);
        return (T)copy.Components[index];
    }

    private GameObject CopyTree(GameObject original, Transform? parent)
    {
        var objectMap = new Dictionary<GameObject, GameObject>();
        var componentMap = new Dictionary<Component, Component>();
        var root = CopyObject(original, parent, objectMap, componentMap, isRoot: true);
        foreach (var (from, to) in componentMap)
            ComponentCopier.CopyMembers(from, to, objectMap, componentMap);
        return root;
    }

    private GameObject CopyObject(GameObject original, Transform? parent, Dictionary<GameObject, GameObject> objectMap,
        Dictionary<Component, Component> componentMap, bool isRoot)
    {
        var copy = CreateObject(isRoot ? original.Name + "(Clone)" : original.Name, parent);
        copy.Layer = original.Layer;
        copy.SetActiveSilently(original.ActiveSelf);
        var t = original.Transform;
        copy.Transform.SetLocalsSilently(t.LocalPosition, t.LocalRotation, t.LocalScale);
        objectMap[original] = copy;
        foreach (var c in original.Components)
        {
            if (c.destroyed)
                continue;
            var clone = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"cannot create {c.GetType().Name}"));
            clone.Enabled = c.Enabled;
            AttachComponent(copy, clone);
            componentMap[c] = clone;
        }
        foreach (var child in original.Transform.Children.ToArray())
        {
            if (!child.GameObject.Destroyed)
                CopyObject(child.GameObject, copy.Transform, objectMap, componentMap, isRoot: false);
        }
        return copy;
    }

    /// <summary>Destroys the object (with its subtree) at the end of this frame, or after
    /// <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.Destroyed)
            return;
        if (go.IsTemplate)
            throw new InvalidOperationException($"templates are never destroyed ('{go.Name}')");
        if (delay > 0f)
        {
            delayedDestroy.Add((go, Time.TimeAsDouble + delay));
            return;
        }
        if (!go.DestroyRequested)
        {
            go.DestroyRequested = true;
            pendingDestroy.Add(go);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.destroyed || component.owner is null)
            return;
        pendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys at once: disabled and destroyed calls run now and the object is absent
    /// from here on.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.Destroyed)
            return;
        if (go.IsTemplate)
            throw new InvalidOperationException($"templates are never destroyed ('{go.Name}')");
        var tree = Subtree(go).ToList();
        foreach (var o in tree)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components.ToArray())
            {
                if (!c.destroyed)
                    Deactivate(c);
            }
        }
        foreach (var o in tree)
        {
            Coroutines.StopForObject(o);
            foreach (var c in o.Components.ToArray())
                DestroyComponentState(c);
            o.Destroyed = true;
        }
        go.Scene?.RemoveRoot(go);
        go.Transform.DetachFromParent();
        structureVersion++;
        componentsRemoved = true;
    }

    public void DestroyImmediate(Component? c)
    {
        if (c is null || c.destroyed || c.owner is not { } go)
            return;
        if (go.ActiveInHierarchy)
            Deactivate(c);
        DestroyComponentState(c);
        go.RemoveComponentInternal(c);
        structureVersion++;
        componentsRemoved = true;
    }

    private void DestroyComponentState(Component c)
    {
        if (c.destroyed)
            return;
        if (c.awoken)
            Call(c, c.OnDestroy, nameof(Component.OnDestroy));
        c.destroyed = true;
        DelayedCalls.CancelAll(c);
        Coroutines.StopAll(c);
    }

    /// <summary>Keeps a root object (moving it to the root if needed) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        if (go.IsTemplate || go.Destroyed)
            return;
        var root = go.Transform.Root.GameObject;
        Scenes.Keep(root);
    }

    /// <summary>Every live component of that type on an active object (or on any object).</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c.destroyed || c.owner is not { } go || go.Destroyed)
                continue;
            if (c is T match && (includeInactive || go.ActiveInHierarchy))
                list.Add(match);
        }
        return [.. list];
    }

    /// <summary>Adds every live component of that type on an active object (or on any object) to
    /// <paramref name="results"/>, in creation order, allocating nothing.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        foreach (var c in components)
        {
            if (c.destroyed || c.owner is not { } go || go.Destroyed)
                continue;
            if (c is T match && (includeInactive || go.ActiveInHierarchy))
                results.Add(match);
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in components)
        {
            if (c.destroyed || c.owner is not { } go || go.Destroyed)
                continue;
            if (c is T match && (includeInactive || go.ActiveInHierarchy))
                return match;
        }
        return null;
    }

    /// <summary>Every live object (not templates), in creation order.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                foreach (var o in Subtree(root))
                    yield return o;
            }
        }
    }

    // ---- Frame ----

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> unscaled seconds.</summary>
    public void RunFrame(float frameSeconds)
    {
        MakeCurrent();
        var unscaled = Math.Clamp(frameSeconds, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.UninterruptedTime += unscaled * Time.TimeScale;
        var delta = unscaled * Time.TimeScale * Interruptions.TimeFactor;
        Time.FrameDelta = delta;
        Time.FrameTime += delta;

        RunStarts();
        // A Start that changed the time scale or raised an interruption (a level that opens behind
        // a card that holds it) changes this frame's game time too: the frame time goes into the
        // steps after Start.
        var scaled = unscaled * Time.TimeScale * Interruptions.TimeFactor;
        if (scaled != delta)
        {
            Time.FrameTime += scaled - delta;
            Time.FrameDelta = scaled;
            delta = scaled;
        }
        RunFixedSteps(delta);

        RunMoment(updateCalls, ComponentMoments.Update);

        DelayedCalls.RunDue(Time.FrameTime);
        RunDelayedDestroys();
        Coroutines.ResumeFrame(Time.FrameTime, Time.FrameCount);
        // Drivers added by a driver start with the next frame.
        var drivers = frameDrivers.Count;
        for (var i = 0; i < drivers; i++)
            frameDrivers[i](delta);

        RunMoment(lateUpdateCalls, ComponentMoments.LateUpdate);

        EndOfFrame();
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            // Components enabled by a Start call wait for the next batch of this start point.
            var batch = startBatch;
            batch.Clear();
            batch.AddRange(startQueue);
            startQueue.Clear();
            batch.Sort(ByCreation);
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.startQueued = false;
                if (c.started || c.destroyed || !c.IsActiveAndEnabled)
                    continue;
                c.started = true;
                Call(c, c.Start, nameof(Component.Start));
            }
        }
    }

    private void RunFixedSteps(float delta)
    {
        var step = Time.FixedDeltaTime;
        accumulator += delta;
        while (accumulator + 1e-6 >= step && step > 0f)
        {
            accumulator -= step;
            Time.FixedTimeValue += step;
            Time.InFixedStep = true;
            try
            {
                RunMoment(fixedUpdateCalls, ComponentMoments.FixedUpdate);
                StepPhysics(step);
                DelayedCalls.RunDue(Time.FixedTimeValue);
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (accumulator < 0)
            accumulator = 0;
    }

    private void StepPhysics(float step)
    {
        if (Physics is not { } physics)
            return;
        try
        {
            physics.Step(step);
        }
        catch (Exception ex) when (!RethrowComponentExceptions)
        {
            ReportFailure("physics step", ex);
        }
    }

    /// <summary>Calls <paramref name="moment"/> on every started, enabled component of an active
    /// object in <paramref name="calls"/>, in creation order. Components created during the pass
    /// have not started and wait for the next one.</summary>
    private void RunMoment(List<Component> calls, ComponentMoments moment)
    {
        var name = moment switch
        {
            ComponentMoments.FixedUpdate => nameof(Component.FixedUpdate),
            ComponentMoments.Update => nameof(Component.Update),
            _ => nameof(Component.LateUpdate),
        };
        var count = calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = calls[i];
            if (!c.started || c.destroyed || !c.Enabled || c.owner is not { } go || !go.ActiveInHierarchy)
                continue;
            Call(c, new MomentCall(moment), name);
        }
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroy.Count == 0)
            return;
        var now = Time.TimeAsDouble;
        // Destroy without a delay only queues for the end of the frame: the list holds still.
        for (var i = 0; i < delayedDestroy.Count; i++)
        {
            var (go, due) = delayedDestroy[i];
            if (due <= now + 1e-6)
                Destroy(go);
        }
        var kept = 0;
        for (var i = 0; i < delayedDestroy.Count; i++)
        {
            var d = delayedDestroy[i];
            if (d.Due <= now + 1e-6 || d.Target.Destroyed)
                continue;
            delayedDestroy[kept++] = d;
        }
        delayedDestroy.RemoveRange(kept, delayedDestroy.Count - kept);
    }

    private void EndOfFrame()
    {
        Scenes.PerformPendingLoad();
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var objects = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var go in objects)
                DestroyImmediate(go);
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps)
                DestroyImmediate(c);
        }
        Coroutines.ResumeEndOfFrame(Time.FrameCount);
        if (componentsRemoved)
        {
            components.RemoveAll(IsDestroyed);
            fixedUpdateCalls.RemoveAll(IsDestroyed);
            updateCalls.RemoveAll(IsDestroyed);
            lateUpdateCalls.RemoveAll(IsDestroyed);
            focusCalls.RemoveAll(IsDestroyed);
            componentsRemoved = false;
        }
    }

    /// <summary>Raises OnApplicationFocus on every live component of an active object.</summary>
    public void RaiseApplicationFocus(bool hasFocus)
    {
        var count = focusCalls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = focusCalls[i];
            if (!c.destroyed && c.awoken && c.owner is { } go && go.ActiveInHierarchy && c.Enabled)
                Call(c, new FocusCall(hasFocus), nameof(Component.OnApplicationFocus));
        }
    }

    // ---- Calls into components ----

    internal void Call(Component c, Action action, string what) => Call(c, new ActionCall(action), what);

    /// <summary>Runs <paramref name="call"/> on <paramref name="c"/>; an exception is logged with the
    /// component's type, object and <paramref name="what"/> (the moment), and the frame goes on.</summary>
    internal void Call<TCall>(Component c, TCall call, string what) where TCall : struct, IComponentCall
    {
        try
        {
            call.Invoke(c);
        }
        catch (Exception ex) when (!RethrowComponentExceptions)
        {
            ReportException(c, what, ex);
        }
        catch (TargetInvocationException tie) when (tie.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }

    internal bool Evaluate(Component c, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex) when (!RethrowComponentExceptions)
        {
            ReportException(c, "wait condition", ex);
            return true;
        }
    }

    /// <summary>Reports a failure of engine-driven work that belongs to no component (the physics
    /// step, a service's callback): an error line and one more in <see cref="ComponentErrorCount"/>,
    /// or the exception itself when <see cref="RethrowComponentExceptions"/> is set.</summary>
    public void ReportFailure(string what, Exception ex)
    {
        if (RethrowComponentExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        ComponentErrorCount++;
        Log.Error($"{what} failed: {ex.GetType().Name}: {ex.Message}", ex);
    }

    internal void ReportException(Component c, string what, Exception ex)
    {
        if (ex is TargetInvocationException { InnerException: { } inner })
            ex = inner;
        if (RethrowComponentExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        ComponentErrorCount++;
        Log.Error($"{c.GetType().Name} on '{c.Name}' threw in {what}: {ex.GetType().Name}: {ex.Message}", ex);
    }

    internal void DestroySceneObjects(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (!root.Destroyed)
                DestroyImmediate(root);
        }
        delayedDestroy.RemoveAll(d => d.Target.Destroyed);
        pendingDestroy.RemoveAll(d => d.Destroyed);
    }

    private readonly struct MomentCall(ComponentMoments moment) : IComponentCall
    {
        public void Invoke(Component component)
        {
            switch (moment)
            {
                case ComponentMoments.FixedUpdate:
                    component.FixedUpdate();
                    break;
                case ComponentMoments.Update:
                    component.Update();
                    break;
                case ComponentMoments.LateUpdate:
                    component.LateUpdate();
                    break;
            }
        }
    }

    private readonly struct FocusCall(bool hasFocus) : IComponentCall
    {
        public void Invoke(Component component) => component.OnApplicationFocus(hasFocus);
    }

    private readonly struct ActionCall(Action action) : IComponentCall
    {
        public void Invoke(Component component) => action();
    }
}
