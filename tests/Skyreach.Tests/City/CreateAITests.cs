/*
 * Checks where and when the spawner puts cars and people into the city, and when it holds back.
 * Each test builds a Stage, lays node paths with Path, adjusts the spawner or the controller's
 * caps, then calls Begin, which wakes the roads and runs the first frame. Some tests then step the
 * host and let the spawner scan by itself; others switch its vehicle scan off and call
 * InstantiateVehicle on a chosen node. Results are read from the scene, the controller's counters
 * and the spawner's own fields. Whatever the first scan must see has to be set before Begin.
 */
using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Tests.City;

/// <summary>
/// The spawner at the origin of the people's plaza, under a camera looking along +Z; stand-in templates: a car (a
/// kinematic box tagged "Vehicle" with the traffic driver and a despawn component) and a person (a capsule tagged
/// "Human"). Roads are single nodes or short paths at the distances a test needs.
/// </summary>
public class CreateAITests
{
    /// <summary>
    /// Holds one test's world. The roads stay inactive until Begin, so paths can be laid and linked
    /// before any node starts; disposing the stage disposes the fixture beneath it.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        /// <summary>
        /// The seed goes to the fixture, so the random choices a test depends on repeat from run to
        /// run.
        /// </summary>
        public Stage(int seed = 5)
        {
            F = new PeopleFixture(seed, withHero: false);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            Camera.fieldOfView = 60f;
            Camera.farClipPlane = 1500f;
            cam.transform.position = new Vector3(0f, 2f, 0f);
            // There is no hero in this fixture, so the camera object stands in as the controller's
            // player.
            F.Controller.player = cam;

            Car = F.Host.Engine.CreateTemplate("StandInCar");
            Car.tag = "Vehicle";
            Car.layer = Layers.Vehicles;
            var body = Car.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.useGravity = false;
            var box = Car.AddComponent<BoxCollider>();
            box.size = new Vector3(1.8f, 1.4f, 4.4f);
            box.center = new Vector3(0f, 0.7f, 0f);
            Car.AddComponent<AIVehicle>().vehicleStatus = VehicleStatus.AI;
            var despawn = Car.AddComponent<DespawnByDistance>();
            despawn.vehicle = true;
            despawn.clearDistance = 200f;

            Human = F.Host.Engine.CreateTemplate("StandInPerson");
            Human.tag = "Human";
            Human.AddComponent<CapsuleCollider>().center = new Vector3(0f, 1f, 0f);
            var walks = Human.AddComponent<DespawnByDistance>();
            walks.human = true;
            walks.clearDistance = 300f;

            F.Controller.vehiclesTemplates = [Car];
            F.Controller.humansTemplates = [Human];
            F.Controller.maxCars = 25;
            F.Controller.maxPeople = 10;
            Roads = new GameObject("Roads");
            // Switched off before any path is added: a node that started now would do so without
            // its links.
            Roads.SetActive(false);
            Spawner = new GameObject("Spawner").AddComponent<CreateAI>();
            // At the nodes' height, so distances to them are plan distances.
            Spawner.transform.position = new Vector3(0f, 0.5f, 0f);
            // A mask holds one bit per layer, so this one admits the node layer alone; Path puts
            // its nodes on that layer.
            Spawner.nodeMask = 1 << Layers.Node;
            // People are off by default so that car tests see cars only; the tests about people
            // turn them on before Begin.
            Spawner.createHumans = false;
        }

        public PeopleFixture F { get; }
        public Camera Camera { get; }
        public GameObject Car { get; }
        public GameObject Human { get; }
        public GameObject Roads { get; }
        public CreateAI Spawner { get; }

        /// <summary>A path of nodes through the points, linked both ways to each other and the ends to themselves' neighbours.</summary>
        public VehiclePath Path(params Vector3[] points)
        {
            // Parented to the inactive Roads object, so the new path and its nodes wait for Begin.
            var go = new GameObject("Path", Roads.transform);
            var path = go.AddComponent<VehiclePath>();
            foreach (var p in points)
            {
                var node = new GameObject("node", go.transform) { layer = Layers.Node };
                node.transform.position = p;
                var sphere = node.AddComponent<SphereCollider>();
                sphere.radius = 0.5f;
                sphere.isTrigger = true;
            }
            // Needs all the nodes in place as children; it names them in order, links neighbours
            // and flags the two ends, which First and Last then rely on.
            path.ArrangeNodes();
            var first = RoadFixture.First(path);
            var last = RoadFixture.Last(path);
            // Stand-ins for the junctions at either end.
            first.previousNode ??= last.transform;
            // With the line above, this closes the path into a ring, so no node lacks a link. For
            // two points A and B, A's previous is B and B's next is A. An end that already has a
            // link keeps it.
            last.nextNode ??= first.transform;
            return path;
        }

