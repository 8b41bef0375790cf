namespace Skyreach.Frame;

/// <summary>Every key the game stores, in one table; values are integers and an absent key reads 0.</summary>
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
    public static readonly string[] ClothingCategories = ["hair", "glasses", "shirt", "jacket", "pent", "gloves", "shose"];

    public const string SelectedPrefix = "Selected_";
    public const string Score = "Score";

    /// <summary>The highest value "UnlockedLevel" reaches.</summary>
    public const int MaxUnlockedLevel = 4;
}
