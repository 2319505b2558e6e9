using System.Collections;

namespace Halvorin.Engine;

/// <summary>
/// Holds every scene object and runs the frame loop: input, start/update, delayed calls and routines,
/// late update, end-of-frame hooks, deferred destroys and scene loads, then draw.
/// </summary>
public sealed class GameWorld
{
    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    // What the frame walks, in creation order: components to start or update, and those with a late update.
    private readonly List<Component> frameSnapshot = new();
    private readonly List<Component> lateSnapshot = new();
    private readonly List<InvokeEntry> invokes = new();
    private readonly List<Routine> routines = new();
    private readonly List<Routine> routineSnapshot = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<Action> endOfFrameHooks = new();
    private bool componentsDirty;
    private int covers;
    private double heldUntil;

    [ThreadStatic]
    private static GameWorld? current;

    /// <summary>A world on a fresh context: memory preferences, resources beside the program, an unseeded random.</summary>
    public GameWorld()
        : this(new GameContext())
    {
    }

    /// <summary>A world that owns <paramref name="context"/>; it becomes this thread's current world.</summary>
    public GameWorld(GameContext context)
    {
        if (context.World != null)
            throw new InvalidOperationException("This context already belongs to a world.");
        Context = context;
        context.World = this;
        MakeCurrent();
        Scenes = new SceneRegistry(this);
        Ui = new UI.UiEventSystem(this);
    }

    /// <summary>
    /// This thread's world: the one new objects join and the static facades (Time, PlayerPrefs, each instance …)
    /// read. Set by the constructor and by every frame; other threads have their own.
    /// </summary>
    public static GameWorld? Current => current;

    /// <summary>This thread's world, or a clear error when none is running.</summary>
    public static GameWorld Running => current ?? throw new InvalidOperationException("No game world is running on this thread.");

    public GameContext Context { get; }

    /// <summary>The world's singleton of type <typeparamref name="T"/>, if one is registered.</summary>
    public T? Get<T>() where T : class => Context.Registry.Get<T>();

    public void Set<T>(T? value) where T : class => Context.Registry.Set(value);

    public SceneRegistry Scenes { get; }

    /// <summary>Hands touches to the UI before the frame's updates.</summary>
    public UI.UiEventSystem Ui { get; }

    public ReadOnlyItems<GameObject> Roots => new(roots);

    /// <summary>Input collected by the host before each frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>Called after the frame's logic, with the world to draw.</summary>
    public event Action<GameWorld>? Draw;

    /// <summary>Makes this world current on this thread for good; <see cref="Enter"/> is the scoped form.</summary>
    public void MakeCurrent()
    {
        current = this;
        Debug.FlowInto(Context.Log);
    }

    /// <summary>
    /// Makes this world current until the scope is disposed, which gives the thread back the world it had before:
    /// <c>using var _ = world.Enter();</c>
    /// </summary>
    public WorldScope Enter()
    {
        var scope = new WorldScope(current, Debug.FlowingLog);
        MakeCurrent();
        return scope;
    }

    /// <summary>Makes <paramref name="world"/> this thread's current world; null leaves the thread with none.</summary>
    public static void SetCurrent(GameWorld? world) => current = world;

    /// <summary>True once its host is done with it (<see cref="End"/>): no scope goes back to it.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>The world is over: it stops being this thread's current world and no scope returns to it.</summary>
    public void End()
    {
        HasEnded = true;
        if (current == this)
        {
            current = null;
            Debug.RestoreFlow(null);
        }
    }

    /// <summary>
    /// Something outside the game covers it, as another app would on a phone (a shown ad): game time stands still,
    /// keys and the half-screen taps reach nothing (touches still reach the covering UI), and every component hears
    /// the application pause. Counted: each <see cref="Cover"/> is ended by one <see cref="Uncover"/>.
    /// </summary>
    public bool IsCovered => covers > 0;

    /// <summary>
    /// Stops game time for <paramref name="realSeconds"/> (a hit-stop): frames, input and real time go on. A longer
    /// hold already running is kept.
    /// </summary>
    public void HoldGameTime(float realSeconds) => heldUntil = Math.Max(heldUntil, Context.Clock.UnscaledTime + realSeconds);

    /// <summary>Game time is standing still this frame: covered, or held by <see cref="HoldGameTime"/>.</summary>
    public bool IsGameTimeHeld => IsCovered || Context.Clock.UnscaledTime < heldUntil;

    /// <summary>
    /// Set by a replay before each frame: the factor the recorded frame's game step was made with (time scale, or 0
    /// while paused, covered or held), so the rules see the recorded game time whatever happens around them.
    /// </summary>
    public float? ReplayedScale { get; set; }

    public void Cover()
    {
        if (covers++ == 0)
            NotifyPause(true);
    }

