using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform.Core;

/// <summary>Callbacks noted in the order they ran, each with the frame it ran in; one log per engine.</summary>
internal sealed class CallLog
{
    private readonly List<(int frame, string text)> entries = new();

    public static CallLog Current => EngineLoop.Require().Service<CallLog>();

    public static void Note(string text) => Current.Add(text);

    public void Add(string text) => entries.Add((Time.frameCount, text));

    public void Clear() => entries.Clear();

    public List<string> All() => entries.Select(e => e.text).ToList();

    public List<string> InFrame(int frame) => entries.Where(e => e.frame == frame).Select(e => e.text).ToList();

    public List<int> FramesOf(string text) => entries.Where(e => e.text == text).Select(e => e.frame).ToList();

    public int Count(string text) => entries.Count(e => e.text == text);
}
