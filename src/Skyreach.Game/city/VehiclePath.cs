using System.Globalization;
using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Rendering;

namespace Skyreach.City;

/// <summary>A road stretch: its children are the nodes "1" … "n" in driving order.</summary>
public sealed class VehiclePath : Behaviour, IDumpChildren
{
    public Color pathColor = new(1f, 0.5f, 0f, 1f);

    private Node? nodeComponent;
    private Transform? firstNode;

    /// <summary>
    /// Every node takes the first node's road kind. The junctions wrote it when they were created, which is before
    /// any path starts; a path whose first node is no junction's way spreads the default.
    /// </summary>
    public override void Start()
    {
        if (transform.childCount == 0) return;
        firstNode = transform.GetChild(0);
        var first = firstNode.gameObject.GetComponent<Node>();
        if (first is null) return;
        for (var i = 0; i < transform.childCount; i++)
        {
            nodeComponent = transform.GetChild(i).gameObject.GetComponent<Node>();
            if (nodeComponent is not null) nodeComponent.mode = first.mode;
        }
    }

    /// <summary>
    /// Keeps the children a well-formed path: each gets a <see cref="Node"/>, the path's colour and name, the
    /// first and last flags, the name of its place in the order, and links to its neighbours. The links of the end
    /// nodes to their junctions are left as they are. Run it while the path is inactive, so the nodes set
    /// themselves up once their links are in place.
    /// </summary>
    public void ArrangeNodes()
    {
        var count = transform.childCount;
        for (var k = 1; k <= count; k++)
        {
            var child = transform.GetChild(k - 1);
            var node = child.gameObject.GetComponent<Node>() ?? child.gameObject.AddComponent<Node>();
            node.nodeColor = pathColor;
            node.parentPath = name;
            node.firistNode = k == 1;
            node.lastNode = k == count;
            var text = k.ToString(CultureInfo.InvariantCulture);
            if (child.name != text) child.gameObject.name = text;
        }
        for (var k = 1; k <= count; k++)
        {
            var node = transform.GetChild(k - 1).gameObject.GetComponent<Node>()!;
            if (k > 1) node.previousNode = transform.GetChild(k - 2);
            if (k < count) node.nextNode = transform.GetChild(k);
        }
    }

    /// <summary>The nodes in order, each with its position, road kind and the permission it carries.</summary>
    public void WriteDump(Utf8JsonWriter writer)
    {
        writer.WriteStartArray("nodes");
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            // A line per node: a city has well over a thousand of them.
            SceneDump.WriteCompactValue(writer, w =>
            {
                w.WriteStartObject();
                w.WriteString("name", child.name);
                SceneDump.WriteVector(w, "position", child.position);
                if (child.gameObject.GetComponent<Node>() is { } node)
                {
                    w.WriteString("mode", node.mode);
                    w.WriteString("trafficMode", node.trafficMode.ToString());
                }
                w.WriteEndObject();
            });
        }
        writer.WriteEndArray();
    }
}
