using System.Text.Json;

namespace Skyreach.Platform.Hosting;

/// <summary>A component that adds its own fields to an object's entry in a scene dump.</summary>
public interface IDumpState
{
    void WriteDump(Utf8JsonWriter writer);
}
