namespace HexDerby.Engine.Scenes;

/// <summary>Knows the scenes by name and swaps the active one at the end of a frame.</summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pendingLoad;

    internal SceneManager(GameEngine engine) => this.engine = engine;

    /// <summary>The scene now running; null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers how a scene is built; the builder adds the scene's root objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        builders[name] = build;
    }

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}'. Known scenes: {string.Join(", ", builders.Keys)}.", nameof(name));
        }
        pendingLoad = name;
    }

    /// <summary>Replaces the active scene now; used by hosts for the first scene and by tests.</summary>
    public Scene LoadSceneNow(string name)
    {
        LoadScene(name);
        return ApplyPendingLoad()!;
    }

    /// <summary>Creates an empty scene and makes it active now, for tests and tools.</summary>
    public Scene CreateEmpty(string name = "Scene")
    {
        Unload();
        Active = new Scene(name, engine);
        return Active;
    }

    internal Scene? ApplyPendingLoad()
    {
        if (pendingLoad is null)
        {
            return null;
        }
        string name = pendingLoad;
        pendingLoad = null;
        Unload();
        var scene = new Scene(name, engine);
        Active = scene;
        builders[name](scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void Unload()
    {
        if (Active is null)
        {
            return;
        }
        engine.Lifecycle.DestroyAll(Active);
        Active.IsLoaded = false;
        engine.OnSceneUnloaded(Active);
        Active = null;
    }
}
