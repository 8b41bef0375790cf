using System.Numerics;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;
using Skyreach.Vehicles;

namespace Skyreach.City;

/// <summary>
/// The spawner: people on the walkable mesh around it, one try a frame, and civilian cars on road nodes 100–150 m
/// away that the camera cannot see, a scan every <see cref="InstantiateTime"/> seconds; each within the caps in force.
/// </summary>
public sealed class CreateAI : Behaviour
{
    public const string HumanTag = "Human";
    public const string VehicleTag = "Vehicle";
    public const string VehicleName = "AIVehicle";
    public const string HumanName = "Human_";
    public const string CreateHumanLine = "create_human";

    /// <summary>Radius of the sphere round the spawner a person's spot is drawn from, and of the mesh search.</summary>
    public const float HumanSpawnRadius = 200f;

    /// <summary>No person is placed this close to another person or a car.</summary>
    public const float HumanClearance = 25f;

    /// <summary>How far round the spawner the car scan looks for nodes.</summary>
    public const float NodeScanRadius = 300f;

    /// <summary>A car's node lies farther than this from the spawner and nearer than <see cref="MaxNodeDistance"/>.</summary>
    public const float MinNodeDistance = 100f;

    public const float MaxNodeDistance = 150f;

    /// <summary>A new car stands this high above the ground under its node.</summary>
    public const float GroundLift = 0.5f;
    /// <summary>Metres per second a car is set down moving at: a little under every model's cruise.</summary>
    public const float SetDownSpeed = 10f;

    /// <summary>
    /// How far the largest car reaches from the point it stands on, metres: the sight test covers the whole car, not
    /// only its node.
    /// </summary>
    public const float CarReach = 3.5f;

    public int nodeMask = Physics.AllLayers;

    /// <summary>Areas of the walkable mesh a person may be placed on.</summary>
    public int humanAreaMask = NavMesh.AllAreas;

    /// <summary>Seconds between two car scans.</summary>
    public float InstantiateTime = 2f;

    public float vehicleTimer;
    public float humanTimer;
    public bool createVehicles = true;
    public bool createHumans = true;

    private AIContoller? AICScript;
    private GameObject? AiVehicleCreated;
    private GameObject? AIVehicle;
    private float offsetDistance = 25f;
    private int randomWay;

    private Collider[] nodes = new Collider[1024];
    private Collider[] near = new Collider[128];
    private readonly Skyreach.Platform.Rendering.Plane[] planes = new Skyreach.Platform.Rendering.Plane[6];
    private Camera? view;
    private int humansMade;
    private NavMeshData? meshFor;
    private Bounds? meshBounds;
    private ObjectPool? pool;

    /// <summary>Cars and people this spawner has created, for benchmarks that count spawns apart.</summary>
    internal int Created { get; private set; }

    internal GameObject? LastVehicle => AiVehicleCreated;
    internal int RandomWay => randomWay;

    public override void Start()
    {
        AICScript = AIContoller.manager;
        pool = ObjectPool.Current;
        // People let go far off rest for the next ones made, never more of a kind than the cap can ask for at once.
        if (AICScript is { } c)
        {
            foreach (var t in c.humansTemplates)
                if (t.IsAlive()) pool.Limit(t, Math.Max(c.maxPeople, 1));
            foreach (var t in c.vehiclesTemplates)
                if (t.IsAlive()) pool.Limit(t, Math.Max(c.maxCars, 1));
        }
    }

    public override void Update()
    {
        if (!AICScript.IsAlive() && (AICScript = AIContoller.manager) is null) return;
        var c = AICScript;

        if (createHumans && c.humansTemplates.Length > 0 && c.currentHumans < c.maxPeople)
            CeateAIHuman(c.humansTemplates[Rng.Range(0, c.humansTemplates.Length)]);

        if (!createVehicles) return;
        // With no template, or the cap already met, no node could get a car: the scan is skipped, and the timer,
        // which only an attempt starts, stays run out, so the scan comes the first frame a car can be made.
        if (vehicleTimer == 0f)
        {
            if (c.vehiclesTemplates.Length > 0 && c.currentVehicles < c.maxVehicles) ScanNodes(c);
        }
        else vehicleTimer = Mathf.MoveTowards(vehicleTimer, 0f, Time.deltaTime);
    }

