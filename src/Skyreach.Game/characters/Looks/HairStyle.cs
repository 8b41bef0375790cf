namespace Skyreach.Characters;

/// <summary>How the hair is cut: a shell over the skull, with a tail, bun or curtain for some.</summary>
public enum HairStyle { None, Buzz, Short, SidePart, Long, Ponytail, Bun, Curly }