        /// <summary>
        /// The frame run here can already hold a scan, so cars may exist as soon as this returns.
        /// </summary>
        public void Begin()
        {
            Roads.SetActive(true);
            F.Host.Step();
        }

        /// <summary>
        /// Filters by the name the spawner gives its cars, so a car a test sets down under another
        /// name is not counted.
        /// </summary>
        public List<AIVehicle> Cars() => Object.FindObjectsOfType<AIVehicle>().Where(c => c.name == CreateAI.VehicleName).ToList();

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Drops the height, so that distances and directions are compared on the ground plane.
    /// </summary>
    private static Vector3 Plan(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void A_node_120_metres_ahead_in_view_gets_no_car_and_the_same_node_behind_the_camera_gets_one()
    {
        using var s = new Stage();
        var ahead = s.Path(new Vector3(0f, 0.5f, 120f), new Vector3(0f, 0.5f, 132f));
        // Both rear nodes, at 120 m and 132 m, lie in the placing range, yet one car is expected:
        // the nodes are 12 m apart, within the clearance a new car needs from another.
        var behind = s.Path(new Vector3(0f, 0.5f, -120f), new Vector3(0f, 0.5f, -132f));
        s.Begin();

        s.F.Host.Step();

        var car = Assert.Single(s.Cars());
        // The 3 m leave room for the car to stand aside of its node line.
        Assert.True(Vector3.Distance(Plan(car.transform.position), new Vector3(0f, 0f, -120f)) < 3f, $"the car stands at {car.transform.position}");
        Assert.Equal(1, s.F.Controller.currentVehicles);
        // The scan has set the timer back to its full interval, and no more than 0.05 s has run
        // off since.
        Assert.InRange(s.Spawner.vehicleTimer, s.Spawner.InstantiateTime - 0.05f, s.Spawner.InstantiateTime);
        Assert.Same(RoadFixture.First(behind).transform, car.currentNode);
        Assert.NotNull(ahead);
    }

    [Fact]
    public void A_node_beside_the_edge_of_the_view_gets_no_car_when_the_car_would_reach_into_it()
    {
        using var s = new Stage();
        // Two metres outside the left edge of the view, 100 m ahead: the node itself is unseen, a car on it would not be.
        var x = -(100f * MathF.Tan(30f * MathF.PI / 180f) * s.Camera.aspect + 2f);
        // With a 16:9 view, for example, x is about -104.6 and the first node is some 145 m away,
        // inside the placing range, while the second, 12 m further out, is at about 154 m and
        // drops out.
        var path = s.Path(new Vector3(x, 0.5f, 100f), new Vector3(x - 12f, 0.5f, 100f));
        s.Begin();
        var planes = new Skyreach.Platform.Rendering.Plane[6];
        s.Camera.GetFrustumPlanes(planes);
        var node = RoadFixture.First(path).GetComponent<Collider>()!;
        // These two checks guard the setup: the node is out of view and within range, so neither
        // of those rules can explain the missing car.
        Assert.False(Frustum.TestPlanesAabb(planes, node.bounds));
        Assert.InRange(Vector3.Distance(node.transform.position, s.Spawner.transform.position), 101f, 149f);

        s.F.Host.Step();

        Assert.Empty(s.Cars());
    }

    /// <summary>
    /// Both limits are exclusive: exactly 100 m and exactly 150 m get no car. The nodes lie behind
    /// the camera, so the view never decides.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(101f, true)]
    [InlineData(149f, true)]
    [InlineData(150f, false)]
    public void Cars_are_placed_only_on_nodes_between_100_and_150_metres_away(float distance, bool placed)
    {
        using var s = new Stage();
        // The second node is 60 m further off, 160 m at the nearest, so only the first can take a
        // car.
        s.Path(new Vector3(0f, 0.5f, -distance), new Vector3(0f, 0.5f, -distance - 60f));
        s.Begin();
        s.F.Host.Step();
        Assert.Equal(placed ? 1 : 0, s.Cars().Count);
    }

    /// <summary>
    /// With a width of 3 the limit is 25 + 3 = 28 m, so 27 fails although it is more than 25, and
    /// 29 passes.
    /// </summary>
    [Theory]
    // Another car's body this far from the node (of width 3): the node is clear only beyond 25 m and the width.
    [InlineData(20f, false)]
    [InlineData(27f, false)]
    [InlineData(29f, true)]
    public void No_car_is_placed_within_25_metres_of_another_measured_from_where_it_could_stand(float gap, bool placed)
    {
        using var s = new Stage();
        var path = s.Path(new Vector3(0f, 0.5f, -120f), new Vector3(0f, 0.5f, -170f));
        RoadFixture.First(path).widthDistance = 3f;
        // The template's box is 1.8 m wide, so the extra 0.9 m puts the near side of the body, not
        // its centre, at the gap from the node.
        var other = Object.Instantiate(s.Car, new Vector3(-gap - 0.9f, 0f, -120f), Quaternion.Identity);
        other.name = "Parked";
        s.Begin();

        s.F.Host.Step();

        Assert.Equal(placed ? 1 : 0, s.Cars().Count);
        // The parked car did not come from the spawner, so the counter shows only what the spawner
        // placed.
        Assert.Equal(placed ? 1 : 0, s.F.Controller.currentVehicles);
    }

    [Fact]
    public void One_scan_places_a_car_on_every_node_that_qualifies_then_waits_for_the_next()
    {
        using var s = new Stage();
        // The near nodes of the two paths are about 117 m from the spawner and 120 m from each
        // other, so both qualify in the same scan; the far ones, over 300 m away, never do.
        s.Path(new Vector3(-60f, 0.5f, -100f), new Vector3(-60f, 0.5f, -300f));
        s.Path(new Vector3(60f, 0.5f, -100f), new Vector3(60f, 0.5f, -300f));
        s.Begin();

        s.F.Host.Step();
        Assert.Equal(2, s.Cars().Count);
        foreach (var car in s.Cars()) Object.Destroy(car.gameObject);
        // Cleared by hand so that the cap cannot be what holds the next cars back; only the timer
        // is left.
        s.F.Controller.currentVehicles = 0;

        // The timer runs down over the next two seconds before another scan.
        s.F.Host.StepSeconds(1.9f);
        Assert.Empty(s.Cars());
        s.F.Host.StepSeconds(0.2f);
        Assert.Equal(2, s.Cars().Count);
    }

    [Fact]
    public void With_the_cap_met_nothing_is_scanned_and_a_freed_place_is_filled_at_once()
    {
        using var s = new Stage();
        s.F.Controller.maxCars = 1;
        s.Path(new Vector3(-60f, 0.5f, -100f), new Vector3(-60f, 0.5f, -300f));
        s.Path(new Vector3(60f, 0.5f, -100f), new Vector3(60f, 0.5f, -300f));
        s.Begin();
        Assert.Single(s.Cars());

        // The cap holds the second node back; the timer waits for the next scan.
        s.F.Host.StepSeconds(3f);
        Assert.Single(s.Cars());
        Object.Destroy(s.Cars()[0].gameObject);
        s.F.Controller.currentVehicles = 0;
        // Two frames are far less than an interval: the refill shows that the timer was left spent
        // and not started again while the cap was met.
        s.F.Host.Step(2);

        Assert.Single(s.Cars());
    }

    [Fact]
    public void On_a_two_way_node_a_new_car_stands_its_width_to_the_right_facing_a_neighbour()
    {
        using var s = new Stage(seed: 9);
        var path = s.Path(new Vector3(0f, 0.5f, -120f), new Vector3(0f, 0.5f, -132f), new Vector3(0f, 0.5f, -144f));
        s.Spawner.createVehicles = false;
        s.Begin();
        // The mode is set after Begin because a starting path writes its first node's mode over
        // all its nodes. The middle node is used because both its neighbours are real nodes of the
        // path.
        var node = RoadFixture.NodeAt(path, 2);
        node.mode = Node.TwoWay;
        node.widthDistance = 6f;

        var ways = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            s.Spawner.InstantiateVehicle(node);
            var car = s.Spawner.LastVehicle!.GetComponent<AIVehicle>()!;
            var t = car.transform;
            // Way 1 faces the previous node, at z = -120, so the car looks along +Z and stands at
            // x = 6; way 2 faces z = -144 and stands at x = -6.
            var neighbour = s.Spawner.RandomWay == 1 ? node.previousNode! : node.nextNode!;
            Assert.Equal(s.Spawner.RandomWay == 1 ? WayMove.Left : WayMove.Right, car.wayMove);
            Assert.Same(neighbour, car.nextNode);
            Assert.Same(node.transform, car.currentNode);
            Assert.Equal(1f, Vector3.Dot(t.forward, Vector3.Normalize(Plan(neighbour.position - node.transform.position))), 3);
            var offset = Plan(t.position - node.transform.position);
            Assert.Equal(6f, offset.Length(), 3);
            // An offset 6 m long that also measures 6 m along the car's right points exactly
            // right, with nothing forward or back.
            Assert.Equal(6f, Vector3.Dot(offset, t.right), 3);
            Assert.Equal(0.5f, t.position.Y, 3);
            ways.Add(s.Spawner.RandomWay);
            Object.DestroyImmediate(car.gameObject);
        }
        // Both directions must have come up in the twelve draws, or the loop would have proved
        // only one side.
        Assert.Equal(new HashSet<int> { 1, 2 }, ways);
    }

