namespace Skyreach.Platform.Core;

/// <summary>Marks a public field as working state that <see cref="Object.Instantiate{T}(T)"/> leaves at its default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedStateAttribute : Attribute;
