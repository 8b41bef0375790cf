using System.Text.Json;
using Skyreach.Platform.Core;

namespace Skyreach.Platform.Hosting;

/// <summary>Writes the live scene objects and the host's figures as JSON, for scripted runs and reviewers.</summary>
public static class SceneDump
{
    public static void Write(string path, EngineLoop engine, IReadOnlyDictionary<string, double> stats)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        Write(stream, engine, stats);
    }

    public static void Write(Stream stream, EngineLoop engine, IReadOnlyDictionary<string, double> stats)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("objects");
        foreach (var go in engine.AllObjects)
        {
            if (go.destroyed || !go.scene.isLoaded) continue;
            WriteObject(w, go);
        }
        w.WriteEndArray();
        w.WriteStartObject("stats");
        foreach (var (k, v) in stats) w.WriteNumber(k, Math.Round(v, 3));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        var t = go.transform;
        w.WriteStartObject();
        w.WriteString("path", go.GetPath());
        w.WriteString("tag", go.tag);
        w.WriteString("layer", Layers.Name(go.layer));
        w.WriteBoolean("active", go.activeInHierarchy);
        WriteVector(w, "position", t.position);
        WriteVector(w, "euler", t.eulerAngles);
        w.WriteStartArray("components");
        foreach (var c in go.components)
            if (!c.destroyed && c is not Transform) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        foreach (var c in go.components)
            if (!c.destroyed && c is IDumpState d) d.WriteDump(w);
        w.WriteEndObject();
    }

    public static void WriteVector(Utf8JsonWriter w, string name, System.Numerics.Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
