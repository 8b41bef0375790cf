/*
 * Lists the pointer capture modes that Cursor exposes through its lockState.
 */
namespace Skyreach.Platform.Core;

public enum CursorLockMode { None, Locked, Confined }
