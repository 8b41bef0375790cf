using System.Collections;
using Skyreach.Platform.Core;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;

namespace Skyreach.Frame;

/// <summary>The first screen: the privacy agreement, then the main menu.</summary>
public sealed class Splash : Behaviour
{
    public GameObject? Alert;
    public GameObject? policy;

    /// <summary>The line at the foot of the screen: what the splash is waiting for.</summary>
    public Text? status;

    public const string AgreeStatus = "Agree to the note above to start.";
    public const string LoadingStatus = "Opening the main menu…";

    private AsyncOperation? operation;
    private bool loading;

    public override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (Prefs.GetInt(SavedKeys.Privacy) != 1)
        {
            policy?.SetActive(true);
            SetStatus(AgreeStatus);
            return;
        }
        policy?.SetActive(false);
        StartCoroutine(LoadingScene("MainMenu"));
    }

    public void agree_click()
    {
        Prefs.SetInt(SavedKeys.Privacy, 1);
        StartCoroutine(LoadingScene("MainMenu"));
    }

    public void Quit() => Application.Quit();

    public IEnumerator LoadingScene(string sceneName)
    {
        // A second press while the menu loads would only start the same load again.
        if (loading) yield break;
        loading = true;
        Alert?.SetActive(false);
        SetStatus(LoadingStatus);
        yield return new WaitForSeconds(2f);
        operation = SceneManager.LoadSceneAsync(sceneName);
        while (!operation.isDone) yield return null;
    }

    private void SetStatus(string text)
    {
        if (status.IsAlive()) status.text = text;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Application.Quit();
    }
}
