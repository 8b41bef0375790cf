namespace Skyreach.Platform.Core;

/// <summary>Marks a private field as scene data: <see cref="Object.Instantiate{T}(T)"/> copies it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
