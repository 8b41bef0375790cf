using System.Numerics;
using Skyreach.Platform.Rendering;

namespace Skyreach.Desktop.Rendering;

/// <summary>One static renderer as the batcher sees it.</summary>
public readonly record struct StaticPart(Mesh mesh, Matrix4x4 localToWorld, Material material, int layer, bool castShadows = true);
