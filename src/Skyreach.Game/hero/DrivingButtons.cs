using Skyreach.Platform.Core;

namespace Skyreach.Hero;

/// <summary>
/// The last values of the on-screen driving controls, one set per engine so that engines side by side (tests) never
/// share a held button. A scene load lets go of them all.
/// </summary>
internal sealed class DrivingButtons : ISceneReset
{
    public float accelFwd, accelBack, steerAmount;
    public bool shift, brake, driving, jump;

    public static DrivingButtons Current => EngineLoop.Require().Service<DrivingButtons>();

    public void OnSceneReplaced()
    {
        accelFwd = accelBack = steerAmount = 0f;
        shift = brake = driving = jump = false;
    }
}
