using System.Text.Json;

namespace Skyreach.Combat;

/// <summary>How the health models put their numbers into a scene dump.</summary>
internal static class HealthDump
{
    /// <summary>A value that is not a number (JSON has none) is written as null rather than failing the dump.</summary>
    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumber(name, Math.Round(value, 3));
        else writer.WriteNull(name);
    }
}
