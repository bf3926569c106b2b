namespace BeatRider.Engine;

/// <summary>The build's ordered list of scenes: a name and a builder for each.</summary>
public sealed class SceneList
{
    readonly List<(string Name, Action<Runtime> Build)> scenes = new();

    public int Count => scenes.Count;

    public SceneList Add(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is listed twice", nameof(name));
        scenes.Add((name, build));
        return this;
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public string NameAt(int index) => scenes[index].Name;

    internal Action<Runtime> BuilderAt(int index) => scenes[index].Build;

    /// <summary>Builds the screen shown in place of a scene whose build failed; null leaves the scene empty.</summary>
    public Action<Runtime, SceneBuildFailure>? FailureScreen { get; set; }
}

/// <summary>
/// Loads scenes in place of the current one. A load asked for during a frame happens at the
/// end of that frame; objects kept across loads stay.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    Action? pendingLoad;

    internal SceneManager(Runtime runtime, SceneList list)
    {
        this.runtime = runtime;
        List = list;
    }

    public SceneList List { get; }

    /// <summary>Index of the loaded scene in the list; -1 for a scene built directly.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName { get; private set; } = "";

    public bool IsLoadPending => pendingLoad is not null;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Why the last scene asked for could not be built; null when it was.</summary>
    public SceneBuildFailure? BuildFailure { get; private set; }

    public void Load(int index)
    {
        if (index < 0 || index >= List.Count)
        {
            runtime.Log.Error($"scene {index} is not in the scene list ({List.Count} scenes)");
            return;
        }
        pendingLoad = () => LoadNow(index);
    }

    public void Load(string name)
    {
        int index = List.IndexOf(name);
        if (index < 0)
        {
            runtime.Log.Error($"scene '{name}' is not in the scene list");
            return;
        }
        Load(index);
    }

    /// <summary>Replaces the scene at once (hosts use this for the first scene).</summary>
    public void LoadNow(int index) => Replace(index, List.NameAt(index), List.BuilderAt(index));

    public void LoadNow(string name)
    {
        int index = List.IndexOf(name);
        if (index < 0) throw new ArgumentException($"scene '{name}' is not in the scene list", nameof(name));
        LoadNow(index);
    }

    /// <summary>Builds a scene that is not in the list (tests, tools).</summary>
    public void LoadNow(string name, Action<Runtime> build) => Replace(-1, name, build);

    internal void ApplyPendingLoad()
    {
        var load = pendingLoad;
        pendingLoad = null;
        load?.Invoke();
    }

    void Replace(int index, string name, Action<Runtime> build)
    {
        runtime.ClearScene();
        ActiveIndex = index;
        ActiveName = name;
        BuildFailure = null;
        Exception? failure = null;
        using (runtime.DeferCreation())
        {
            try { build(runtime); }
            catch (Exception e)
            {
                // A half-built scene never runs: its objects leave before any creation hook has run.
                failure = e;
                runtime.ClearScene();
            }
        }
        if (failure is not null)
        {
            ShowFailure(index, name, failure);
            return;
        }
        SceneLoaded?.Invoke(name);
    }

    void ShowFailure(int index, string name, Exception e)
    {
        var failure = SceneBuildFailure.From(index, name, e);
        BuildFailure = failure;
        if (failure.IsContentFault) runtime.Log.Error($"scene '{LogText.Escape(name)}' could not be built: {LogText.Escape(failure.Message)}");
        else runtime.Log.Exception($"scene '{LogText.Escape(name)}' could not be built", e);
        if (List.FailureScreen is not { } screen) return;
        using (runtime.DeferCreation())
        {
            try { screen(runtime, failure); }
            catch (Exception screenFault)
            {
                runtime.Log.Exception("the error screen could not be built", screenFault);
                runtime.ClearScene();
            }
        }
    }
}
