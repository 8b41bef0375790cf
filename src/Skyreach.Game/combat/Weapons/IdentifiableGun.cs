using System.Numerics;
using Skyreach.Platform.Core;

namespace Skyreach.Combat;

/// <summary>A gun lying in the world, with the bullets it will hand over; gone once the hero is far away.</summary>
public sealed class IdentifiableGun : Behaviour
{
    public string weaponName = "";
    public int totalBullets;
    public int bulletsInCurrentMag;
    public float destroyDistance;

    private Transform? player;

    public override void Update()
    {
        if (!player.IsAlive()) player = GameObject.FindWithTag("Player")?.transform;
        if (player is null) return;
        if (Vector3.Distance(transform.position, player.position) > destroyDistance) Destroy(gameObject);
    }
}
