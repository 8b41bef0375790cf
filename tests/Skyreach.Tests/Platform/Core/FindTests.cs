/*
 * Fixes which object or component each look-up returns when several match. Scene-wide searches go
 * by creation order, GetComponent by the order components were added, the parent search from the
 * object upwards, and the child search depth first from the object itself. Inactive objects are
 * passed over unless the caller asks for them. The last tests cover names built from a prefix and
 * a number, which must read and be found like plain ones.
 */
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class FindTests : IDisposable
{
    private interface IDamageable
    {
        string Id { get; }
    }

    private sealed class Health : Behaviour, IDamageable
    {
        public string Id => name;
    }

    /// <summary>
    /// The suffix in Id tells this component from a Health on the same object, as both take their
    /// text from the object's name.
    /// </summary>
    private sealed class Armour : Behaviour, IDamageable
    {
        public string Id => name + " armour";
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose closes it.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void FindObjectOfType_returns_the_first_created_live_active_one()
    {
        var first = new GameObject("first").AddComponent<Health>();
        var second = new GameObject("second").AddComponent<Health>();
        var third = new GameObject("third").AddComponent<Health>();

        Assert.Same(first, Object.FindObjectOfType<Health>());
        Assert.Equal([first, second, third], Object.FindObjectsOfType<Health>());

        // Switching the object off takes its component out of the very next search, with no frame
        // stepped in between.
        first.gameObject.SetActive(false);
        Assert.Same(second, Object.FindObjectOfType<Health>());
        Assert.Equal([second, third], Object.FindObjectsOfType<Health>());

        // Moving in the hierarchy does not change creation order.
        second.transform.SetParent(third.transform);
        Assert.Same(second, Object.FindObjectOfType<Health>());
    }

    [Fact]
    public void FindWithTag_keeps_creation_order_whatever_order_tags_were_given()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        // Tags are given in the order c, a, b while the objects were created a, b, c, so a result
        // in tagging order would fail below.
        c.tag = "Player";
        a.tag = "Player";
        b.tag = "Player";

        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Equal([a, b, c], GameObject.FindGameObjectsWithTag("Player"));

        // Losing the tag takes effect at once and the next in creation order moves up. A tag
        // nobody carries gives null, not an exception.
        a.tag = "Untagged";
        Assert.Same(b, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Nobody"));
    }

    [Fact]
    public void GetComponent_finds_components_by_interface()
    {
        var go = new GameObject("tank");
        // Armour is added before Health, so a search by the shared interface must return it.
        var armour = go.AddComponent<Armour>();
        var health = go.AddComponent<Health>();

        Assert.Same(armour, go.GetComponent<IDamageable>());
        Assert.Equal(["tank armour", "tank"], go.GetComponents<IDamageable>().Select(d => d.Id));
        // Asked from the health component, the search still covers the whole object from its first
        // component, so it yields the armour and not the caller.
        Assert.True(health.TryGetComponent<IDamageable>(out var found));
        Assert.Same(armour, found);
        Assert.Same(health, Object.FindObjectOfType<Health>());
        Assert.Same(armour, Object.FindObjectOfType<IDamageable>());
    }

    [Fact]
    public void GetComponentInParent_looks_at_itself_first_then_up()
    {
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.transform);
        var child = new GameObject("child", parent.transform);
        // Health is added from the top down, so each new one is nearer to the child and must take
        // over from the last: first top, then mid, then own.
        var top = grandparent.AddComponent<Health>();

        Assert.Same(top, child.GetComponentInParent<Health>());

        var mid = parent.AddComponent<Health>();
        Assert.Same(mid, child.GetComponentInParent<Health>());

        var own = child.AddComponent<Health>();
        Assert.Same(own, child.GetComponentInParent<Health>());
        Assert.Same(own, child.GetComponentInParent<IDamageable>());
        Assert.Null(grandparent.GetComponentInParent<Armour>());
    }

    [Fact]
    public void GetComponentInChildren_skips_inactive_objects_unless_asked()
    {
        var root = new GameObject("root");
        var hidden = new GameObject("hidden", root.transform);
        var deep = new GameObject("deep", hidden.transform);
        var visible = new GameObject("visible", root.transform);
        var deepHealth = deep.AddComponent<Health>();
        var visibleHealth = visible.AddComponent<Health>();
        // Only the middle object is switched off. The one below keeps its own active flag but is
        // inactive through its parent, and its component must be skipped too.
        hidden.SetActive(false);

        Assert.Same(visibleHealth, root.GetComponentInChildren<Health>());
        // Depth first, in child order: the inactive branch comes first.
        Assert.Same(deepHealth, root.GetComponentInChildren<Health>(includeInactive: true));
        Assert.Equal([visibleHealth], root.GetComponentsInChildren<Health>());
        Assert.Equal([deepHealth, visibleHealth], root.GetComponentsInChildren<Health>(true));

        // Self first.
        var rootHealth = root.AddComponent<Health>();
        Assert.Same(rootHealth, root.GetComponentInChildren<Health>());

        // An inactive object finds nothing in itself unless asked.
        root.SetActive(false);
        // The visible child is now inactive through the root as well, so the search has nothing
        // left to return.
        Assert.Null(root.GetComponentInChildren<Health>());
        Assert.Same(rootHealth, root.GetComponentInChildren<Health>(true));
    }

    [Fact]
    public void Find_and_FindWithTag_skip_inactive_objects()
    {
        // The inactive door is created first, so getting the second one shows that the first was
        // skipped and not merely outranked.
        var a = new GameObject("door") { tag = "Finish" };
        a.SetActive(false);
        var b = new GameObject("door") { tag = "Finish" };

        Assert.Same(b, GameObject.Find("door"));
        Assert.Same(b, GameObject.FindWithTag("Finish"));
        b.SetActive(false);
        Assert.Null(GameObject.Find("door"));
        Assert.Null(GameObject.FindWithTag("Finish"));
    }

    /// <summary>
    /// The number follows the prefix with nothing in between: "Car" and -7 give "Car-7", and an
    /// empty prefix leaves just "42".
    /// </summary>
    [Theory]
    [InlineData("Human_", 0, "Human_0")]
    [InlineData("Human_", 1234, "Human_1234")]
    [InlineData("Car", -7, "Car-7")]
    [InlineData("", 42, "42")]
    public void A_numbered_name_reads_and_is_found_as_the_prefix_and_number_written_out(string prefix, int number, string expected)
    {
        var go = new GameObject("before");
        // Called on a component, the method renames the object that carries it.
        go.AddComponent<Health>().SetNumberedName(prefix, number);

        // Find runs before anything reads the name, so the match may not depend on an earlier read
        // having put the text together.
        Assert.Same(go, GameObject.Find(expected));
        Assert.Equal(expected, go.name);
        Assert.Equal(expected, go.GetComponent<Health>()!.name);
        Assert.Null(GameObject.Find("before"));
    }

    [Fact]
    public void A_name_set_after_a_numbered_one_replaces_it()
    {
        var go = new GameObject();
        // Goes from numbered to plain and back to numbered, so neither kind of name may leave a
        // remnant that hides the other.
        go.SetNumberedName("Human_", 3);
        go.name = "Driver";
        Assert.Equal("Driver", go.name);
        go.SetNumberedName("Human_", 4);
        Assert.Equal("Human_4", go.name);
    }
}
