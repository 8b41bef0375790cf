using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Content.Assets;

/// <summary>One box, cylinder or capsule of a gun's model, in the gun's space (+Z along the barrel).</summary>
public readonly record struct GunPart(PrimitiveType shape, Vector3 position, Vector3 scale, Vector3 euler, GunFinish finish);
