/*
 * Pins the strings under which progress is saved, so that a changed, added or removed key fails
 * here before it reaches a player's store. KeyTable is compared with the constants that reflection
 * finds in SavedKeys, and further tests cover the keys built from a prefix and the names
 * PrefsManager starts with. A deliberate new key needs an entry in KeyTable as well.
 */
using System.Reflection;
using Skyreach.Frame;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.Tests.Frame;

/// <summary>The saved keys are the save format: a renamed key loses every player's progress under it.</summary>
public class SavedKeysTests
{
    // Every key string the store may hold, as the save format has them.
    private static readonly Dictionary<string, string> KeyTable = new()
    {
        [nameof(SavedKeys.Coins)] = "Coins",
        [nameof(SavedKeys.CurrentLevel)] = "CurrentLevel",
        [nameof(SavedKeys.UnlockedLevel)] = "UnlockedLevel",
        [nameof(SavedKeys.Audio)] = "audio",
        [nameof(SavedKeys.FirstRun)] = "FirstRun",
        [nameof(SavedKeys.Privacy)] = "privacy",
        [nameof(SavedKeys.Timeline)] = "timeline",
        [nameof(SavedKeys.CharacterPrefix)] = "Character",
        [nameof(SavedKeys.SelectedCharacter)] = "SelectedCharacter",
        [nameof(SavedKeys.SelectedPrefix)] = "Selected_",
        [nameof(SavedKeys.Score)] = "Score",
    };

    [Fact]
    public void The_key_table_holds_exactly_the_saved_key_strings()
    {
        // Only string constants pass the filter, so the category list and the number
        // MaxUnlockedLevel are checked on their own below. A new public string constant is picked
        // up without being named here.
        var declared = typeof(SavedKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Both sides are sorted by name because neither reflection nor a dictionary promises an
        // order.
        Assert.Equal(KeyTable.OrderBy(k => k.Key), declared.OrderBy(k => k.Key));
        // Order and spelling both count: "pent" and "shose" go into the saved keys as they stand,
        // so correcting them would orphan stored items.
        Assert.Equal(["hair", "glasses", "shirt", "jacket", "pent", "gloves", "shose"], SavedKeys.ClothingCategories);
        Assert.Equal(4, SavedKeys.MaxUnlockedLevel);
    }

    [Fact]
    public void The_clothing_categories_cannot_be_changed_at_run_time()
    {
        // The write attempt matters as much as IsReadOnly: a plain array seen as IList<string>
        // also reports read-only, yet lets its elements be replaced.
        var list = Assert.IsAssignableFrom<IList<string>>(SavedKeys.ClothingCategories);
        Assert.True(list.IsReadOnly);
        Assert.Throws<NotSupportedException>(() => list[0] = "hat");
    }

    [Theory]
    [InlineData("Character", 0, "Character0")]
    [InlineData("Character", 2, "Character2")]
    [InlineData("hair", 1, "hair1")]
    [InlineData("hair", 10, "hair10")]
    [InlineData("shose", 123, "shose123")]
    public void Indexed_keys_join_the_prefix_and_the_decimal_index_without_a_separator(string prefix, int index, string key) =>
        Assert.Equal(key, SavedKeys.Indexed(prefix, index));

    [Fact]
    public void The_worn_item_keys_are_selected_and_the_category()
    {
        Assert.Equal(
            ["Selected_hair", "Selected_glasses", "Selected_shirt", "Selected_jacket", "Selected_pent", "Selected_gloves", "Selected_shose"],
            SavedKeys.ClothingCategories.Select(SavedKeys.Selected));
    }

    [Fact]
    public void The_prefs_manager_starts_with_the_key_strings_of_the_table()
    {
        // A bare host is enough, as the names are read straight after the component is added, with
        // no scene loaded and no frame run.
        using var host = new HeadlessHost();
        var prefs = new GameObject("Prefs").AddComponent<PrefsManager>();
        Assert.Equal("Coins", prefs.coinPrefName);
        Assert.Equal("CurrentLevel", prefs.currentLevelPrefName);
        Assert.Equal("UnlockedLevel", prefs.unlockLevelsPrefname);
        Assert.Equal("audio", prefs.audioString);
        Assert.Equal("Character", prefs.characterPrefsString);
        Assert.Equal("SelectedCharacter", prefs.selectedCharacterString);
        Assert.Equal("timeline", prefs.timeline);
    }
}
