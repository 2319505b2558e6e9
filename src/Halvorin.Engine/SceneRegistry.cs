namespace Halvorin.Engine;

/// <summary>Scenes by build index: a builder per index, loading that replaces every object not kept across loads.</summary>
public sealed class SceneRegistry
{
    private readonly GameWorld world;
    private readonly Dictionary<int, Action> builders = new();
    private int? pending;

    internal SceneRegistry(GameWorld world) => this.world = world;

    /// <summary>Build index of the scene shown now; -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(int buildIndex, Action builder) => builders[buildIndex] = builder;

    public bool IsRegistered(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Every registered build index, lowest first.</summary>
    public IReadOnlyList<int> RegisteredIndices => builders.Keys.Order().ToArray();

    /// <summary>Requests a load; the old scene goes and the new one is built at the end of this frame.</summary>
    public void Load(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
        {
            Debug.Log($"Scene {buildIndex} is not registered");
            return;
        }
        pending = buildIndex;
    }

    /// <summary>Replaces the scene now. For the first scene of a host, and tests.</summary>
    public void LoadImmediately(int buildIndex)
    {
        pending = null;
        if (!builders.TryGetValue(buildIndex, out var builder))
        {
            Debug.Log($"Scene {buildIndex} is not registered");
            return;
        }
        using var entered = world.Enter();
        world.ClearScene();
        ActiveIndex = buildIndex;
        builder();
        SceneLoaded?.Invoke(buildIndex);
    }

    internal void ProcessPendingLoad()
    {
        if (pending is int index)
            LoadImmediately(index);
    }
}
