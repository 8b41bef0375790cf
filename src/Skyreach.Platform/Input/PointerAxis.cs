/*
 * Names the pointer's movement axes and its wheel, with None as the default value.
 */
namespace Skyreach.Platform.Input;

public enum PointerAxis { None, X, Y, Wheel }
