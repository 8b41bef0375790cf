using Skyreach.Characters;
using Skyreach.City;
using Skyreach.Combat;
using Skyreach.Platform.Core;
using Skyreach.Vehicles;

namespace Skyreach.Content.Templates;

/// <summary>
/// The police the wanted level sends: officers on foot, armed, in the officer's look and marked on the maps; and the
/// patrol car, the police car model with its chase, its officer at the wheel, let go far from the viewpoint.
/// </summary>
public static class PoliceTemplates
{
    public const string OfficerName = "Officer";
    public const string PatrolCarName = "PatrolCar";

    /// <summary>Where a patrol car is made, far under the city, before its chase puts it on the road.</summary>
    public static readonly System.Numerics.Vector3 MadeAt = new(0f, -500f, 0f);

    // Immutable once made, so one checked copy serves every engine.
    private static readonly Lazy<PersonDefinition> officer = new(() => (PersonDefinition.Standard with
    {
        Looks = [LookKind.Officer],
        // Every officer fights, and every one carries a gun.
        AggressionProbability = 10,
        ArmedProbability = 10,
        MaxHealth = 150f,
        // A brisk walk to the scene: the agent's speed halved is the motor's forward value.
        AgentSpeed = 1.6f,
        // Blows further apart than a brawler's: three officers at the hero's elbows otherwise floored him in seconds.
        ComboWait = 1.4f,
    }).Validated());

    /// <summary>An officer: the person's body and parts, always aggressive and armed, a little tougher.</summary>
    public static PersonDefinition Officer => officer.Value;

    public static readonly TemplateKey<GameObject> OfficerKey = new(OfficerName, BuildOfficer);
    public static readonly TemplateKey<GameObject> PatrolCarKey = new(PatrolCarName, BuildPatrolCar);

    /// <summary>This engine's officer on foot.</summary>
    public static GameObject OfficerTemplate => TemplateStore.Current.Get(OfficerKey);

    /// <summary>This engine's patrol car, its officer seated.</summary>
    public static GameObject PatrolCar => TemplateStore.Current.Get(PatrolCarKey);

    private static GameObject BuildOfficer()
    {
        var go = EngineLoop.Require().CreateTemplate(OfficerName);
        PersonTemplate.BuildInto(go, Officer);
        MarkOfficer(go);
        // He could take the wheel of a patrol car; sent on foot, the generator switches this off.
        DriverTemplates.FitDriving(go, null);
        Check(go).ThrowIfAny();
        return go;
    }

    private static GameObject BuildPatrolCar()
    {
        var model = CarModelDefinition.Police;
        var car = CarTemplates.Build(model);
        car.name = PatrolCarName;
        var despawn = CarTemplates.LetGoFarAway(car, model);
        despawn.civilian = false;
        despawn.cop = true;
        var driver = DriverTemplates.FitAtWheel(car, Officer, MarkOfficer);
        // Made where nothing is: it plans its way in before it moves, and standing on the road it could hide a node.
        car.transform.position = MadeAt;
        var chase = car.AddComponent<CopVehicleAI>();
        chase.driver = driver;
        CheckPatrolCar(car).ThrowIfAny();
        return car;
    }

    /// <summary>
    /// Counted with the police, not the passers-by, shown on the maps while the hero is wanted, and armed with the
    /// pistol alone: a squad with rifles and rockets would leave the hero no time to fight back.
    /// </summary>
    private static void MarkOfficer(GameObject go)
    {
        if (go.GetComponent<WeaponManager>()?.weaponHolder is { } holder)
            for (var i = holder.childCount - 1; i >= 0; i--)
                if (holder.GetChild(i).gameObject.GetComponent<Gun>() is { } gun && gun.weaponName != GunModels.PistolName)
                    Object.DestroyImmediate(gun.gameObject);
        if (go.GetComponent<DespawnByDistance>() is { } despawn)
        {
            despawn.civilian = false;
            despawn.cop = true;
        }
        MapBuilder.AddBlip(go);
    }

    /// <summary>What an officer lacks: a person's parts, the police count and the map marker.</summary>
    public static ContentCheck Check(GameObject officer)
    {
        var c = PersonTemplate.Check(officer);
        if (c.Component<DespawnByDistance>(officer, "the officer") is { } despawn)
            c.That(despawn.cop && despawn.human, "the officer is not counted with the police on foot");
        if (c.Component<AIBehaviour>(officer, "the officer") is { } mind)
            c.That(mind.aggressionProbability == 10, "an officer could turn out a peaceful passer-by");
        c.Component<Hud.MapBlip>(officer, "the officer");
        c.That(officer.GetComponentsInChildren<Gun>(true) is [{ weaponName: GunModels.PistolName }], "the officer does not carry the pistol alone");
        return c;
    }

    /// <summary>What a patrol car lacks: a car's parts, the chase, the police count, and an officer at the wheel.</summary>
    public static ContentCheck CheckPatrolCar(GameObject car)
    {
        var c = CarTemplates.Check(car);
        if (c.Component<DespawnByDistance>(car, "the patrol car") is { } despawn)
            c.That(despawn.cop && despawn.vehicle, "the patrol car is not counted with the police cars");
        if (c.Component<CopVehicleAI>(car, "the patrol car") is { } chase)
        {
            c.Present("the patrol car's officer", chase.driver);
            if (chase.driver.IsAlive())
            {
                c.That(chase.driver.GetComponent<DriveVehicle>()?.seatedIn == car, "the patrol car's officer does not sit in it");
                foreach (var problem in DriverTemplates.Check(chase.driver).Problems) c.Fail(problem);
            }
        }
        c.Component<Hud.MapBlip>(car, "the patrol car");
        c.Component<LightBar>(car.transform.Find("LightBar")?.gameObject ?? car, "the patrol car's light bar");
        return c;
    }
}