    public void Uncover()
    {
        if (covers == 0)
            return;
        if (--covers == 0)
            NotifyPause(false);
    }

    /// <summary>
    /// Counts changes to what is in the hierarchy and how (objects, order, parents, components, active states), so
    /// what is found by walking it can be kept until it changes.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    internal void AddRoot(GameObject obj)
    {
        roots.Add(obj);
        HierarchyVersion++;
    }

    internal void RemoveRoot(GameObject obj)
    {
        roots.Remove(obj);
        HierarchyVersion++;
    }

    internal int RootIndex(GameObject obj) => roots.IndexOf(obj);

    internal void SetRootIndex(GameObject obj, int index)
    {
        roots.Remove(obj);
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        HierarchyVersion++;
    }

    internal void RegisterComponent(Component component)
    {
        components.Add(component);
        componentsDirty = true;
        HierarchyVersion++;
    }

    internal void Forget(Component component)
    {
        components.Remove(component);
        componentsDirty = true;
        HierarchyVersion++;
        invokes.RemoveAll(i => i.Owner == component);
        StopRoutines(component);
        component.GameObject.DetachComponent(component);
    }

    /// <summary>Hooks run at the end of every frame, after all updates (the message bus dispatches here).</summary>
    public void AddEndOfFrameHook(Action hook) => endOfFrameHooks.Add(hook);

    public void RemoveEndOfFrameHook(Action hook) => endOfFrameHooks.Remove(hook);

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        using var entered = Enter();
        ProcessDestroys(); // anything destroyed between frames
        Context.Clock.Advance(unscaledDelta, IsGameTimeHeld, ReplayedScale);
        Input.BeginFrame(IsCovered);
        Ui.Process();
        if (IsCovered)
            Input.HideFromGame();

