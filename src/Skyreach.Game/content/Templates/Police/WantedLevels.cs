using Skyreach.City;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>The city's five wanted stars: how many deaths each takes, the police it calls and how long it lasts.</summary>
public static class WantedLevels
{
    public const int MaxLevel = 5;
    public const int MaxCopVehicles = 4;
    public const int MaxCopNpcs = 8;
    public const float CopGenerationWait = 3f;

    // level, deaths from the previous star, patrol cars, officers, seconds without a death before the star goes.
    private static readonly (int kills, int cars, int officers, int coolDown)[] Table =
    [
        (1, 0, 2, 20),
        (3, 1, 3, 30),
        (5, 2, 4, 40),
        (8, 3, 6, 50),
        (12, 4, 8, 60),
    ];

    public static WantedLevelManager Create()
    {
        var manager = new GameObject("WantedLevelManager").AddComponent<WantedLevelManager>();
        manager.maxWantedLevel = MaxLevel;
        manager.maxCopVehiclesInScene = MaxCopVehicles;
        manager.maxCopNpcsInScene = MaxCopNpcs;
        manager.copGenerationWaitTime = CopGenerationWait;
        for (var i = 0; i < Table.Length; i++)
        {
            var (kills, cars, officers, coolDown) = Table[i];
            manager.wantedLevelData.Add(new WantedLevelData
            {
                level = i + 1,
                killsRequiredToGainThisLevel = kills,
                numberOfCopVehicles = cars,
                numberOfCopNpcs = officers,
                coolDownTime = coolDown,
            });
        }
        return manager;
    }
}
