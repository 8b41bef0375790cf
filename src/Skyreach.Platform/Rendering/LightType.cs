/*
 * Names the kinds of Light; Directional is the zero value.
 */
namespace Skyreach.Platform.Rendering;

public enum LightType { Directional, Point }
