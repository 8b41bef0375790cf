using System.Numerics;
using Skyreach.City;
using Skyreach.Platform.Core;
using Skyreach.Platform.Navigation;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// People at the wheel: a person fitted with the boarding part, seated in a car as it starts. A traffic car's driver
/// is no passer-by of the population count; pulled out, he stays uncounted and is let go far from the viewpoint like
/// anyone else.
/// </summary>
public static class DriverTemplates
{
    public const string DriverName = "Driver";

    /// <summary>The standalone traffic driver of an engine, for cars placed without one.</summary>
    public static readonly TemplateKey<GameObject> TrafficDriverKey = new("TrafficDriver", BuildTrafficDriver);

    public static GameObject TrafficDriver => TemplateStore.Current.Get(TrafficDriverKey);

    /// <summary>
    /// Builds a person of the definition inside a car template, on its seat, to sit down in that car as its copy
    /// starts; tune adds what this kind of driver carries besides. Returns the person.
    /// </summary>
    public static GameObject FitAtWheel(GameObject car, PersonDefinition person, Action<GameObject>? tune = null)
    {
        var seat = car.GetComponent<CarComponents>()?.sitPoint ??
            throw new InvalidOperationException($"'{car.name}' has no seat for a driver.");
        var driver = new GameObject(DriverName, seat) { layer = Layers.People };
        PersonTemplate.BuildInto(driver, person);
        tune?.Invoke(driver);
        FitDriving(driver, car);
        return driver;
    }

    /// <summary>A fresh traffic driver seated in a car already in the scene and not yet started.</summary>
    public static GameObject SeatInto(GameObject car)
    {
        var seat = car.GetComponent<CarComponents>()?.sitPoint ?? car.transform;
        // On the seat at once: a car removed before it starts takes its driver with it.
        var driver = Object.Instantiate(TrafficDriver, seat.position, seat.rotation, seat);
        driver.name = DriverName;
        if (driver.GetComponent<DriveVehicle>() is { } drive) drive.seatedIn = car;
        return driver;
    }

    /// <summary>
    /// The boarding part, added last so it starts after the weapons and the walking controller: the driver's walking
    /// parts rest while he sits.
    /// </summary>
    public static DriveVehicle FitDriving(GameObject person, GameObject? seatedIn)
    {
        var drive = person.AddComponent<DriveVehicle>();
        drive.agentType = AgentType.NPC;
        var parts = DriveVehicle.CharacterComponents.Of(person);
        parts.agent = person.GetComponent<AICharacterControl>();
        parts.myNavAgent = person.GetComponentInChildren<NavMeshAgent>(true);
        // The walking controller keeps a walker's obstacle off; the agent stands for him.
        parts.myNavObstacle = null;
        drive.characterComponents = parts;
        drive.seatedIn = seatedIn;
        return drive;
    }

    /// <summary>Marks a traffic driver as no member of the civilian count, so neither his removal nor his death lowers it.</summary>
    public static void Uncounted(GameObject driver)
    {
        if (driver.GetComponent<DespawnByDistance>() is not { } despawn) return;
        despawn.human = false;
        despawn.civilian = false;
    }

    private static GameObject BuildTrafficDriver()
    {
        var go = EngineLoop.Require().CreateTemplate("TrafficDriver");
        PersonTemplate.BuildInto(go, PersonDefinition.Standard);
        FitDriving(go, null);
        Uncounted(go);
        return go;
    }

    /// <summary>What a driver lacks: the person's parts, and the boarding part with the walking parts it rests.</summary>
    public static ContentCheck Check(GameObject driver)
    {
        var c = new ContentCheck($"The driver '{driver.name}'");
        if (c.Component<DriveVehicle>(driver, "the driver") is { } drive)
        {
            c.That(drive.agentType == AgentType.NPC, "the driver is not a computer driver")
                .Present("the driver's walking controller among the parts he rests", drive.characterComponents.agent)
                .Present("the driver's navigation agent among the parts he rests", drive.characterComponents.myNavAgent)
                .Present("the driver's body among the parts he rests", drive.characterComponents.myBody)
                .Present("the driver's capsule among the parts he rests", drive.characterComponents.myCollider);
            var last = driver.GetComponents<Behaviour>();
            c.That(last.Length > 0 && ReferenceEquals(last[^1], drive), "the driver's boarding part is not the last to start");
        }
        c.Component<AIBehaviour>(driver, "the driver");
        return c;
    }
}
