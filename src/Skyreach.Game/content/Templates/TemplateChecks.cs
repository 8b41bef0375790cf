using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>
/// Every template of the game with its check, so one call runs them all. Each template already refuses to build with
/// a problem; this builds each one in the current engine and reports what its check finds. A new template adds its
/// line here.
/// </summary>
public static class TemplateChecks
{
    public static IReadOnlyList<ContentCheck> RunAll()
    {
        var person = PersonTemplate.Create("CheckedPerson", new Vector3(0f, 0f, -50f), 0f);
        var car = ParkedCarTemplate.Create("CheckedCar", new Vector3(10f, 0f, -50f), 0f);
        try
        {
            return
            [
                HeroTemplate.Check(HeroTemplate.Template),
                WeaponTemplates.Current.Check(),
                HealthTemplates.CheckExplosion(HealthTemplates.Explosion),
                HealthTemplates.CheckCashPickup(HealthTemplates.CashPickup),
                PersonTemplate.Check(person),
                ParkedCarTemplate.Check(car),
                CarTemplates.Check(CarTemplates.Template(CarModelDefinition.Saloon)),
                CarTemplates.Check(CarTemplates.Template(CarModelDefinition.Hatchback)),
                CarTemplates.Check(CarTemplates.Template(CarModelDefinition.Van)),
                CarTemplates.Check(CarTemplates.Template(CarModelDefinition.Police)),
                DriverTemplates.Check(DriverTemplates.TrafficDriver),
                PoliceTemplates.Check(PoliceTemplates.OfficerTemplate),
                PoliceTemplates.CheckPatrolCar(PoliceTemplates.PatrolCar),
                BikeTemplate.Check(BikeTemplate.Template()),
                HelicopterTemplate.Check(HelicopterTemplate.Template()),
            ];
        }
        finally
        {
            Object.DestroyImmediate(person);
            Object.DestroyImmediate(car);
        }
    }
}
