using System.Numerics;
using Raylib_cs;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>The contact shadows under people's feet: the nearest few are handed to the lit program each view.</summary>
public sealed unsafe partial class Renderer
{
    /// <summary>As many as the lit program takes; the nearest to the eye win.</summary>
    public const int MaxContactShadows = 6;

    /// <summary>Beyond this the patches are smaller than the shadows' own blur.</summary>
    private const float ContactShadowRange = 60f;

    private readonly ContactShadow[] nearestContacts = new ContactShadow[MaxContactShadows];
    private readonly float[] nearestDistances = new float[MaxContactShadows];
    private readonly Vector4[] contactSpots = new Vector4[MaxContactShadows];
    private readonly Vector4[] contactLooks = new Vector4[MaxContactShadows];

    private void SetContactShadows(RenderWorld world, Vector3 eye)
    {
        var count = ContactShadowPicker.Nearest(world.ContactShadows, eye, ContactShadowRange, nearestContacts, nearestDistances);
        for (var i = 0; i < count; i++)
        {
            var c = nearestContacts[i];
            contactSpots[i] = new Vector4(GlSpace.Mirror(c.transform.position), MathF.Max(c.radius, 0.01f));
            contactLooks[i] = new Vector4(Math.Clamp(c.darkness, 0f, 1f), MathF.Max(c.fadeHeight, 0.01f), 0f, 0f);
        }
        Array.Clear(nearestContacts);
        Rlgl.SetUniform(loc.contactCount, &count, (int)ShaderUniformDataType.Int, 1);
        if (count == 0) return;
        fixed (Vector4* p = contactSpots) Rlgl.SetUniform(loc.contactSpot, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = contactLooks) Rlgl.SetUniform(loc.contactLook, p, (int)ShaderUniformDataType.Vec4, count);
    }
}
