using System.Collections;
using System.Globalization;
using Skyreach.Frame;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;
using Skyreach.Platform.Storage;
using Skyreach.Platform.UI;

namespace Skyreach.Hud;

/// <summary>
/// The play scene's heads-up display and the registry where other systems find its widgets: bars, stars, coin and
/// weapon labels, the centre text and the on-screen control groups.
/// </summary>
public sealed class GameplayUIHandler : Behaviour
{
    public GameObject? playerControls;
    public TouchField? playerTouchField;
    public Joystick? playerJoystick;
    public GameObject? jumpButton;
    public GameObject? playerSprintButton;
    public GameObject? playerLaserAttackButton;
    public GameObject? playerAttackButton;
    public GameObject? playerGrapplingButton;
    public GameObject? weaponSwitchButton;
    public Text? weaponNameText;
    public GameObject? carControls;
    public GameObject? heliControls;
    public Joystick? moveXZJoystick;
    public Joystick? moveYJoystick;
    public Joystick? rotateYJoystick;
    public GameObject? carEnterButton;
    public GameObject? bikeEnterButton;
    public GameObject? heliEnterButton;
    public GameObject? exitButton;
    /// <summary>The HUD's root: hiding it hides every widget at once.</summary>
    public GameObject? HudObject;
    public List<GameObject> wantedLevelStars = new();
    public Slider? playerHealthBar;
    public Image? playerHealthBarImg;
    public Slider? playerEnergyBar;
    public Image? playerEnergyBarImg;
    // The bars' colours are scene data.
    public Color colorHigh;
    public Color colorLow;
    public Text? missionCompleteText;
    public Text? coinsText;
    public PrefsManager? prefsManager;
    /// <summary>The crosshair at the centre of the view.</summary>
    public Crosshair? crosshair;

    public const string MissionPassedText = "Mission Passed!";
    public const string WastedText = "Wasted!";

    // The coin label is written every frame, from digits written out only when the balance changes.
    private int shownCoins = int.MinValue;
    private readonly char[] coinDigits = new char[11];
    private int coinDigitCount;

    /// <summary>The scene's HUD; looked up again once the cached one is gone with its scene.</summary>
    public static GameplayUIHandler? Instance => SceneLookup.Current.Find<GameplayUIHandler>();

    public override void Start()
    {
        prefsManager = PrefsManager.Instance;
        UpdateWantedLevelStars(0);
    }

    public override void Update()
    {
        if (coinsText is null) return;
        var coins = prefsManager.IsAlive()
            ? prefsManager.GetPrefs(prefsManager.coinPrefName)
            : Prefs.GetInt(SavedKeys.Coins);
        if (coins != shownCoins)
        {
            shownCoins = coins;
            coins.TryFormat(coinDigits, out coinDigitCount, default, CultureInfo.InvariantCulture);
        }
        coinsText.SetText(coinDigits.AsSpan(0, coinDigitCount));
    }

    /// <summary>Shows the first currentLevel stars and hides the rest.</summary>
    public void UpdateWantedLevelStars(int currentLevel)
    {
        for (var i = 0; i < wantedLevelStars.Count; i++)
        {
            var star = wantedLevelStars[i];
            if (star.IsAlive()) star.SetActive(i < currentLevel);
        }
    }

    /// <summary>The fraction of health left, 0 to 1.</summary>
    public void UpdateHealthBar(float value) => UpdateBar(playerHealthBar, playerHealthBarImg, value);

    /// <summary>The fraction of energy left, 0 to 1.</summary>
    public void UpdateEnergyBar(float value) => UpdateBar(playerEnergyBar, playerEnergyBarImg, value);

    private void UpdateBar(Slider? bar, Image? fill, float value)
    {
        if (bar is not null) bar.value = value;
        if (fill is not null) fill.color = BarColor(value);
    }

    /// <summary>The bar colour for a fraction: colorLow at 0 to colorHigh at 1, each channel blended alone.</summary>
    public Color BarColor(float value)
    {
        var t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return new Color(
            colorLow.r + (colorHigh.r - colorLow.r) * t,
            colorLow.g + (colorHigh.g - colorLow.g) * t,
            colorLow.b + (colorHigh.b - colorLow.b) * t,
            colorLow.a + (colorHigh.a - colorLow.a) * t);
    }

    public void TriggerMissionCompleteText(bool enable) => StartCoroutine(CentreText(enable, MissionPassedText));

    public void TriggerWastedText(bool enable) => StartCoroutine(CentreText(enable, WastedText));

    /// <summary>Fades the centre text in, or shows it for five seconds and fades it out; steps are per frame, not per second.</summary>
    private IEnumerator CentreText(bool enable, string text)
    {
        var label = missionCompleteText;
        if (label is null) yield break;
        label.text = text;
        label.gameObject.SetActive(true);
        var color = label.color;
        if (enable)
        {
            color.a = 0f;
            label.color = color;
            while (color.a < 1f)
            {
                color.a += (1f - color.a) * 0.05f;
                label.color = color;
                // Close enough: the last applied alpha stays just above 0.9.
                if (color.a > 0.9f) color.a = 1f;
                yield return null;
            }
        }
        else
        {
            // Shown at full strength from the start: a text faded out before left the label near transparent.
            color.a = 1f;
            label.color = color;
            yield return new WaitForSeconds(5f);
            color.a = 1f;
            label.color = color;
            while (color.a > 0f)
            {
                color.a *= 1f - 0.05f;
                label.color = color;
                if (color.a < 0.1f)
                {
                    color.a = 0f;
                    label.gameObject.SetActive(false);
                }
                yield return null;
            }
        }
    }

    /// <summary>A blow, beam or shot of the hero's landed on a person or car: the crosshair marks it.</summary>
    public void MarkHit()
    {
        if (crosshair.IsAlive()) crosshair!.MarkHit();
    }

    /// <summary>Shows the whole HUD at once.</summary>
    public void on_canvas() => SetGroupAlpha(1f);

    /// <summary>Hides the whole HUD at once.</summary>
    public void off_canvas() => SetGroupAlpha(0f);

    private void SetGroupAlpha(float alpha)
    {
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }
}
