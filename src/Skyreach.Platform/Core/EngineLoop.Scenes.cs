namespace Skyreach.Platform.Core;

public sealed partial class EngineLoop
{
    internal Scene ActiveSceneForNewObjects => Scenes.Building ?? Scenes.Active;

    /// <summary>The holding scene of templates: never loaded, so nothing in it runs or is found.</summary>
    public Scene TemplateScene => Scenes.Templates;

    /// <summary>Creates an inactive object outside every scene, to be copied with Instantiate.</summary>
    public GameObject CreateTemplate(string name)
    {
        var go = new GameObject(name, null, Scenes.Templates);
        go.SetActive(false);
        return go;
    }

    /// <summary>Loads a scene at once, outside the frame; hosts use it to open the first scene.</summary>
    public void LoadSceneNow(string indexOrName)
    {
        var entry = Build.Resolve(indexOrName) ??
            throw new ArgumentException($"No scene '{indexOrName}' in the build settings.");
        using var _ = Enter();
        Scenes.Load(entry);
        Scenes.ApplyPending();
    }

    internal void MoveToPersistentScene(GameObject root)
    {
        if (root.transform.parent is not null || root.sceneValue == Scenes.Persistent) return;
        root.sceneValue.RemoveRoot(root);
        SetSceneRecursive(root, Scenes.Persistent);
        Scenes.Persistent.AddRoot(root);
    }

    internal void MoveToRootOf(GameObject go, Scene scene)
    {
        // A template taken out of its parent stays a template; anything else becomes a root of the active scene.
        var target = scene.kind == SceneKind.Templates ? scene : scene.isLoaded ? scene : ActiveSceneForNewObjects;
        SetSceneRecursive(go, target);
        target.AddRoot(go);
    }

    internal void MoveSubtreeToScene(GameObject go, Scene scene)
    {
        if (go.sceneValue != scene) SetSceneRecursive(go, scene);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.sceneValue = scene;
        foreach (var c in go.transform.children) SetSceneRecursive(c.gameObject, scene);
    }
}
