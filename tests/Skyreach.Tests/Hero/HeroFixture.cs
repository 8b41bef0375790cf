using System.Numerics;
using Skyreach.Hero;
using Skyreach.Platform;

namespace Skyreach.Tests.Hero;

/// <summary>
/// The motor's stage: a static ground slab with its top at y = 0, a camera tagged "MainCamera" behind the origin
/// looking along its yaw, a GameControl and the hero from the template at the origin, started; the glide and the
/// crawl are off unless asked for.
/// </summary>
internal sealed class HeroFixture(float frameTime = 1f / 60f, float cameraYaw = 0f, bool camera = true,
    ControlMode mode = ControlMode.simple, bool hud = false, Vector3? heroAt = null, float heroYaw = 0f,
    bool ground = true, int seed = 5, bool movementAbilities = false)
    : HeroStage(new HeroStageOptions
    {
        FrameTime = frameTime,
        Seed = seed,
        Ground = ground,
        Camera = camera ? Behind(cameraYaw) : null,
        Control = mode,
        Hud = hud,
        HeroAt = heroAt ?? Vector3.Zero,
        HeroYaw = heroYaw,
        MovementAbilities = movementAbilities,
    })
{
    private static (Vector3, Quaternion) Behind(float yaw)
    {
        var turn = Rot.Euler(0f, yaw, 0f);
        return (Vector3.Transform(new Vector3(0f, 3f, -6f), turn), turn * Rot.Euler(15f, 0f, 0f));
    }
}