    [Fact]
    public void On_a_one_way_node_a_new_car_stands_up_to_half_its_width_aside_facing_the_next_node()
    {
        using var s = new Stage(seed: 9);
        var path = s.Path(new Vector3(0f, 0.5f, -120f), new Vector3(12f, 0.5f, -120f));
        s.Spawner.createVehicles = false;
        s.Begin();
        var node = RoadFixture.First(path);
        node.widthDistance = 6f;

        var offsets = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            s.Spawner.InstantiateVehicle(node);
            var car = s.Spawner.LastVehicle!.GetComponent<AIVehicle>()!;
            Assert.Equal(WayMove.Right, car.wayMove);
            Assert.Equal(Node.PreviousPoint, car.myStatue);
            Assert.Same(node.nextNode, car.nextNode);
            Assert.Equal(1f, Vector3.Dot(car.transform.forward, Vector3.UnitX), 3);
            var offset = Plan(car.transform.position - node.transform.position);
            // The road runs along X, so a zero here means the car is shifted only sideways.
            Assert.Equal(0f, offset.X, 3);
            offsets.Add(Vector3.Dot(offset, car.transform.right));
            Object.DestroyImmediate(car.gameObject);
        }
        Assert.All(offsets, o => Assert.InRange(o, -3f, 3f));
        // Together with the next check this shows the shift is drawn to both sides; a car fixed on
        // the node line would pass the range check alone.
        Assert.Contains(offsets, o => o > 0.5f);
        Assert.Contains(offsets, o => o < -0.5f);
    }

    [Fact]
    public void Without_ground_under_the_node_no_car_is_made_and_nothing_is_counted()
    {
        using var s = new Stage();
        // Beyond the ground box's edge at 200 m.
        var path = s.Path(new Vector3(0f, 0.5f, -260f), new Vector3(0f, 0.5f, -272f));
        s.Spawner.createVehicles = false;
        s.Begin();
        // Called directly because the node, 260 m away, is out of the scan's range and would never
        // be tried there.
        s.Spawner.InstantiateVehicle(RoadFixture.First(path));
        Assert.Empty(s.Cars());
        Assert.Equal(0, s.F.Controller.currentVehicles);
    }

    [Fact]
    public void People_are_placed_on_the_walkable_mesh_each_clear_of_the_others_up_to_the_cap()
    {
        using var s = new Stage();
        s.Spawner.createHumans = true;
        s.Spawner.createVehicles = false;
        s.F.Controller.showStatus = true;
        s.F.Controller.maxPeople = 4;
        s.Begin();

        s.F.Host.StepSeconds(3f);

        var people = GameObject.FindGameObjectsWithTag("Human");
        // The plaza is 60 m square: four spots 25 m apart fit in it.
        Assert.Equal(4, people.Length);
        Assert.Equal(4, s.F.Controller.currentHumans);
        Assert.Equal(4, s.F.Host.Log.Entries.Count(e => e.text == CreateAI.CreateHumanLine));
        foreach (var p in people)
        {
            // A search radius of 1 cm with every area allowed means the person stands on the mesh
            // itself, not merely near it.
            Assert.True(Skyreach.Platform.Navigation.NavMesh.SamplePosition(p.transform.position, out _, 0.01f, -1));
            Assert.Equal(Quaternion.Identity, p.transform.rotation);
            foreach (var q in people)
                if (q != p) Assert.True(Vector3.Distance(p.transform.position, q.transform.position) > 25f);
        }
    }

    [Theory]
    // Every area: people land in the yard as well as on the pavement.
    [InlineData(-1, true)]
    // The pavement only: never in the yard.
    [InlineData(1, false)]
    public void People_are_placed_only_on_the_areas_the_spawner_is_given(int areaMask, bool inYards)
    {
        using var s = new Stage();
        // West half pavement, east half a yard, both 60 m by 200 m; the spawner over their shared edge.
        Skyreach.Platform.Navigation.NavMesh.Bake(new Skyreach.Platform.Navigation.NavMeshBuildInputBuilder()
            .AddRectangle("Pavement", -60f, -100f, 0f, 100f, 0f)
            .AddRectangle("Yard", 0f, -100f, 60f, 100f, 0f, area: 2)
            .Build());
        s.Spawner.createHumans = true;
        s.Spawner.createVehicles = false;
        // The mask has one bit per area: -1 sets them all, while 1 sets only bit 0. The yard is
        // area 2 and would need bit 2, value 4.
        s.Spawner.humanAreaMask = areaMask;
        s.F.Controller.maxPeople = 12;
        s.Begin();

        s.F.Host.StepSeconds(5f);

        var people = GameObject.FindGameObjectsWithTag("Human");
        // Without enough people placed, an empty yard would prove nothing.
        Assert.True(people.Length >= 6, $"only {people.Length} placed");
        // The centimetre of slack keeps a person on the shared edge from counting as in the yard.
        Assert.Equal(inYards, people.Any(p => p.transform.position.X > 0.01f));
        Assert.Contains(people, p => p.transform.position.X < -0.01f);
    }

    [Fact]
    public void While_the_hero_is_wanted_the_caps_in_force_read_0_and_no_civilian_is_made()
    {
        using var s = new Stage();
        s.Spawner.createHumans = true;
        s.Path(new Vector3(0f, 0.5f, -120f), new Vector3(0f, 0.5f, -132f));
        s.Begin();
        s.F.Wanted.UpdateWantedLevel();
        Assert.Equal(1, s.F.Wanted.currentWantedLevel);
        // Begin's frame ran before the star was given and may have placed cars and people; they
        // and their counts are cleared so that only the wanted level can keep the street empty.
        foreach (var c in s.Cars()) Object.Destroy(c.gameObject);
        foreach (var p in GameObject.FindGameObjectsWithTag("Human")) Object.Destroy(p);
        s.F.Controller.currentVehicles = 0;
        s.F.Controller.currentHumans = 0;

        s.F.Host.StepSeconds(3f);

        // These are the caps in force; the configured maxCars and maxPeople stay at 25 and 10 and
        // are what returns once the level is 0.
        Assert.Equal((0, 0), (s.F.Controller.maxVehicles, s.F.Controller.maxHumans));
        Assert.Empty(s.Cars());
        Assert.Empty(GameObject.FindGameObjectsWithTag("Human"));

        // The star goes: the caps come back the next frame, and the spawner fills them.
        s.F.Wanted.currentWantedLevel = 0;
        s.F.Host.Step();
        Assert.Equal((25, 10), (s.F.Controller.maxVehicles, s.F.Controller.maxHumans));
        // More than one full interval, so a scan falls due wherever the timer stood.
        s.F.Host.StepSeconds(2.5f);
        Assert.NotEmpty(s.Cars());
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Human"));
    }
}
