namespace Overtake.Platform.Core;

/// <summary>The build list and scene switching.</summary>
public static class SceneLoader
{
    private static readonly SortedDictionary<int, SceneDefinition> BuildList = new();

    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    public static int SceneCountInBuildSettings => BuildList.Count;

    public static IEnumerable<SceneDefinition> Definitions => BuildList.Values;

    public static Scene? ActiveScene => Engine.State.ActiveScene;

    public static IReadOnlyList<Scene> LoadedScenes => Engine.State.Loaded;

    public static int LoadedSceneCount => Engine.State.Loaded.Count;

    /// <summary>Registers (or replaces) a scene of the build list.</summary>
    public static void Register(int buildIndex, string name, Func<Scene, IEnumerable<float>> builder) =>
        BuildList[buildIndex] = new SceneDefinition(buildIndex, name, builder);

    /// <summary>Registers a scene whose builder does all its work in one go.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> builder) =>
        Register(buildIndex, name, s => Once(builder, s));

    public static void Unregister(int buildIndex) => BuildList.Remove(buildIndex);

    public static SceneDefinition? Find(string name) => BuildList.Values.FirstOrDefault(d => d.Name == name);

    public static SceneDefinition? Find(int buildIndex) => BuildList.TryGetValue(buildIndex, out SceneDefinition? d) ? d : null;

    public static int GetBuildIndex(string name) => Find(name)?.BuildIndex ?? -1;

    public static Scene? GetSceneByName(string name) => Engine.State.Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Switches scene at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.State.RequestLoad(Require(Find(name), name));

    public static void LoadScene(int buildIndex) => Engine.State.RequestLoad(Require(Find(buildIndex), buildIndex.ToString()));

    public static SceneLoadOperation LoadSceneAsync(string name) => Engine.State.RequestLoadAsync(Require(Find(name), name));

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) =>
        Engine.State.RequestLoadAsync(Require(Find(buildIndex), buildIndex.ToString()));

    /// <summary>Builds and activates a scene at once; for hosts opening the first scene and for tests.</summary>
    public static Scene LoadSceneNow(string name) => Engine.State.LoadNow(Require(Find(name), name));

    public static Scene LoadSceneNow(int buildIndex) => Engine.State.LoadNow(Require(Find(buildIndex), buildIndex.ToString()));

    /// <summary>True while a scene switch or background load is pending.</summary>
    public static bool IsLoading => Engine.State.IsLoading;

    internal static void RaiseLoaded(Scene s) => SceneLoaded?.Invoke(s);

    internal static void RaiseUnloaded(Scene s) => SceneUnloaded?.Invoke(s);

    private static SceneDefinition Require(SceneDefinition? def, string what) =>
        def ?? throw new ArgumentException($"Scene '{what}' couldn't be loaded because it is not in the build list");

    private static IEnumerable<float> Once(Action<Scene> builder, Scene s)
    {
        builder(s);
        yield return 1f;
    }
}
