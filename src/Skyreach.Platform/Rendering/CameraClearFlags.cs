/*
 * Names how a Camera clears its view; Skybox is value zero.
 */
namespace Skyreach.Platform.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }
