using Skyreach.Platform.Core;

namespace Skyreach.Frame;

/// <summary>The alert panel's quit button; it checks nothing itself.</summary>
public sealed class internetChecker : Behaviour
{
    public void Quit() => Application.Quit();
}
