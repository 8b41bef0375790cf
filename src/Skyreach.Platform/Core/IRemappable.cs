namespace Skyreach.Platform.Core;

/// <summary>Scene data that knows how to copy itself with references into a copied hierarchy remapped.</summary>
public interface IRemappable
{
    object CloneRemapped(Func<object?, object?> remap);
}
