namespace Skyreach.Platform.Hosting;

/// <summary>
/// A component whose dump entry also describes its object's children, so that they get no entries of their own:
/// many small parts (a road's nodes, a lamp's bulbs) then cost a line each instead of an object each.
/// </summary>
public interface IDumpChildren : IDumpState;
