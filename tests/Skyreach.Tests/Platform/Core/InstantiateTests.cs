/*
 * Checks what Object.Instantiate carries over to a copy. Tuning fields are copied, working state
 * starts from its initial values, and references into the copied hierarchy are turned to the
 * copies while those to outside objects stay. Most tests start from BuildTemplate, whose objects
 * sit in the engine's template scene and never run, then instantiate it and compare the copy with
 * the source. Gun derives from Recorder, so callbacks of the copies also appear in CallLog.Current
 * under their object's name.
 */
using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Platform.Core;

public class InstantiateTests : IDisposable
{
    /// <summary>Tuning, working state and references of every shape the copy must handle.</summary>
    private sealed class Gun : Recorder
    {
        public float damage = 10f;
        public string label = "pistol";
        public Vector3 offset;
        /// <summary>
        /// Private, but the attribute marks it for copying, so a copy takes the template's 30 and
        /// not the 6 given here.
        /// </summary>
        [SerializeField] private int clipSize = 6;
        /// <summary>
        /// Private with no attribute, so it counts as working state: a copy starts at 0.5 whatever
        /// the source holds.
        /// </summary>
        private float cooldown = 0.5f;
        /// <summary>
        /// Public fields are copied by default; the attribute takes this one out, and a copy starts
        /// at 0.
        /// </summary>
        [NonSerializedState] public int shotsFired;
        /// <summary>
        /// Holds what Awake found in damage: 42 if the fields were copied before Awake ran, 10 if
        /// after, and -1 if Awake never ran.
        /// </summary>
        public float speedSeenInAwake = -1f;

        public GameObject? owner;
        public Transform? muzzle;
        public Gun? partner;
        public GameObject? outside;
        public Transform[] points = [];
        public List<Gun> team = new();
        public int[] pattern = [];

        public int ClipSize { get => clipSize; set => clipSize = value; }
        public float Cooldown { get => cooldown; set => cooldown = value; }

        /// <summary>
        /// The base call keeps the Recorder's log entry, which the tests on callback order rely on.
        /// </summary>
        public override void Awake()
        {
            base.Awake();
            speedSeenInAwake = damage;
        }
    }

    private readonly HeadlessHost host = new(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>A template "gun" with a child "muzzle" carrying a second gun, wired to each other and to an outside object.</summary>
    private (GameObject template, Gun gun, Gun muzzleGun, GameObject outside) BuildTemplate()
    {
        // Made outside the template, so that references to it can be told from those that must be
        // remapped.
        var outside = new GameObject("outside");
        var template = host.Engine.CreateTemplate("gun");
        template.tag = "Weapon";
        template.layer = 7;
        var muzzle = new GameObject("muzzle", template.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0.1f, 0.6f);
        var gun = template.AddComponent<Gun>();
        var muzzleGun = muzzle.AddComponent<Gun>();

        gun.damage = 42f;
        gun.label = "rifle";
        gun.offset = new Vector3(1f, 2f, 3f);
        gun.ClipSize = 30;
        gun.Cooldown = 9f;
        gun.shotsFired = 12;
        gun.owner = template;
        gun.muzzle = muzzle.transform;
        gun.partner = muzzleGun;
        gun.outside = outside;
        // Mixes the root, its child and the outside object, so that remapping has to be decided
        // element by element.
        gun.points = [template.transform, muzzle.transform, outside.transform];
        gun.team = [gun, muzzleGun];
        gun.pattern = [1, 2, 3];
        // Closes a loop between the two guns, so a copy has to cope with references that lead back
        // to where they began.
        muzzleGun.partner = gun;
        return (template, gun, muzzleGun, outside);
    }

    [Fact]
    public void Tuning_fields_are_copied_and_working_state_starts_fresh()
    {
        var (template, gun, _, _) = BuildTemplate();

        var copy = Object.Instantiate(template).GetComponent<Gun>()!;

        Assert.Equal(42f, copy.damage);
        Assert.Equal("rifle", copy.label);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.offset);
        Assert.Equal(30, copy.ClipSize);
        Assert.Equal(0.5f, copy.Cooldown);
        Assert.Equal(0, copy.shotsFired);
        Assert.Equal([1, 2, 3], copy.pattern);
        // Equal contents in a separate array: changing the copy's pattern must not reach the
        // template.
        Assert.NotSame(gun.pattern, copy.pattern);
        // Fields are in place before Awake sees them.
        Assert.Equal(42f, copy.speedSeenInAwake);
    }

