/*
 * Names the fog falloff curves; Linear is the zero value.
 */
namespace Skyreach.Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }
