/*
 * Checks which objects the JSON dump of a scene lists and what it says of them. Each test builds a
 * small scene, and Dump writes it to memory and parses it back into the entries under "objects",
 * which Entry then finds by path. Roster stands for a component that describes its children itself
 * through IDumpChildren, which takes them out of the general list.
 */
using System.Numerics;
using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Physics;

namespace Skyreach.Tests.Platform.Hosting;

public class SceneDumpTests
{
    /// <summary>Lists its children's names itself, one compact line each.</summary>
    private sealed class Roster : Behaviour, IDumpChildren
    {
        public void WriteDump(Utf8JsonWriter writer)
        {
            writer.WriteStartArray("members");
            for (var i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                // The compact writer is handed a callback that writes one complete value, so each
                // member sits on a single line inside the array.
                SceneDump.WriteCompactValue(writer, w =>
                {
                    w.WriteStartObject();
                    w.WriteString("name", child.name);
                    w.WriteEndObject();
                });
            }
            writer.WriteEndArray();
        }
    }

    private static List<JsonElement> Dump(HeadlessHost host, out string text)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(stream, host.Engine, new Dictionary<string, double>());
        text = System.Text.Encoding.UTF8.GetString(stream.ToArray());
        // The parsed document is left undisposed, because the returned elements read from its
        // memory and would throw once it was gone.
        return JsonDocument.Parse(text).RootElement.GetProperty("objects").EnumerateArray().ToList();
    }

    /// <summary>
    /// Single also fails when two entries share a path, so duplicates cannot slip through.
    /// </summary>
    private static JsonElement Entry(List<JsonElement> objects, string path) =>
        objects.Single(o => o.GetProperty("path").GetString() == path);

    // A copy resting in the pool is out of the world: the dump leaves it out until it is handed out again, while a
    // switched-off object of the scene is still listed, as switched off.
    [Fact]
    public void A_copy_resting_in_the_pool_is_left_out_until_it_is_used_again()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var template = host.Engine.CreateTemplate("Shot");
        template.AddComponent<SphereCollider>().radius = 0.1f;
        var pool = ObjectPool.Current;
        var copy = pool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // The name is set so that the path is known exactly. The template was created under the
        // same name, so a single match also shows that templates are not listed.
        copy.name = "Shot";
        new GameObject("Off").SetActive(false);
        Assert.Single(Dump(host, out _), o => o.GetProperty("path").GetString() == "Shot");

        pool.Release(copy);
        host.Step();
        var objects = Dump(host, out _);
        Assert.DoesNotContain(objects, o => o.GetProperty("path").GetString() == "Shot");
        Assert.False(Entry(objects, "Off").GetProperty("active").GetBoolean());

        // The pool hands back the very object that was left out, and it is listed again at once,
        // with no Step in between.
        Assert.Same(copy, pool.Spawn(template, Vector3.One, Quaternion.Identity));
        Assert.Single(Dump(host, out _), o => o.GetProperty("path").GetString() == "Shot");
    }

    [Fact]
    public void An_object_with_solid_colliders_gives_the_world_box_around_them()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(10f, 1f, -4f);
        var a = go.AddComponent<BoxCollider>();
        a.size = new Vector3(2f, 2f, 2f);
        var b = go.AddComponent<SphereCollider>();
        b.center = new Vector3(0f, 0f, 3f);
        b.radius = 0.5f;
        // Neither a trigger nor a switched-off collider counts.
        var trigger = go.AddComponent<BoxCollider>();
        trigger.size = new Vector3(50f, 50f, 50f);
        trigger.isTrigger = true;
        var off = go.AddComponent<SphereCollider>();
        off.radius = 30f;
        off.enabled = false;
        new GameObject("Marker").transform.position = new Vector3(1f, 2f, 3f);
        host.Step();

        var objects = Dump(host, out _);

        var bounds = Entry(objects, "Crate").GetProperty("bounds").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Minimum corner first, then maximum. The box spans 9..11, 0..2 and -5..-3; the sphere,
        // centred at (10, 1, -1), reaches z = -0.5 and so only stretches the far z side.
        Assert.Equal([9f, 0f, -5f, 11f, 2f, -0.5f], bounds);
        // An object without colliders has no bounds property at all, rather than an empty one.
        Assert.False(Entry(objects, "Marker").TryGetProperty("bounds", out _));
    }

    [Fact]
    public void Children_of_an_object_that_describes_them_get_no_entries_of_their_own()
    {
        using var host = new HeadlessHost();
        var team = new GameObject("Team");
        team.AddComponent<Roster>();
        new GameObject("Ann", team.transform);
        new GameObject("Bob", new GameObject("Sub", team.transform).transform);
        new GameObject("Loner");
        host.Step();

        var objects = Dump(host, out var text);

        // Sub and Bob are missing too: the whole branch below Team is left to Roster, not just its
        // direct children. Roster itself names only the direct ones, Ann and Sub.
        Assert.Equal(["Team", "Loner"], objects.Select(o => o.GetProperty("path").GetString()));
        Assert.Equal(["Ann", "Sub"], Entry(objects, "Team").GetProperty("members").EnumerateArray().Select(m => m.GetProperty("name").GetString()));
        // A compact member is one line, whatever the layout of the rest.
        Assert.Contains("{\"name\":\"Ann\"}", text);
    }
}
