using System.Collections;
using System.Numerics;
using System.Text.Json;
using Skyreach.Frame;
using Skyreach.Hud;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// Counts deaths into wanted stars, shows them on the HUD, drops a star after a quiet cool-down, and while the hero
/// is wanted keeps the level's officers on foot and patrol cars coming.
/// </summary>
public sealed class WantedLevelManager : Behaviour, IDumpState
{
    public const string PlayerTag = "Player";

    /// <summary>Seconds the generator rests between two looks at the police in the scene.</summary>
    public const float GeneratorRest = 10f;

    /// <summary>Metres behind the hero, along the view, where an officer on foot turns up.</summary>
    public const float OfficerBehind = 20f;

    /// <summary>Metres over the ground that an officer is let fall from where no pavement is near.</summary>
    public const float OfficerDrop = 5f;

    /// <summary>How far from the point behind the hero the pavement is looked for, metres.</summary>
    public const float OfficerPavementReach = 15f;

    /// <summary>The mission whose second objective the high-wanted hooks touch.</summary>
    public const int HookMission = 4;

    public const int HookLevel = 4;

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

    /// <summary>
    /// Mission 4's second objective, as the missions wire it: its object switched off and on again, and its completion.
    /// </summary>
    public HookList secondObjectiveRestart = new();
    public HookList secondObjectiveCompleted = new();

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

    private Coroutine? generator;
    private ObjectPool? pool;
    private WaitForSeconds? unitWait;
    private float unitWaitSeconds = float.NaN;
    private readonly WaitForSeconds rest = new(GeneratorRest);

    /// <summary>The last officer or patrol car the generator made.</summary>
    internal GameObject? LastCreated { get; private set; }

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
            RestartGenerator();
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

    /// <summary>
    /// The police generator: tops the officers and then the patrol cars up to the level's numbers, one unit every
    /// <see cref="copGenerationWaitTime"/>, rests <see cref="GeneratorRest"/> seconds and looks again, for as long as
    /// the scene lasts. It makes nothing while the hero is not wanted.
    /// </summary>
    public IEnumerator Generate()
    {
        while (true)
        {
            // The caps are looked at as a batch starts; inside it only the level's numbers hold it back.
            if (currentNumberOfCopNpcsInScene < maxCopNpcsInScene && currentWantedLevel > 0)
                while (currentWantedLevel > 0 && currentNumberOfCopNpcsInScene < LevelData().numberOfCopNpcs)
                {
                    GenerateNPC();
                    yield return UnitWait();
                }
            if (currentNumberOfCopVehiclesInScene < maxCopVehiclesInScene && currentWantedLevel > 0)
                while (currentWantedLevel > 0 && currentNumberOfCopVehiclesInScene < LevelData().numberOfCopVehicles)
                {
                    GenerateVehicle();
                    yield return UnitWait();
                }
            yield return rest;
        }
    }

    /// <summary>One patrol car, which finds its own way in from the road network, with its officer at the wheel.</summary>
    public void GenerateVehicle()
    {
        var template = Pick(copVehicles);
        if (template is null) return;
        LastCreated = Pool().Spawn(template, template.transform.position, template.transform.rotation);
        currentNumberOfCopVehiclesInScene++;
        currentNumberOfCopNpcsInScene++;
    }

    /// <summary>One officer on foot, out of sight behind the hero, already hostile.</summary>
    public void GenerateNPC()
    {
        var template = Pick(copNpc);
        if (template is null) return;
        LastCreated = Pool().Spawn(template, OfficerPlace(), Quaternion.Identity);
        if (LastCreated.GetComponent<AIBehaviour>() is { } mind) mind.agentCurrentState = AgentState.Insane;
        if (LastCreated.GetComponent<DriveVehicle>() is { } driving) driving.enabled = false;
        currentNumberOfCopNpcsInScene++;
    }

    /// <summary>
    /// In mission 4, once the hero is wanted at four stars or more: restarts the mission's second objective, freezes the
    /// game and marks the cool-down that <see cref="check_cool_down"/> reads. Called from the scene's hooks.
    /// </summary>
    public void check_level_4()
    {
        if (currentWantedLevel < HookLevel || current_level_index != HookMission) return;
        secondObjectiveRestart.Invoke();
        Time.timeScale = 0f;
        is_cool_down = true;
    }

    /// <summary>In mission 4, after <see cref="check_level_4"/>: completes the mission's second objective.</summary>
    public void check_cool_down()
    {
        if (!is_cool_down || current_level_index != HookMission) return;
        secondObjectiveCompleted.Invoke();
    }

    /// <summary>
    /// 20 m back from the hero along the view, on the nearest pavement there; where none is near, the point itself,
    /// 5 m up, for the officer to drop from.
    /// </summary>
    private Vector3 OfficerPlace()
    {
        if (!playerTransform.IsAlive()) playerTransform = GameObject.FindWithTag(PlayerTag)?.transform;
        if (!cameraTransform.IsAlive()) cameraTransform = Camera.main?.transform;
        var hero = playerTransform is not null ? playerTransform.position : Vector3.Zero;
        var view = cameraTransform is not null ? cameraTransform.forward : Vector3.UnitZ;
        // Along the ground: a camera looking down would put the point in the air, one looking up underground.
        view.Y = 0f;
        view = view.LengthSquared() > 1e-6f ? Vector3.Normalize(view) : Vector3.UnitZ;
        var behind = hero - OfficerBehind * view;
        if (NavMesh.SamplePosition(behind, out var hit, OfficerPavementReach, 1)) return hit.position;
        return behind + new Vector3(0f, OfficerDrop, 0f);
    }

    private WantedLevelData LevelData() => wantedLevelData[Math.Min(currentWantedLevel, wantedLevelData.Count) - 1];

    private WaitForSeconds UnitWait()
    {
        // Made again only when the scene retunes the wait.
        if (unitWait is null || unitWaitSeconds != copGenerationWaitTime)
            unitWait = new WaitForSeconds(unitWaitSeconds = copGenerationWaitTime);
        return unitWait;
    }

    // Officers and patrol cars let go whole far off rest there for the next batch.
    private ObjectPool Pool() => pool ??= ObjectPool.Current;

    private static GameObject? Pick(List<GameObject> templates)
    {
        if (templates.Count == 0) return null;
        var t = templates[Rng.Range(0, templates.Count)];
        return t.IsAlive() ? t : null;
    }

    /// <summary>One generator for the scene: a rise starts it afresh, so the new level's police come at once.</summary>
    private void RestartGenerator()
    {
        if (generator is not null) StopCoroutine(generator);
        generator = StartCoroutine(Generate());
    }

    private void ShowStars()
    {
        if (!ui.IsAlive()) ui = GameplayUIHandler.Instance;
        if (ui.IsAlive()) ui.UpdateWantedLevelStars(currentWantedLevel);
    }

    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartObject("wanted");
        writer.WriteNumber("stars", currentWantedLevel);
        writer.WriteNumber("kills", currentKillCount);
        writer.WriteNumber("quietSeconds", Math.Round(counter, 3));
        writer.WriteNumber("coolDown", Math.Round(coolDownTimer, 3));
        writer.WriteNumber("officers", currentNumberOfCopNpcsInScene);
        writer.WriteNumber("patrolCars", currentNumberOfCopVehiclesInScene);
        writer.WriteEndObject();
    }
}