    [Fact]
    public void References_inside_the_copied_hierarchy_point_at_the_copies()
    {
        var (template, gun, muzzleGun, outside) = BuildTemplate();

        var copyRoot = Object.Instantiate(template);
        var copy = copyRoot.GetComponent<Gun>()!;
        var copyMuzzle = copyRoot.transform.Find("muzzle")!;
        var copyMuzzleGun = copyMuzzle.GetComponent<Gun>()!;

        Assert.NotSame(gun, copy);
        Assert.Same(copyRoot, copy.owner);
        Assert.Same(copyMuzzle, copy.muzzle);
        Assert.Same(copyMuzzleGun, copy.partner);
        Assert.Same(copy, copyMuzzleGun.partner);
        Assert.Same(outside, copy.outside);
        Assert.Equal([copyRoot.transform, copyMuzzle, outside.transform], copy.points);
        Assert.Equal([copy, copyMuzzleGun], copy.team);
        // The original's own lists are left alone.
        Assert.NotSame(gun.team, copy.team);
        // Remapping must write to the copy's list alone; a shared list would now hold the copies.
        Assert.Equal([gun, muzzleGun], gun.team);
    }

    [Fact]
    public void The_copy_of_a_template_is_active_while_the_template_never_runs()
    {
        var (template, gun, _, _) = BuildTemplate();
        // Two frames go by to show that the template's guns are not woken, although their
        // components were added long before.
        host.Step(2);
        Assert.Equal(0, CallLog.Current.Count("gun.Awake"));

        var copyRoot = Object.Instantiate(template, new Vector3(5f, 0f, 0f), Rot.Euler(0f, 90f, 0f));

        Assert.True(copyRoot.activeSelf);
        Assert.True(copyRoot.activeInHierarchy);
        // The template itself is inactive, so the copy's active root is set by Instantiate and not
        // copied from the source.
        Assert.False(template.activeSelf);
        Assert.Equal("Weapon", copyRoot.tag);
        Assert.Equal(7, copyRoot.layer);
        Assert.Same(SceneManager.GetActiveScene(), copyRoot.scene);
        Assert.Same(host.Engine.TemplateScene, template.scene);
        // Only the copy is seen by look-ups.
        Assert.Same(copyRoot.GetComponent<Gun>(), Object.FindObjectOfType<Gun>());
        Assert.Same(copyRoot, GameObject.FindWithTag("Weapon"));
        Assert.Same(copyRoot, GameObject.Find("gun"));
        host.Step(3);
        // Both are called "gun": three updates are the copy's alone.
        Assert.Equal(3, CallLog.Current.Count("gun.Update"));
        Assert.False(gun.isActiveAndEnabled);
    }

    [Fact]
    public void Awake_runs_at_once_on_the_copy_and_Start_before_its_first_Update()
    {
        var (template, _, _, _) = BuildTemplate();
        host.Step();
        var log = CallLog.Current;

        Object.Instantiate(template);
        // Callbacks go object by object from the parent down: the gun is awake and enabled before
        // the muzzle's Awake. All four run inside Instantiate, before any step.
        Assert.Equal(["gun.Awake", "gun.OnEnable", "muzzle.Awake", "muzzle.OnEnable"], log.All());

        log.Clear();
        host.Step();
        // Both Starts come before the first FixedUpdate. Taking six entries leaves the frame's
        // later callbacks out of the comparison.
        Assert.Equal(["gun.Start", "muzzle.Start", "gun.FixedUpdate", "muzzle.FixedUpdate", "gun.Update", "muzzle.Update"],
            log.All().Take(6));
    }

    [Fact]
    public void An_inactive_child_stays_inactive_in_the_copy()
    {
        var (template, _, _, _) = BuildTemplate();
        template.transform.Find("muzzle")!.gameObject.SetActive(false);

        var copyRoot = Object.Instantiate(template);

        var copyMuzzle = copyRoot.transform.Find("muzzle")!.gameObject;
        Assert.False(copyMuzzle.activeSelf);
        // The muzzle logs nothing at all, since Awake waits until an object is first active.
        Assert.Equal(["gun.Awake", "gun.OnEnable"], CallLog.Current.All());
    }

    [Fact]
    public void Copies_are_placed_where_asked()
    {
        var (template, _, _, _) = BuildTemplate();
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0f, 10f, 0f);
        holder.transform.rotation = Rot.Euler(0f, 90f, 0f);

