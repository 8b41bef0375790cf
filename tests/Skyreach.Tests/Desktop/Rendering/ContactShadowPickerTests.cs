/*
 * Tests how ContactShadowPicker chooses which contact shadows to draw: enabled, visible ones
 * within range of the eye, nearest first, up to the room in the caller's array. At places patches
 * in the world, and Pick runs the picker over those the engine's rendering has registered. The
 * last test checks that the hero and person templates bring such a patch with them.
 */
using System.Numerics;
using Skyreach.Content.Templates;
using Skyreach.Desktop.Rendering;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.Desktop.Rendering;

public class ContactShadowPickerTests
{
    /// <summary>
    /// The new object is not handed a host, yet Pick finds it through the engine, so a test creates
    /// its HeadlessHost first.
    /// </summary>
    private static ContactShadow At(float x, float z, string name = "Walker")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, z);
        return go.AddComponent<ContactShadow>();
    }

    private static List<ContactShadow> Pick(HeadlessHost host, Vector3 eye, float range, int room)
    {
        // The picker fills the array and returns a count, and only the first n entries mean
        // anything.
        var into = new ContactShadow[room];
        var n = ContactShadowPicker.Nearest(host.Engine.Rendering().ContactShadows, eye, range, into, new float[room]);
        return into.Take(n).ToList();
    }

    [Fact]
    public void The_nearest_within_range_are_chosen_nearest_first_as_many_as_fit()
    {
        using var host = new HeadlessHost();
        var far = At(0f, 50f);
        var near = At(0f, 3f);
        var middle = At(4f, 8f);
        At(0f, 200f);
        var close = At(-1f, 1f);

        // The distances are about 1.4, 3, 8.9 and 50, with the unnamed patch at 200 out of range.
        // A range of 5 leaves the first two.
        Assert.Equal([close, near, middle], Pick(host, Vector3.Zero, 100f, 3));
        Assert.Equal([close, near, middle, far], Pick(host, Vector3.Zero, 100f, 6));
        Assert.Equal([close, near], Pick(host, Vector3.Zero, 5f, 6));
    }

    [Fact]
    public void Hidden_destroyed_and_colourless_patches_are_left_out()
    {
        using var host = new HeadlessHost();
        var kept = At(0f, 2f);
        // Range and room would admit all of these patches, so only their state can keep them out.
        At(0f, 1f).enabled = false;
        At(0f, 1.5f).gameObject.SetActive(false);
        At(0f, 2.5f).darkness = 0f;
        Object.Destroy(At(0f, 0.5f).gameObject);
        host.Step();

        Assert.Equal([kept], Pick(host, Vector3.Zero, 100f, 6));
    }

    [Fact]
    public void The_hero_and_the_city_s_people_stand_on_a_patch_of_their_own()
    {
        using var host = new HeadlessHost(seed: 2);
        var hero = HeroTemplate.Create(new Vector3(3f, 0f, 4f), 0f);
        var person = PersonTemplate.Create("Person", new Vector3(-2f, 0f, 1f), 0f);
        host.Step();

        foreach (var who in new[] { hero, person })
        {
            var patch = who.GetComponent<ContactShadow>();
            Assert.NotNull(patch);
            Assert.InRange(patch.radius, 0.3f, 0.8f);
            Assert.InRange(patch.darkness, 0.3f, 0.8f);
        }
        Assert.Equal(2, Pick(host, Vector3.Zero, 100f, 6).Count);
    }
}
