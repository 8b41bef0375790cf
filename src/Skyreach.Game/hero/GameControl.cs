using Skyreach.Platform.Core;

namespace Skyreach.Hero;

/// <summary>The play scene's holder of the input mode, reached through <see cref="manager"/>.</summary>
public sealed class GameControl : Behaviour
{
    public ControlMode controlMode = ControlMode.simple;

    /// <summary>The scene's GameControl: the one last created, or the first live one once that is gone.</summary>
    public static GameControl? manager => SceneLookup.Current.Find<GameControl>();

    public override void Awake() => SceneLookup.Current.Set(this);
}