        var free = Object.Instantiate(template, new Vector3(1f, 2f, 3f), Rot.Euler(0f, 45f, 0f));
        // With both a pose and a parent given, the pose is in world space: the holder's offset of
        // 10 and its quarter turn must not shift the copy.
        var held = Object.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity, holder.transform);
        var local = Object.Instantiate(template, holder.transform);

        Assert.Equal(new Vector3(1f, 2f, 3f), free.transform.position);
        Assert.Equal(45f, free.transform.eulerAngles.Y, 3);
        Assert.Same(holder.transform, held.transform.parent);
        // Going to local space and back can round, so the distance is compared with a small
        // tolerance.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), held.transform.position) < 1e-5f);
        Assert.Equal(0f, Vector3.Distance(Vector3.Zero, held.transform.eulerAngles), 3);
        // Parent only: the template's local pose is kept under the new parent.
        Assert.Same(holder.transform, local.transform.parent);
        Assert.Equal(new Vector3(0f, 10f, 0f), local.transform.position);
        var muzzle = local.transform.Find("muzzle")!;
        // The muzzle's local (0, 0.1, 0.6) is turned a quarter about Y by the holder, which
        // carries Z onto X and gives (0.6, 0.1, 0). The holder's height of 10 makes it (0.6, 10.1,
        // 0).
        Assert.True(Vector3.Distance(new Vector3(0.6f, 10.1f, 0f), muzzle.position) < 1e-5f);
    }

    [Fact]
    public void Copying_a_component_returns_that_component_of_the_whole_copy()
    {
        var (_, _, muzzleGun, _) = BuildTemplate();

        var copy = Object.Instantiate(muzzleGun);

        Assert.NotSame(muzzleGun, copy);
        // The copy is of the object the component sits on, with its own name.
        Assert.Equal("muzzle", copy.gameObject.name);
        // The copy stands on its own and is not put under the template that holds the source. This
        // also leaves it active, which the source was not.
        Assert.Null(copy.transform.parent);
        Assert.True(copy.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Copying_a_live_scene_object_copies_its_current_tuning()
    {
        var go = new GameObject("live");
        var gun = go.AddComponent<Gun>();
        host.Step();
        // Changed after the first frame, so the copy must take the present value and not the one
        // the object started with.
        gun.damage = 7f;
        gun.Cooldown = 1f;

        var copy = Object.Instantiate(gun);

        Assert.Equal(7f, copy.damage);
        // The source holds 1 by now; the copy still begins at the initial 0.5, for live objects as
        // for templates.
        Assert.Equal(0.5f, copy.Cooldown);
        Assert.Equal(2, Object.FindObjectsOfType<Gun>().Length);
    }

    /// <summary>A plain record of scene data, as tuning tables are written.</summary>
    [Serializable]
    private sealed class Slot
    {
        /// <summary>
        /// A scene reference inside a plain record, which the copy must reach and remap as it does
        /// a behaviour's own fields.
        /// </summary>
        public Transform? point;
        public float weight = 1f;
    }

    /// <summary>
    /// Holds the same kind of record in an array and in a list, so both containers are covered.
    /// </summary>
    private sealed class Rack : Behaviour
    {
        public Slot[] places = [];
        public List<Slot> spares = new();
    }

    [Fact]
    public void Serializable_records_are_copied_with_their_references_remapped()
    {
        var outside = new GameObject("outside").transform;
        var template = host.Engine.CreateTemplate("rack");
        var hook = new GameObject("hook", template.transform).transform;
        var rack = template.AddComponent<Rack>();
        // One record is put in both containers, to show whether the copy keeps it as one or splits
        // it in two.
        var shared = new Slot { point = hook, weight = 3f };
        rack.places = [shared, new Slot { point = outside, weight = 2f }];
        rack.spares = [shared];

        var copy = Object.Instantiate(template).GetComponent<Rack>()!;

        var copyHook = copy.transform.Find("hook");
        Assert.NotSame(rack.places[0], copy.places[0]);
        Assert.Same(copyHook, copy.places[0].point);
        Assert.Equal(3f, copy.places[0].weight);
        Assert.Same(outside, copy.places[1].point);
        // One record referenced twice stays one record in the copy.
        Assert.Same(copy.places[0], copy.spares[0]);
        // The source record must still point at its own hook after the copy's was remapped.
        Assert.Same(hook, rack.places[0].point);
    }
}
