/*
 * Checks how many renderers characters put into the headless host's world. OneBody holds the
 * shared rule: a single skinned renderer on the character's own root, with the common material and
 * a far mesh, and plain mesh renderers only below the weapon holder. One test applies it to the
 * hero, the other to a crowd, where it also counts what the world holds.
 */
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Templates;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Characters;

/// <summary>A character is one skinned body for the host to draw; only what it holds adds renderers.</summary>
public class CharacterDrawCostTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 12, frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    private static void OneBody(GameObject character, CharacterLook look)
    {
        var body = Assert.Single(character.GetComponentsInChildren<SkinnedMeshRenderer>(true));
        Assert.Same(character, body.gameObject);
        Assert.Equal(look, character.GetComponent<HumanoidRig>()!.look);
        Assert.Same(CharacterMesh.Material, body.sharedMaterial);
        Assert.NotNull(body.farMesh);
        var holder = character.GetComponent<HumanoidRig>()!.WeaponHolder!;
        foreach (var r in character.GetComponentsInChildren<MeshRenderer>(true))
            Assert.True(r.transform.IsChildOf(holder), $"{r.name} is drawn on its own");
    }

    [Fact]
    public void The_hero_is_one_skinned_body_in_his_suit()
    {
        OneBody(HeroTemplate.Create(Vector3.Zero, 0f), CharacterLooks.Hero);
    }

    [Fact]
    public void Forty_people_add_forty_skinned_bodies_and_no_other_renderer()
    {
        var world = host.Engine.Rendering();
        // Taken before anyone is created, so the later comparison shows that people add no plain
        // renderer.
        var before = world.Renderers.Count;
        var people = new List<GameObject>();
        // Eight to a row, 2 m apart: number 13 stands at x = 10, z = 2.
        for (var i = 0; i < 40; i++) people.Add(PersonTemplate.Create($"P{i}", new Vector3(i % 8 * 2f, 0f, i / 8 * 2f), 0f));
        host.Step(2);

        // Looks differ from person to person, so the expected one is read from each rig.
        foreach (var p in people) OneBody(p, p.GetComponent<HumanoidRig>()!.look);
        Assert.Equal(40, world.SkinnedRenderers.Count);
        Assert.Equal(before, world.Renderers.Count);
        // Looks drawn per person share the material but not the mesh.
        Assert.Equal(40, people.Select(p => p.GetComponent<SkinnedMeshRenderer>()!.sharedMesh).Distinct().Count());
    }
}
