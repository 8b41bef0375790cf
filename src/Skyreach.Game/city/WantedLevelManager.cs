using Skyreach.Frame;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;

namespace Skyreach.City;

/// <summary>Counts deaths into wanted stars, shows them on the HUD and drops a star after a quiet cool-down.</summary>
public sealed class WantedLevelManager : Behaviour
{
    public const string PlayerTag = "Player";

    public int current_level_index;
    public List<WantedLevelData> wantedLevelData = new();
    public int maxWantedLevel;
    public int maxCopVehiclesInScene;
    public int maxCopNpcsInScene;
    public float copGenerationWaitTime;
    public List<GameObject> copVehicles = new();
    public List<GameObject> copNpc = new();
    public int currentNumberOfCopVehiclesInScene;
    public int currentNumberOfCopNpcsInScene;

    /// <summary>Stars now; 0 is not wanted, and a negative value stops the cool-down altogether.</summary>
    public int currentWantedLevel;

    public bool is_cool_down;

    private int currentKillCount;
    private float coolDownTimer;
    private float counter;
    private Transform? playerTransform;
    private Transform? cameraTransform;
    private GameplayUIHandler? ui;

    /// <summary>The scene's manager, looked up again once the cached one is gone with its scene.</summary>
    public static WantedLevelManager? Instance => SceneLookup.Current.Find<WantedLevelManager>();

    internal int CurrentKillCount => currentKillCount;
    internal float CoolDownTimer => coolDownTimer;
    internal float Counter => counter;
    internal Transform? PlayerTransform => playerTransform;

    public override void Start()
    {
        current_level_index = Prefs.GetInt(SavedKeys.CurrentLevel);
        cameraTransform = Camera.main?.transform;
        ui = GameplayUIHandler.Instance;
    }

    /// <summary>Counts one death, whoever caused it; meeting the next level's quota adds a star.</summary>
    public void UpdateWantedLevel()
    {
        if (currentWantedLevel >= maxWantedLevel) return;
        var next = wantedLevelData[currentWantedLevel];
        if (currentKillCount < next.killsRequiredToGainThisLevel)
        {
            currentKillCount++;
            // Every death restarts the current level's wait.
            if (currentWantedLevel > 0) coolDownTimer = wantedLevelData[currentWantedLevel - 1].coolDownTime;
            counter = 0f;
        }
        if (currentKillCount >= next.killsRequiredToGainThisLevel)
        {
            currentWantedLevel++;
            ShowStars();
            currentKillCount = 0;
            // The police generator starts here once the patrol cars and officers exist.
            var reached = wantedLevelData[currentWantedLevel - 1];
            coolDownTimer = reached.coolDownTime;
            reached.OnLevelReached.Invoke();
        }
    }

    public override void Update()
    {
        if (!playerTransform.IsAlive()) playerTransform = GameObject.FindWithTag(PlayerTag)?.transform;
        if (currentWantedLevel < 0) return;
        if (counter < coolDownTimer) counter += Time.deltaTime;
        if (counter < coolDownTimer) return;
        counter = 0f;
        if (currentWantedLevel <= 0) return;
        // The wait before the next drop is the one of the level being left, again.
        var left = wantedLevelData[currentWantedLevel - 1];
        coolDownTimer = left.coolDownTime;
        currentWantedLevel--;
        ShowStars();
        left.OnLevelDropped.Invoke();
    }

    private void ShowStars()
    {
        if (!ui.IsAlive()) ui = GameplayUIHandler.Instance;
        if (ui.IsAlive()) ui.UpdateWantedLevelStars(currentWantedLevel);
    }
}
