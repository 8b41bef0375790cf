/*
 * Runs a scene's loading, pausing and sound from one component. Start resets the time scale and
 * applies the saved sound setting, then Update applies it again by enabling or disabling the audio
 * sources it finds. Pausing goes through forceStopAudio, which overrides the saved setting without
 * changing it. Restart waits, then hands over to the same Load routine that LoadScene starts.
 */
using System.Collections;
using Skyreach.Platform.Audio;
using Skyreach.Platform.Core;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;

namespace Skyreach.Frame;

/// <summary>
/// The per-scene manager: loads scenes behind the loading screen, pauses, restarts, quits, plays the click sound
/// and keeps the sound setting applied to every audio source.
/// </summary>
public sealed class GameManager : Behaviour
{
    public GameObject? loadingScreen;
    public Image? loadingBar;
    public GameObject? audioMuteBtn;
    public GameObject? audioUnmuteBtn;
    public AudioClip? buttonClickAudio;
    public bool forceStopAudio;

    private AudioSource? audioSource;
    private readonly List<AudioSource> sources = new();

    /// <summary>The scene's GameManager, looked up again once the cached one is gone with its scene.</summary>
    public static GameManager? Instance => SceneLookup.Current.Find<GameManager>();

    public override void Start()
    {
        loadingScreen?.SetActive(false);
        Time.timeScale = 1f;
        Application.targetFrameRate = 90;
        audioSource = gameObject.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.loop = false;
        // An absent key reads 0, which would mean muted, so the first run stores 1 for sound
        // before it marks itself done.
        if (Prefs.GetInt(SavedKeys.FirstRun) == 0)
        {
            SetupSoundSources(1);
            Prefs.SetInt(AudioKey, 1);
            Prefs.SetInt(SavedKeys.FirstRun, 1);
        }
        else SetupSoundSources(Prefs.GetInt(AudioKey));
    }

    public override void Update()
    {
        if (Prefs.GetInt(SavedKeys.FirstRun) == 0) return;
        // Every frame, so sources created since the last one follow the setting too.
        if (forceStopAudio) SoundSourceVolume(0);
        else SetupSoundSources(Prefs.GetInt(AudioKey));
    }

    /// <summary>
    /// Falls back to the fixed key when the scene has no PrefsManager.
    /// </summary>
    private static string AudioKey => PrefsManager.Instance?.audioString ?? SavedKeys.Audio;

    public void LoadScene(int buildIndex) => StartCoroutine(Load(buildIndex));

    public IEnumerator Load(int buildIndex)
    {
        loadingScreen?.SetActive(true);
        var operation = SceneManager.LoadSceneAsync(buildIndex);
        while (true)
        {
            if (operation.isDone)
            {
                loadingScreen?.SetActive(false);
                yield break;
            }
            // Progress of 0.9 already counts as full: 0.45 fills half the bar, and anything higher
            // is clamped to 1.
            if (loadingBar is not null) loadingBar.fillAmount = Math.Clamp(operation.progress / 0.9f, 0f, 1f);
            yield return null;
        }
    }

    public void Restart() => StartCoroutine(RestartLevel());

    public IEnumerator RestartLevel()
    {
        yield return new WaitForSeconds(5f);
        StartCoroutine(Load(SceneManager.GetActiveScene().buildIndex));
    }

    public void Pause(bool enable)
    {
        // The sources fall silent at the next Update, not here. Unpausing always sets the scale to
        // 1, so PauseMenu.Resume puts its remembered scale back after this call.
        forceStopAudio = enable;
        Time.timeScale = enable ? 0f : 1f;
    }

    public void TriggerAudio(bool enable)
    {
        var value = enable ? 1 : 0;
        if (PrefsManager.Instance is { } prefs) prefs.SetPrefs(prefs.audioString, value);
        else Prefs.SetInt(SavedKeys.Audio, value);
        SetupSoundSources(value);
    }

    /// <summary>
    /// Only 1 means on; any other value mutes and shows the unmute button.
    /// </summary>
    public void SetupSoundSources(int value)
    {
        audioMuteBtn?.SetActive(value == 1);
        audioUnmuteBtn?.SetActive(value != 1);
        SoundSourceVolume(value);
    }

    public void SoundSourceVolume(int value)
    {
        FindObjectsOfType(sources);
        var on = value == 1;
        foreach (var s in sources) s.enabled = on;
        // Emptied after use, so the reused list keeps no hold on sources between calls.
        sources.Clear();
    }

    public void PlayButtonAudio()
    {
        if (buttonClickAudio is null || !audioSource.IsAlive()) return;
        audioSource.PlayOneShot(buttonClickAudio);
    }

    public void Redirect(string url) => Application.OpenURL(url);

    public void Quit() => Application.Quit();
}
