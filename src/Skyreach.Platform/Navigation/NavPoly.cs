namespace Skyreach.Platform.Navigation;

/// <summary>One convex polygon of a baked mesh: corners wound anticlockwise in plan (X, Z), a height plane, links.</summary>
internal struct NavPoly
{
    public int vertStart;
    public int vertCount;
    public int linkStart;
    public int linkCount;
    public int area;
    // Height above (x, z): slopeX·x + slopeZ·z + height0.
    public float slopeX;
    public float slopeZ;
    public float height0;
    public float minX, minZ, maxX, maxZ, minY, maxY;
}
