using Halvorin.Engine;

namespace Halvorin.Game.Combat;

/// <summary>
/// Publish-subscribe by message name. Posts are queued and handed out together once per frame, after every
/// per-frame update, so a kill or a tap is acted on once all fighters have moved.
/// </summary>
public sealed class ObserverCenter : Component
{
    public static ObserverCenter? instance
    {
        get => GameWorld.Current?.Get<ObserverCenter>();
        set => GameWorld.Running.Set(value);
    }

    public readonly Dictionary<string, Dictionary<GameObject, string>> observers = new();
    public readonly List<Notification> notifications = new();

    // Re-entrant (Monitor): a post from another thread is safe, and dispatch never waits on a poster.
    public readonly object lockObj = new();

    private GameWorld? world;

    /// <summary>True when the bus exists in the running world (the remover must never create it).</summary>
    public static bool HasInstance =>
        instance != null && !instance.IsDestroyed;

    public static ObserverCenter GetInstance()
    {
        if (HasInstance)
            return instance!;
        var obj = new GameObject("ObserverCenter");
        obj.DontDestroyOnLoad();
        instance = obj.AddComponent<ObserverCenter>();
        return instance;
    }

    protected override void Awake()
    {
        world = GameObject.World;
        world.AddEndOfFrameHook(Dispatch);
    }

    protected override void OnDestroy()
    {
        world?.RemoveEndOfFrameHook(Dispatch);
        if (instance == this)
            instance = null;
    }

    public void AddObserver(string key, string methodName, GameObject obj)
    {
        if (!HasHandler(obj, methodName))
            Debug.Log($"Bus: {obj.Name} listens to {key} but none of its components has a method {methodName}");
        lock (lockObj)
        {
            if (!observers.TryGetValue(key, out var receivers))
            {
                receivers = new Dictionary<GameObject, string>();
                observers[key] = receivers;
            }
            receivers[obj] = methodName;
        }
        if (obj.GetComponent<ObserverRemover>() == null)
            obj.AddComponent<ObserverRemover>();
    }

    public void RemoveObserver(GameObject obj)
    {
        lock (lockObj)
        {
            foreach (var receivers in observers.Values)
                receivers.Remove(obj);
        }
    }

    public void PostMessage(string key, object? data)
    {
        lock (lockObj)
        {
            if (!observers.TryGetValue(key, out var receivers))
                return;
            foreach (var (receiver, methodName) in receivers)
            {
                try
                {
                    if (!receiver.IsAlive)
                    {
                        Debug.Log(key + " has a null object");
                        continue;
                    }
                    notifications.Add(new Notification(methodName, data, receiver));
                }
                catch (Exception ex)
                {
                    Debug.Log(key + " is inactive. Ex: " + ex.Message);
                }
            }
        }
    }

    /// <summary>Hands out the queued deliveries; runs at the end of every frame.</summary>
    public void Dispatch()
    {
        if (!Monitor.TryEnter(lockObj))
            return;
        try
        {
            // A handler that posts gets its message delivered at the next dispatch.
            int count = notifications.Count;
            for (int i = 0; i < count; i++)
            {
                var n = notifications[i];
                if (n.Receiver.IsAlive)
                    Deliver(n);
            }
            notifications.RemoveRange(0, count);
        }
        finally
        {
            Monitor.Exit(lockObj);
        }
    }

    private static bool HasHandler(GameObject obj, string methodName)
    {
        foreach (var component in obj.Components)
        {
            if (MethodInvoker.HasMethod(component.GetType(), methodName))
                return true;
        }
        return false;
    }

    private static void Deliver(Notification n)
    {
        var components = n.Receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            try
            {
                MethodInvoker.TryInvoke(component, n.MethodName, n.Data);
            }
            catch (Exception ex)
            {
                // One failing handler must not stop the others, nor the frame.
                Debug.LogException($"{n.MethodName} failed on {n.Receiver.Name}", ex);
            }
            if (i >= components.Count)
                break;
        }
    }
}
