/*
 * Holds one engine's pointer settings, which Cursor reads and writes.
 */
namespace Skyreach.Platform.Core;

public sealed class CursorState
{
    public bool visible = true;
    public CursorLockMode lockState = CursorLockMode.None;
}
