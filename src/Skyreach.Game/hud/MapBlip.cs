using System.Numerics;
using Skyreach.City;
using Skyreach.Platform;
using Skyreach.Platform.Core;

namespace Skyreach.Hud;

/// <summary>
/// Marks its object on the minimap and the big map: the marker (a flat shape on the map layer, a child of the object)
/// is kept level over the map where the object is, shown while the hero is wanted (or always, when asked).
/// Police cars and officers carry one.
/// </summary>
public sealed class MapBlip : Behaviour
{
    /// <summary>The flat shape the map cameras see.</summary>
    public Transform? marker;
    /// <summary>Shown only while the wanted level is 1 or more.</summary>
    public bool onlyWhileWanted = true;
    /// <summary>A little below the hero's icon, so his icon stays on top.</summary>
    public const float Below = 1f;

    private WantedLevelManager? wanted;
    private GameUI? map;
    private Vector3 baseScale = Vector3.One;

    public override void Start()
    {
        wanted = FindObjectOfType<WantedLevelManager>();
        map = GameUI.Instance;
        if (marker is not null) baseScale = marker.localScale;
    }

    public override void LateUpdate()
    {
        if (marker is null) return;
        var shown = (!onlyWhileWanted || (wanted is not null && wanted.currentWantedLevel >= 1)) && map is not null;
        var go = marker.gameObject;
        if (go.activeSelf != shown) go.SetActive(shown);
        if (!shown) return;
        var at = transform.position;
        marker.SetPositionAndRotation(new Vector3(at.X, map!.MapHeight + GameUI.IconHeight - Below, at.Z), Quaternion.Identity);
        marker.localScale = baseScale * map.IconScale;
    }
}
