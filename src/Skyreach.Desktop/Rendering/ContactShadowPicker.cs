using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>Chooses which contact shadows a view draws: the nearest to the eye, within a range, as many as fit.</summary>
public static class ContactShadowPicker
{
    /// <summary>Fills <paramref name="into"/> nearest first; allocates nothing.</summary>
    /// <param name="distances">Working room as long as <paramref name="into"/>; left holding the squared distances.</param>
    /// <returns>How many were chosen.</returns>
    public static int Nearest(IReadOnlyList<ContactShadow> all, Vector3 eye, float range, ContactShadow[] into, float[] distances)
    {
        var capacity = Math.Min(into.Length, distances.Length);
        var count = 0;
        var limit = range * range;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsAlive() || !c.isActiveAndEnabled || c.darkness <= 0f) continue;
            var d = Vector3.DistanceSquared(c.transform.position, eye);
            if (d > limit) continue;
            if (count == capacity && d >= distances[count - 1]) continue;
            // Insertion into the short sorted list; the farthest falls off the end when it is full.
            var k = count < capacity ? count++ : count - 1;
            while (k > 0 && distances[k - 1] > d)
            {
                distances[k] = distances[k - 1];
                into[k] = into[k - 1];
                k--;
            }
            distances[k] = d;
            into[k] = c;
        }
        return count;
    }
}
