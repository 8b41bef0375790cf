/*
 * Selects whether Transform turns and moves along world axes or the object's own.
 */
namespace Skyreach.Platform.Core;

public enum Space { World, Self }