    /// <summary>Every node at the right distance, out of sight, gets an attempt: one scan can create several cars.</summary>
    private void ScanNodes(AIContoller c)
    {
        var centre = transform.position;
        var count = Collect(centre);
        if (!CameraPlanes()) view = null;
        for (var i = 0; i < count; i++)
        {
            var collider = nodes[i];
            nodes[i] = null!;
            if (collider is null) continue;
            var d = Vector3.Distance(collider.transform.position, centre);
            if (d <= MinNodeDistance || d >= MaxNodeDistance) continue;
            if (collider.gameObject.GetComponent<Node>() is not { } node || c.vehiclesTemplates.Length == 0) continue;
            if (Visible(collider, node)) continue;
            InstantiateVehicle(node);
            vehicleTimer = InstantiateTime;
        }
    }

    /// <summary>Tries to create one civilian car on the node.</summary>
    public void InstantiateVehicle(Node CurrentNode)
    {
        if (!AICScript.IsAlive() && (AICScript = AIContoller.manager) is null) return;
        var c = AICScript;
        var at = CurrentNode.transform.position;
        // Measured from where the car will stand, which is up to the node's width aside.
        var clear = !Crowded(at, offsetDistance + CurrentNode.widthDistance, humans: false);
        AIVehicle = c.vehiclesTemplates.Length > 0 ? c.vehiclesTemplates[Rng.Range(0, c.vehiclesTemplates.Length)] : null;
        if (!clear || !AIVehicle.IsAlive() || c.currentVehicles >= c.maxVehicles) return;

        if (!Physics.Raycast(at, -Vector3.UnitY, out var ground, float.PositiveInfinity, Layers.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore))
            return;

        c.currentVehicles++;
        Created++;
        // One let go far off comes back as new, its driver in the seat.
        pool ??= ObjectPool.Current;
        var car = pool.Spawn(AIVehicle, ground.point + new Vector3(0f, GroundLift, 0f), Quaternion.Identity);
        AiVehicleCreated = car;
        car.name = VehicleName;
        if (car.GetComponent<AIVehicle>() is not { } ai) return;

        float s;
        var w = CurrentNode.widthDistance;
        if (CurrentNode.mode == Node.TwoWay)
        {
            randomWay = Rng.Range(1, 3);
            if (randomWay == 1)
            {
                ai.wayMove = WayMove.Left;
                ai.myStatue = Node.NextPoint;
                Face(car.transform, CurrentNode.previousNode);
                ai.currentNode = CurrentNode.transform;
                ai.nextNode = CurrentNode.previousNode;
            }
            else
            {
                ai.wayMove = WayMove.Right;
                ai.myStatue = Node.PreviousPoint;
                Face(car.transform, CurrentNode.nextNode);
                ai.currentNode = CurrentNode.transform;
                ai.nextNode = CurrentNode.nextNode;
            }
            s = w;
        }
        else
        {
            ai.wayMove = WayMove.Right;
            ai.myStatue = Node.PreviousPoint;
            Face(car.transform, CurrentNode.nextNode);
            ai.currentNode = CurrentNode.transform;
            ai.nextNode = CurrentNode.nextNode;
            s = Rng.Range(-w, w) * 0.5f;
        }
        car.transform.position = car.transform.TransformPoint(new Vector3(s, 0f, 0f));
        // Out of sight it joins the traffic at its pace; on a stop line it stands, to read the light first.
        if (!ai.IsExit(CurrentNode)) car.GetComponent<VehicleControl>()?.SetRolling(SetDownSpeed);
    }

