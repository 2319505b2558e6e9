using System.Collections;

namespace Halvorin.Engine;

/// <summary>
/// Base of all behaviour. Hooks: Awake (created, first time active), OnEnable/OnDisable, Start (before the first
/// update), Update, LateUpdate, OnDestroy. Delayed self-calls by name and routines run in the frame loop.
/// A hook that throws is logged with its object's name and the component is switched off; the game goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool awoken;
    private bool isActive;
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }

    // Whether this component's type has its own Start, Update or LateUpdate; the frame loop skips the others.
    internal readonly bool HasStart, HasUpdate, HasLateUpdate;

    protected Component() => (HasStart, HasUpdate, HasLateUpdate) = ComponentHooks.Of(GetType());

    /// <summary>True while the component takes part in the frame loop: enabled, its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isActive && !IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy)
                return;
            if (value)
                Activate();
            else
                Deactivate();
        }
    }

    internal void Bind(GameObject owner) => gameObject = owner;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? AttachedObject => gameObject;

    internal void Activate()
    {
        if (IsDestroyed)
            return;
        if (!awoken)
        {
            awoken = true;
            try
            {
                Awake();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                enabled = false;
                LogFailure("Awake", ex, " and was switched off");
                return;
            }
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (!enabled || isActive)
            return;
        isActive = true;
        GameObject.World.HierarchyChanged();
        try
        {
            OnEnable();
        }
        catch (Exception ex) when (ex is not IFatalGameError)
        {
            SwitchOff("OnEnable", ex);
        }
    }

    internal void Deactivate()
    {
        if (!isActive)
            return;
        isActive = false;
        GameObject.World.HierarchyChanged();
        GameObject.World.StopRoutines(this);
        try
        {
            OnDisable();
        }
        catch (Exception ex) when (ex is not IFatalGameError)
        {
            enabled = false;
            LogFailure("OnDisable", ex, " and was switched off");
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        if (awoken)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception ex) when (ex is not IFatalGameError)
            {
                // It goes all the same: the rest of the destroy must not be left half done.
                LogFailure("OnDestroy", ex, "");
            }
        }
        IsDestroyed = true;
        GameObject.World.HierarchyChanged();
        GameObject.World.Forget(this);
    }

    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();

    internal void RunPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception ex) when (ex is not IFatalGameError)
        {
            SwitchOff("OnApplicationPause", ex);
        }
    }

    internal void RunQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception ex) when (ex is not IFatalGameError)
        {
            SwitchOff("OnApplicationQuit", ex);
        }
    }

    /// <summary>A hook of this component threw: logged with its object's name, the component switched off, the game goes on.</summary>
    internal void SwitchOff(string hook, Exception ex)
    {
        LogFailure(hook, ex, " and was switched off");
        // Its OnDisable runs (and is guarded like every hook), so what it set up can be undone.
        Enabled = false;
    }

    private void LogFailure(string hook, Exception ex, string outcome) =>
        Debug.LogExceptionTo(GameObject.World, $"{hook} of {GetType().Name} on {GameObject.Name} failed{outcome}", ex);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the component's own object when the application is paused or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Removes only this component at the end of the frame.</summary>
    public void DestroyComponent() => GameObject.World.ScheduleDestroy(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Calls this component's parameterless operation <paramref name="methodName"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) =>
        GameObject.World.ScheduleInvoke(this, methodName, seconds, -1f);

    /// <summary>Calls the operation after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        GameObject.World.ScheduleInvoke(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => GameObject.World.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => GameObject.World.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => GameObject.World.IsInvoking(this, methodName);
    public bool IsInvoking() => GameObject.World.IsInvoking(this, null);

    public Routine StartCoroutine(IEnumerator routine) => GameObject.World.StartRoutine(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => GameObject.World.StopRoutines(this);
}
