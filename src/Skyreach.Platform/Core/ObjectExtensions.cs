namespace Skyreach.Platform.Core;

public static class ObjectExtensions
{
    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Object? obj) =>
        obj is not null && !obj.destroyed;
}
