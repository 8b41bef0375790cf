using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Physics;
using Skyreach.Platform.Rendering;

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
            if (go.destroyed || !go.scene.isLoaded || DescribedByAncestor(go)) continue;
            // A copy resting in the pool is out of the world until it is used again.
            if (go.GetComponent<PooledObject>() is { resting: true }) continue;
            WriteObject(w, go);
        }
        w.WriteEndArray();
        w.WriteStartObject("stats");
        foreach (var (k, v) in stats) w.WriteNumber(k, Math.Round(v, 3));
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static bool DescribedByAncestor(GameObject go)
    {
        for (var p = go.transform.parent; p is not null; p = p.parent)
            foreach (var c in p.gameObject.components)
                if (!c.destroyed && c is IDumpChildren) return true;
        return false;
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
        WriteBounds(w, go);
        foreach (var c in go.components)
            if (!c.destroyed && c is IDumpState d) d.WriteDump(w);
        w.WriteEndObject();
    }

    /// <summary>
    /// The world box around the object's own solid colliders. Triggers (road nodes, volumes) and switched-off
    /// colliders (a living body's ragdoll bones) are left out, which keeps the dump of a city small.
    /// </summary>
    private static void WriteBounds(Utf8JsonWriter w, GameObject go)
    {
        Bounds? all = null;
        foreach (var c in go.components)
        {
            if (c.destroyed || c is not Collider col || !col.isActiveAndEnabled || col.isTrigger) continue;
            var b = col.bounds;
            if (all is { } sum)
            {
                sum.Encapsulate(b);
                all = sum;
            }
            else all = b;
        }
        if (all is not { } box) return;
        var min = box.min;
        var max = box.max;
        w.WriteStartArray("bounds");
        foreach (var v in (ReadOnlySpan<float>)[min.X, min.Y, min.Z, max.X, max.Y, max.Z]) w.WriteNumberValue(Math.Round(v, 4));
        w.WriteEndArray();
    }

    /// <summary>Writes one value on a single line however the dump is laid out: for long lists of small records.</summary>
    public static void WriteCompactValue(Utf8JsonWriter w, Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var inner = new Utf8JsonWriter(buffer)) write(inner);
        w.WriteRawValue(buffer.WrittenSpan, skipInputValidation: true);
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
