namespace Skyreach.Characters;

/// <summary>
/// How a loft's end is closed: flat (a crisp hem or cuff), or rounded over <paramref name="Length"/> metres along the
/// loft's axis (a joint's ball end; 0 takes the ring's mean radius).
/// </summary>
internal readonly record struct Cap(bool Round, float Length = 0f)
{
    public static readonly Cap Flat = new(false);
    public static readonly Cap Ball = new(true);

    public static Cap Dome(float length) => new(true, length);
}
