namespace Skyreach.Platform.Core;

/// <summary>Loads scenes by build index or name; a load replaces every scene at the start of the next frame.</summary>
public static class SceneManager
{
    private static EngineLoop E => EngineLoop.Require();

    public static Scene GetActiveScene() => E.Scenes.Active;

    public static int sceneCountInBuildSettings => E.Build.Scenes.Count;

    public static void LoadScene(int buildIndex) => E.Scenes.Load(E.Scenes.Entry(buildIndex));

    public static void LoadScene(string name) => E.Scenes.Load(E.Scenes.Entry(name));

    public static AsyncOperation LoadSceneAsync(int buildIndex) => E.Scenes.LoadAsync(E.Scenes.Entry(buildIndex));

    public static AsyncOperation LoadSceneAsync(string name) => E.Scenes.LoadAsync(E.Scenes.Entry(name));

    /// <summary>Raised after a scene was built.</summary>
    public static event Action<Scene>? sceneLoaded
    {
        add => E.Scenes.Loaded += value;
        remove => E.Scenes.Loaded -= value;
    }
}
