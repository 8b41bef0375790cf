using System.Collections.ObjectModel;
using System.Globalization;

namespace Skyreach.Frame;

/// <summary>
/// Every key the game stores, in one table: the save format, so a key is never renamed. Values are integers and an
/// absent key reads 0. Everything that names a key (<see cref="PrefsManager"/>'s fields included) takes it from here.
/// </summary>
public static class SavedKeys
{
    public const string Coins = "Coins";
    public const string CurrentLevel = "CurrentLevel";
    public const string UnlockedLevel = "UnlockedLevel";
    public const string Audio = "audio";
    public const string FirstRun = "FirstRun";
    public const string Privacy = "privacy";
    public const string Timeline = "timeline";

    /// <summary>Prefix of "Character"+N: 1 when the character at position N is owned.</summary>
    public const string CharacterPrefix = "Character";

    public const string SelectedCharacter = "SelectedCharacter";

    /// <summary>The clothing categories; category+N is 1 when item N is owned, "Selected_"+category the worn item.</summary>
    public static IReadOnlyList<string> ClothingCategories { get; } =
        new ReadOnlyCollection<string>(["hair", "glasses", "shirt", "jacket", "pent", "gloves", "shose"]);

    public const string SelectedPrefix = "Selected_";
    public const string Score = "Score";

    /// <summary>The highest value "UnlockedLevel" reaches.</summary>
    public const int MaxUnlockedLevel = 4;

    /// <summary>An indexed key: the prefix and the decimal index with no separator ("hair" and 10 give "hair10").</summary>
    public static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the item worn in a clothing category ("hair" gives "Selected_hair").</summary>
    public static string Selected(string category) => SelectedPrefix + category;
}
