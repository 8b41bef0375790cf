using System.Text;

namespace Skyreach.Hud;

/// <summary>How the HUD spells a weapon: its name as the player reads it, not as the game keys it.</summary>
public static class WeaponLabel
{
    /// <summary>"RocketLauncher" becomes "Rocket Launcher"; a run of capitals or digits stays together ("AK47").</summary>
    public static string Spaced(string name)
    {
        if (string.IsNullOrEmpty(name)) return name;
        var b = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) && name[i - 1] != ' ')
            {
                var afterLower = char.IsLower(name[i - 1]);
                // The last capital of a run starts the next word: "HUDLabel" → "HUD Label".
                var endsRun = char.IsUpper(name[i - 1]) && i + 1 < name.Length && char.IsLower(name[i + 1]);
                if (afterLower || endsRun) b.Append(' ');
            }
            b.Append(c);
        }
        return b.ToString();
    }
}
