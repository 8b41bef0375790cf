/*
 * Names six simple shapes, numbered from Cube = 0 in declared order.
 */
namespace Skyreach.Platform.Rendering;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad }
