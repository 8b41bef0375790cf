using Skyreach.Platform.Core;

namespace Skyreach.Hero;

/// <summary>The play scene's holder of the input mode, reached through <see cref="manager"/>.</summary>
public sealed class GameControl : Behaviour
{
    private static GameControl? current;

    public ControlMode controlMode = ControlMode.simple;

    /// <summary>The scene's GameControl: the one last created, or the first live one once that is gone.</summary>
    public static GameControl? manager
    {
        get
        {
            // Read once: another engine on another thread may replace the cached one meanwhile.
            var m = current;
            if (!m.IsAlive()) current = m = FindObjectOfType<GameControl>();
            return m;
        }
    }

    public override void Awake() => current = this;
}
