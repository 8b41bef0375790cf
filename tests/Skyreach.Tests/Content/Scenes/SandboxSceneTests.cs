using System.Numerics;
using Skyreach.Content;
using Skyreach.Content.Scenes.Sandbox;
using Skyreach.Platform.Animation;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Content.Scenes;

public class SandboxSceneTests
{
    [Fact]
    public void The_services_bench_settles_tints_its_trigger_and_drops_its_ragdoll_as_one_body()
    {
        using var host = new HeadlessHost(GameContent.CreateBuildSettings(), seed: 4, frameTime: 1f / 60f);
        host.LoadScene("Sandbox");
        var capsule = GameObject.Find("UprightCapsule")!;
        var zone = GameObject.Find("TriggerZone")!.GetComponent<TriggerTint>()!;
        var person = GameObject.Find("RagdollPerson")!;
        var hips = person.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Hips)!;
        var head = person.GetComponent<Animator>()!.GetBoneTransform(HumanBodyBones.Head)!;
        var standingHips = hips.position.Y;

        // A second in, the kinematic shuttle is inside the trigger.
        host.StepSeconds(1f);
        Assert.True(zone.Inside > 0);

        host.StepSeconds(4f);
        // The frozen capsule stands upright on the slope and the stack has come to rest.
        Assert.True(Vector3.Dot(capsule.transform.up, Vector3.UnitY) > 0.999f);
        foreach (var box in GameObject.FindObjectsOfType<Rigidbody>().Where(b => b.name == "Box"))
            Assert.True(box.velocity.Length() < 0.2f, $"a box still moves at {box.velocity}");
        // The ragdoll fell, and its head stayed joined to its body.
        Assert.True(hips.position.Y < standingHips - 0.4f);
        Assert.InRange(Vector3.Distance(hips.position, head.position), 0.45f, 0.8f);
    }
}