    /// <summary>Tries to create one person from the template on the walkable mesh round the spawner.</summary>
    public void CeateAIHuman(GameObject template)
    {
        if (!AICScript.IsAlive() && (AICScript = AIContoller.manager) is null) return;
        var c = AICScript;
        var p = transform.position + Rng.InsideUnitSphere * HumanSpawnRadius;
        if (!NearestWalkable(p, out var hit)) return;
        if (Crowded(hit.position, HumanClearance, humans: true)) return;
        if (c.currentHumans >= c.maxHumans || !template.IsAlive()) return;

        // A diagnostic: it goes out while the status overlay is on.
        if (c.showStatus) Log.Info(CreateHumanLine);
        c.currentHumans++;
        Created++;
        // One let go far off comes back as new; a name of its own, so that one person can be followed from dump to dump.
        pool ??= ObjectPool.Current;
        pool.Spawn(template, hit.position, Quaternion.Identity).SetNumberedName(HumanName, humansMade++);
    }

    /// <summary>
    /// The nearest point of the walkable mesh within <see cref="HumanSpawnRadius"/> of p. The search starts from p
    /// brought into the mesh's height range: from far above or below a flat mesh, the nearest point lies under p
    /// all the same, and a search from up there would have to look at every polygon for 150 m round.
    /// </summary>
    private bool NearestWalkable(Vector3 p, out NavMeshHit hit)
    {
        if (meshBounds is null || !ReferenceEquals(meshFor, NavMesh.data))
        {
            meshFor = NavMesh.data;
            meshBounds = NavMesh.CalculateTriangulation().bounds;
        }
        var b = meshBounds.Value;
        var level = new Vector3(p.X, Mathf.Clamp(p.Y, b.min.Y, b.max.Y), p.Z);
        return NavMesh.SamplePosition(level, out hit, HumanSpawnRadius, humanAreaMask) &&
               Vector3.Distance(hit.position, p) <= HumanSpawnRadius;
    }

    /// <summary>Whether a car (or, with humans, a person too) has a collider within radius of the point.</summary>
    private bool Crowded(Vector3 point, float radius, bool humans)
    {
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(point, radius, near, Physics.AllLayers)) == near.Length)
            Array.Resize(ref near, near.Length * 2);
        var crowded = false;
        for (var i = 0; i < n; i++)
        {
            if (!crowded && (Tagged(near[i], VehicleTag) || (humans && Tagged(near[i], HumanTag)))) crowded = true;
            near[i] = null!;
        }
        return crowded;
    }

    // A collider tells its owner by its own tag or by the tag of the body it belongs to.
    private static bool Tagged(Collider c, string tag) =>
        c.CompareTag(tag) || (c.attachedRigidbody is { } body && body.gameObject.CompareTag(tag));

    private int Collect(Vector3 centre)
    {
        while (true)
        {
            // Nodes beyond the 150 m band never qualify: a query of that radius finds the same ones, in the same
            // order, as one of the full 300 m, at a quarter of the cost.
            var n = Physics.OverlapSphereNonAlloc(centre, MaxNodeDistance, nodes, nodeMask);
            if (n < nodes.Length) return n;
            Array.Resize(ref nodes, nodes.Length * 2);
        }
    }

    /// <summary>This frame's planes of the main camera; the camera is looked up again only once it stops being the main one.</summary>
    private bool CameraPlanes()
    {
        if (!view.IsAlive() || !view.isActiveAndEnabled || !view.CompareTag("MainCamera")) view = Camera.main;
        if (view is null) return false;
        view.GetFrustumPlanes(planes);
        return true;
    }

    /// <summary>Whether any part of a car put on this node could show in the main camera's view.</summary>
    private bool Visible(Collider collider, Node node)
    {
        if (view is null) return false;
        var b = collider.bounds;
        var grow = CarReach + node.widthDistance;
        b.size += new Vector3(2f * grow, 2f * CarReach, 2f * grow);
        return Frustum.TestPlanesAabb(planes, b);
    }

    private static void Face(Transform car, Transform? towards)
    {
        if (towards is null) return;
        var d = towards.position - car.position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        car.rotation = Rot.LookRotation(d, Vector3.UnitY);
    }
}
