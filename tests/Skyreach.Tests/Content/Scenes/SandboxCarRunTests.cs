/*
 * Runs the sandbox's two staged car strikes side by side and checks that the person hit at 12 m/s
 * dies and goes limp while the one hit at 9 m/s survives.
 */
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Content;
using Skyreach.Content.Scenes;
using Skyreach.Content.Scenes.Sandbox;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Content.Scenes;

public class SandboxCarRunTests
{
    [Fact]
    public void In_the_sandbox_a_car_at_12_metres_a_second_leaves_a_ragdoll_and_one_at_9_only_shoves()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 4, frameTime: 1f / 60f);
        host.LoadScene("Sandbox");
        // The target names below carry these speeds, so a change to them has to be made here too.
        Assert.Equal([12f, 9f], SandboxScene.CarRunSpeeds);
        var fast = GameObject.Find("CarTarget_12")!;
        var slow = GameObject.Find("CarTarget_9")!;
        var runs = Object.FindObjectsOfType<CarRun>();

        // Both cars must strike within 300 steps, 5 s at 60 a second.
        Assert.True(host.Until(() => runs.All(r => r.struck), 60 * 5), "a car never reached its person");
        host.Step(5);

        Assert.False(fast.GetComponent<NPCHealthManager>()!.isAlive);
        Assert.False(fast.GetComponent<AICharacterControl>().IsAlive());
        // Bones that are no longer kinematic are moved by physics, which is what makes the body a
        // ragdoll.
        Assert.All(fast.GetComponent<NPCHealthManager>()!.root!.GetComponentsInChildren<Rigidbody>(true), b => Assert.False(b.isKinematic));
        Assert.True(slow.GetComponent<NPCHealthManager>()!.isAlive);
        Assert.True(slow.GetComponent<AICharacterControl>().IsAlive());
    }
}
