/*
 * Turns a definition into a live manager on a new object of its own: the scene-wide limits are
 * copied across, then one data entry is added per star, in list order. A definition passed in is
 * validated before any object is made, so a bad one throws and leaves nothing behind.
 */
using Skyreach.City;
using Skyreach.Platform.Core;

namespace Skyreach.Content.Templates;

/// <summary>The city's wanted-level manager, made from a <see cref="WantedLevelsDefinition"/>.</summary>
public static class WantedLevels
{
    public static WantedLevelManager Create(WantedLevelsDefinition? definition = null)
    {
        // The standard one was checked when it was made.
        definition?.Validate();
        var d = definition ?? WantedLevelsDefinition.Standard;
        var manager = new GameObject("WantedLevelManager").AddComponent<WantedLevelManager>();
        manager.maxWantedLevel = d.MaxLevel;
        manager.maxCopVehiclesInScene = d.MaxCopVehicles;
        manager.maxCopNpcsInScene = d.MaxCopNpcs;
        manager.copGenerationWaitTime = d.CopGenerationWait;
        for (var i = 0; i < d.Stars.Count; i++)
        {
            // An entry's place in the list fixes its level: the standard second star, (3, 1, 2,
            // 30), becomes level 2 with 3 kills, 1 car, 2 officers and 30 seconds.
            var (kills, cars, officers, coolDown) = d.Stars[i];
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
