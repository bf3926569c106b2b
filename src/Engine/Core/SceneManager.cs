namespace BeatRider.Engine;

/// <summary>
/// The build's ordered list of scenes: a name and a builder for each, and for a scene whose
/// build would hold up a frame, a preparation that runs on a worker thread beforehand.
/// </summary>
public sealed class SceneList
{
    readonly List<(string Name, Action<Runtime> Build, Action<Runtime>? Prepare)> scenes = new();

    public int Count => scenes.Count;

    /// <summary>
    /// A scene; <paramref name="prepare"/>, if given, runs on a worker thread before the build
    /// (reading and rendering what the build then finds ready). It must touch no scene object:
    /// the scene before goes on running meanwhile.
    /// </summary>
    public SceneList Add(string name, Action<Runtime> build, Action<Runtime>? prepare = null)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is listed twice", nameof(name));
        scenes.Add((name, build, prepare));
        return this;
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public string NameAt(int index) => scenes[index].Name;

    internal Action<Runtime> BuilderAt(int index) => scenes[index].Build;

    internal Action<Runtime>? PreparationAt(int index) => scenes[index].Prepare;

    /// <summary>Builds the screen shown in place of a scene whose build failed; null leaves the scene empty.</summary>
    public Action<Runtime, SceneBuildFailure>? FailureScreen { get; set; }
}

/// <summary>
/// Loads scenes in place of the current one. A load asked for during a frame happens at the
/// end of that frame, or, for a scene with a preparation, at the end of the frame in which that
/// is done; objects kept across loads stay.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    Action? pendingLoad;
    Task? preparing;
    int preparingIndex = -1;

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

    /// <summary>
    /// Whether frames go on while a scene asked for is still being prepared (a window: its
    /// loading screen keeps drawing). Otherwise the load waits for the preparation at the end of
    /// the frame that asked, so a headless or fixed-step run goes the same every time.
    /// </summary>
    public bool FramesWhilePreparing { get; set; }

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
        Prepare(index);
        pendingLoad = () => LoadNow(index);
    }

    /// <summary>
    /// Starts the scene's preparation on a worker thread, if it has one and it is not already
    /// under way (a loader calls this as its transition starts, so the two overlap).
    /// </summary>
    public void Prepare(int index)
    {
        if (index < 0 || index >= List.Count || index == preparingIndex || List.PreparationAt(index) is not { } prepare) return;
        preparingIndex = index;
        preparing = Task.Run(() => prepare(runtime));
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
        if (pendingLoad is null) return;
        if (preparing is { } task)
        {
            if (!task.IsCompleted && FramesWhilePreparing) return;
            try { task.GetAwaiter().GetResult(); }
            catch (Exception e) { runtime.Log.Exception($"preparing scene {preparingIndex} failed; building it anyway", e); }
            preparing = null;
            preparingIndex = -1;
        }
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
