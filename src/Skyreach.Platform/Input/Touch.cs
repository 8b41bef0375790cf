using System.Numerics;

namespace Skyreach.Platform.Input;

/// <summary>One finger on the screen; positions in pixels from the top left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
