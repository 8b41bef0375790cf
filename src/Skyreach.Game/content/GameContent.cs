using Skyreach.Content.Scenes;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;
using Physics = Skyreach.Platform.Physics.Physics;

namespace Skyreach.Content;

/// <summary>The game's scenes and the per-engine set-up every host applies.</summary>
public static class GameContent
{
    public const int SplashIndex = 0;
    public const int MainMenuIndex = 1;
    public const int CityIndex = 3;

    /// <summary>
    /// Every virtual button and axis the game reads or its on-screen controls set, beyond the platform's own:
    /// what a script may press and set.
    /// </summary>
    public static InputNames InputNames { get; } = InputNames.Platform.With(
        buttons: [],
        axes: ["HorizontalJoystick", "VerticalJoystick", "Camera X", "Camera Y"]);

    public static BuildSettings CreateBuildSettings()
    {
        var build = new BuildSettings();
        build.Add(SplashIndex, "Splash", SplashScene.Build);
        build.Add(MainMenuIndex, "MainMenu", MainMenuScene.Build);
        build.Add(CityIndex, "City", CityScene.Build);
        // A bench of the engine's services for developers; nothing in the game leads to it.
        build.Add(9, "Sandbox", SandboxScene.Build);
        return build;
    }

    /// <summary>Registers the game's services with a new engine (before the first scene loads).</summary>
    public static void Setup(EngineLoop engine)
    {
        using var _ = engine.Enter();
        // The fallen lie where they fell without tripping the hero or hiding the cash they dropped.
        Physics.IgnoreLayerCollision(Layers.Player, Layers.Ragdoll);
    }
}
