using System.Numerics;
using System.Text.Json;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;

namespace Skyreach.City;

/// <summary>A lamp prop showing one node's permission with three lamps; dark when the viewpoint is far.</summary>
public sealed class TrafficLight : Behaviour, IDumpChildren
{
    /// <summary>Farther than this from the viewpoint all three lamps are off.</summary>
    public const float ShowDistance = 200f;

    public Transform? currentNode;
    public GameObject? redLight;
    public GameObject? yellowLight;
    public GameObject? greenLight;

    private Node? nodeComponent;
    private Transform? player;

    public override void Start()
    {
        nodeComponent = currentNode?.gameObject.GetComponent<Node>();
        player = AIContoller.manager?.player?.transform;
    }

    public override void Update()
    {
        if (!player.IsAlive() && (player = AIContoller.manager?.player?.transform) is null) return;
        if (currentNode is null || Vector3.DistanceSquared(player.position, currentNode.position) > ShowDistance * ShowDistance)
        {
            Show(false, false, false);
            return;
        }
        if (nodeComponent is null) return;
        switch (nodeComponent.trafficMode)
        {
            case TrafficMode.Stop: Show(false, false, true); break;
            case TrafficMode.Wait: Show(false, true, false); break;
            case TrafficMode.Go: Show(true, false, false); break;
        }
    }

    // Switching an object to the state it already has costs nothing, so lamps change only when the light does.
    private void Show(bool green, bool yellow, bool red)
    {
        greenLight?.SetActive(green);
        yellowLight?.SetActive(yellow);
        redLight?.SetActive(red);
    }

    /// <summary>The node shown and which lamp is lit: "red", "yellow", "green" or "off".</summary>
    public void WriteDump(Utf8JsonWriter writer)
    {
        if (currentNode is not null) writer.WriteString("node", currentNode.gameObject.GetPath());
        writer.WriteString("lamp", Lit(redLight) ? "red" : Lit(yellowLight) ? "yellow" : Lit(greenLight) ? "green" : "off");
    }

    private static bool Lit(GameObject? lamp) => lamp is not null && lamp.activeSelf;
}
