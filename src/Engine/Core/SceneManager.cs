using System.Collections;

namespace BeatRider.Engine;

/// <summary>
/// The build's ordered list of scenes: a name and a builder for each, and for a scene whose
/// build would hold up a frame, a preparation that runs on a worker thread beforehand.
/// </summary>
public sealed class SceneList
{
    readonly List<(string Name, Func<Runtime, IEnumerable> Build, Action<Runtime>? Prepare)> scenes = new();

    public int Count => scenes.Count;

    /// <summary>
    /// A scene; <paramref name="prepare"/>, if given, runs on a worker thread before the build
    /// (reading and rendering what the build then finds ready). It must touch no scene object:
    /// the scene before goes on running meanwhile.
    /// </summary>
    public SceneList Add(string name, Action<Runtime> build, Action<Runtime>? prepare = null) =>
        AddInSteps(name, rt =>
        {
            build(rt);
            return Array.Empty<object>();
        }, prepare);

    /// <summary>
    /// A scene built in steps, each a part of the build that yields when done. Where frames go on
    /// while a scene loads (<see cref="SceneManager.FramesWhilePreparing"/>) each step has a frame
    /// of its own, the screen left empty between them (behind a loader's closed transition); the
    /// new scene's objects come alive together after the last. Elsewhere the steps run at once.
    /// </summary>
    public SceneList AddInSteps(string name, Func<Runtime, IEnumerable> steps, Action<Runtime>? prepare = null)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is listed twice", nameof(name));
        scenes.Add((name, steps, prepare));
        return this;
    }

    public int IndexOf(string name) => scenes.FindIndex(s => s.Name == name);

    public string NameAt(int index) => scenes[index].Name;

    internal Func<Runtime, IEnumerable> BuilderAt(int index) => scenes[index].Build;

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
    StagedBuild? building;

    /// <summary>A build under way in steps: its creation hooks wait until its last step.</summary>
    sealed record StagedBuild(int Index, string Name, IEnumerator Steps, IDisposable Creation);

    internal SceneManager(Runtime runtime, SceneList list)
    {
        this.runtime = runtime;
        List = list;
    }

    public SceneList List { get; }

    /// <summary>Index of the loaded scene in the list; -1 for a scene built directly.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName { get; private set; } = "";

    public bool IsLoadPending => pendingLoad is not null || building is not null;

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
        pendingLoad = () => Replace(index, List.NameAt(index), List.BuilderAt(index), inSteps: FramesWhilePreparing);
    }

    /// <summary>
    /// Starts the scene's preparation on a worker thread, if it has one and it is not already
    /// under way (a loader calls this as its transition starts, so the two overlap).
    /// </summary>
    public void Prepare(int index)
    {
        if (index < 0 || index >= List.Count || index == preparingIndex || List.PreparationAt(index) is not { } prepare) return;
        preparingIndex = index;
        // A thread of its own: a song's decode can take seconds, and a frame thread that waits
        // for it (headless) never runs it inline, so the work is always off the frame thread.
        preparing = Task.Factory.StartNew(() => prepare(runtime), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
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
    public void LoadNow(int index) => Replace(index, List.NameAt(index), List.BuilderAt(index), inSteps: false);

    public void LoadNow(string name)
    {
        int index = List.IndexOf(name);
        if (index < 0) throw new ArgumentException($"scene '{name}' is not in the scene list", nameof(name));
        LoadNow(index);
    }

    /// <summary>Builds a scene that is not in the list (tests, tools).</summary>
    public void LoadNow(string name, Action<Runtime> build) => Replace(-1, name, rt =>
    {
        build(rt);
        return Array.Empty<object>();
    }, inSteps: false);

    internal void ApplyPendingLoad()
    {
        // A build in steps goes on first; a load asked for meanwhile follows it.
        if (building is not null)
        {
            Continue(all: !FramesWhilePreparing);
            return;
        }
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

    void Replace(int index, string name, Func<Runtime, IEnumerable> build, bool inSteps)
    {
        if (building is { } abandoned)
        {
            // A load at once in the middle of a build in steps: what was built never comes alive.
            building = null;
            runtime.ClearScene();
            abandoned.Creation.Dispose();
        }
        runtime.ClearScene();
        ActiveIndex = index;
        ActiveName = name;
        BuildFailure = null;
        var creation = runtime.DeferCreation();
        try { building = new StagedBuild(index, name, build(runtime).GetEnumerator(), creation); }
        catch (Exception e)
        {
            Fail(index, name, creation, e);
            return;
        }
        Continue(all: !inSteps);
    }

    /// <summary>Runs the build's next step, or all that are left; after the last its objects come alive.</summary>
    void Continue(bool all)
    {
        var b = building!;
        try
        {
            while (b.Steps.MoveNext())
                if (!all) return;
        }
        catch (Exception e)
        {
            building = null;
            Fail(b.Index, b.Name, b.Creation, e);
            return;
        }
        building = null;
        (b.Steps as IDisposable)?.Dispose();
        b.Creation.Dispose();
        SceneLoaded?.Invoke(b.Name);
    }

    void Fail(int index, string name, IDisposable creation, Exception e)
    {
        // A half-built scene never runs: its objects leave before any creation hook has run.
        runtime.ClearScene();
        creation.Dispose();
        ShowFailure(index, name, e);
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
