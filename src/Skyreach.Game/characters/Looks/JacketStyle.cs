namespace Skyreach.Characters;

/// <summary>A jacket over the shirt: a blazer with lapels, a short leather jacket, or a casual zip jacket.</summary>
public enum JacketStyle { Blazer, Leather, Casual }