        if (componentsDirty)
        {
            // Components created during the frame start next frame; a started one without an update drops out, and
            // one with no hook of the loop at all (most of the UI) never comes in: starting it would show nowhere.
            frameSnapshot.Clear();
            lateSnapshot.Clear();
            foreach (var c in components)
            {
                if (c.HasUpdate || (!c.Started && (c.HasStart || c.HasLateUpdate)))
                    frameSnapshot.Add(c);
                if (c.HasLateUpdate)
                    lateSnapshot.Add(c);
            }
            componentsDirty = false;
        }
        // A frame stepped from inside this one's hooks rebuilds the lists: walk copies then.
        var snapshot = stepping ? new List<Component>(frameSnapshot) : frameSnapshot;
        var late = stepping ? new List<Component>(lateSnapshot) : lateSnapshot;
        bool wasStepping = stepping;
        stepping = true;
        try
        {
            RunFrame(snapshot, late);
        }
        finally
        {
            stepping = wasStepping;
        }
    }

    private bool stepping;

    private void RunFrame(List<Component> snapshot, List<Component> late)
    {
        for (int i = 0; i < snapshot.Count; i++)
        {
            var c = snapshot[i];
            if (!c.IsActiveAndEnabled)
                continue;
            string hook = "Update";
            try
            {
                if (!c.Started)
                {
                    c.Started = true;
                    if (!c.HasUpdate)
                        componentsDirty = true;
                    hook = "Start";
                    c.RunStart();
                    if (!c.IsActiveAndEnabled || !c.HasUpdate)
                        continue;
                    hook = "Update";
                }
                c.RunUpdate();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                c.SwitchOff(hook, ex);
            }
        }

        RunInvokes();
        RunRoutines();

        for (int i = 0; i < late.Count; i++)
        {
            var c = late[i];
            if (!c.IsActiveAndEnabled || !c.Started)
                continue;
            try
            {
                c.RunLateUpdate();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                c.SwitchOff("LateUpdate", ex);
            }
        }

        // Objects destroyed this frame are gone before the end-of-frame hooks run, so no message reaches them.
        ProcessDestroys();
        RunEndOfFrameHooks();
        ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Draw?.Invoke(this);
    }

    private void RunEndOfFrameHooks()
    {
        for (int i = 0; i < endOfFrameHooks.Count; i++)
        {
            var hook = endOfFrameHooks[i];
            try
            {
                hook();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                // Dropped, as a failing delayed call is: a hook that throws would throw again every frame.
                int at = endOfFrameHooks.IndexOf(hook);
                if (at >= 0)
                {
                    endOfFrameHooks.RemoveAt(at);
                    if (at <= i)
                        i--;
                }
                string what = $"End-of-frame hook {hook.Method.Name}";
                if (hook.Target is Component owner && !owner.IsDestroyed)
                    owner.SwitchOff(what, ex);
                else
                    Debug.LogExceptionTo(this, $"{what} of {hook.Method.DeclaringType?.Name} failed and was dropped", ex);
            }
        }
    }

    internal void ScheduleDestroy(GameObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroying)
            return;
        obj.IsDestroying = true;
        destroyQueue.Add(obj);
    }

    internal void ScheduleDestroy(Component component)
    {
        if (!component.IsDestroyed && !componentDestroyQueue.Contains(component))
            componentDestroyQueue.Add(component);
    }

    internal void ProcessDestroys()
    {
        // Destroy hooks may schedule more destroys; keep going until the queue settles.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed)
                    continue;
                if (c.IsActiveAndEnabled)
                    c.Deactivate();
                c.DestroyNow();
            }
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs)
                o.TearDown();
        }
    }

    /// <summary>Tears down every root that does not survive scene loads, immediately.</summary>
    internal void ClearScene()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.SurvivesSceneLoads)
                root.TearDown();
        }
        ProcessDestroys();
    }

    internal void ScheduleInvoke(Component owner, string methodName, float delay, float repeat)
    {
        // A renamed operation would otherwise never run, without a word.
        if (!MethodInvoker.HasMethod(owner.GetType(), methodName))
            Debug.Log($"Invoke: {owner.GetType().Name} on {owner.GameObject.Name} has no method {methodName}; nothing will be called");
        invokes.Add(new InvokeEntry(owner, methodName, Context.Clock.GameTime + Math.Max(0, delay), repeat));
    }

    internal void CancelInvokes(Component owner, string? methodName)
    {
        // A loop rather than RemoveAll with a capturing predicate: cancelling is common and should not allocate.
        for (int k = invokes.Count - 1; k >= 0; k--)
        {
            var i = invokes[k];
            if (i.Owner == owner && (methodName == null || i.MethodName == methodName))
                invokes.RemoveAt(k);
        }
    }

    internal bool IsInvoking(Component owner, string? methodName)
    {
        foreach (var i in invokes)
        {
            if (i.Owner == owner && (methodName == null || i.MethodName == methodName))
                return true;
        }
        return false;
    }

    private void RunInvokes()
    {
        if (invokes.Count == 0)
            return;
        double now = Context.Clock.GameTime;
        // Due calls in the order they fall due; a call may schedule or cancel others.
        while (true)
        {
            int best = -1;
            for (int i = 0; i < invokes.Count; i++)
            {
                if (invokes[i].Due <= now && (best < 0 || invokes[i].Due < invokes[best].Due))
                    best = i;
            }
            if (best < 0)
                return;
            var entry = invokes[best];
            if (entry.Repeat > 0)
                invokes[best] = entry with { Due = entry.Due + entry.Repeat };
            else
                invokes.RemoveAt(best);
            if (entry.Owner.IsDestroyed)
                continue;
            try
            {
                MethodInvoker.TryInvoke(entry.Owner, entry.MethodName, null);
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                Debug.LogException($"Delayed call {entry.MethodName} of {entry.Owner.GetType().Name} on {entry.Owner.GameObject.Name} failed", ex);
            }
        }
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        routines.Add(routine);
        // A routine runs up to its first yield at once, as callers expect.
        Advance(routine);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    private void RunRoutines()
    {
        if (routines.Count == 0)
            return;
        routineSnapshot.Clear();
        routineSnapshot.AddRange(routines);
        foreach (var r in routineSnapshot)
        {
            if (!r.IsRunning)
                continue;
            if (r.Waiting != null && r.Waiting.KeepWaiting)
                continue;
            Advance(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private static void Advance(Routine routine)
    {
        routine.Waiting = null;
        while (routine.IsRunning && routine.Stack.Count > 0)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                Debug.LogException($"Routine of {routine.Owner.GetType().Name} on {routine.Owner.GameObject.Name} failed", ex);
                routine.Finish();
                return;
            }
            if (!moved)
            {
                routine.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case Routine other:
                    routine.Waiting = new WaitWhile(() => other.IsRunning);
                    return;
                case IWaitInstruction wait:
                    routine.Waiting = wait;
                    return;
                default:
                    return; // null or anything else: next frame
            }
        }
        routine.Finish();
    }

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) as <see cref="FindAll{T}(bool)"/> does, without a new list.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var root in roots)
            root.CollectInChildren(into, includeInactive);
    }

    public T? Find<T>() where T : class
    {
        foreach (var root in roots)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var root in roots)
        {
            var found = FindIn(root, name);
            if (found != null)
                return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (obj.Name == name && obj.ActiveInHierarchy)
            return obj;
        foreach (var child in obj.Children)
        {
            var found = FindIn(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Delivers the pause or resume notification to every component.</summary>
    public void NotifyPause(bool paused)
    {
        using var entered = Enter();
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed)
                c.RunPause(paused);
        }
    }

    public void NotifyQuit()
    {
        using var entered = Enter();
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed)
                c.RunQuit();
        }
    }

    private readonly record struct InvokeEntry(Component Owner, string MethodName, double Due, float Repeat);
}
