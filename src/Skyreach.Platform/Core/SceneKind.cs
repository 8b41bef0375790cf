/*
 * Tells the scenes a load replaces (Regular) from the two SceneSystem keeps throughout.
 */
namespace Skyreach.Platform.Core;

internal enum SceneKind { Regular, Persistent, Templates }
