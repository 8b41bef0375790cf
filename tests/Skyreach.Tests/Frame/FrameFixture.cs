/*
 * Builds a headless host with frames of a sixtieth of a second, attaches an in-memory preference
 * store to its engine and then sets up the game content. Tests write saved values to Store before
 * they load a scene through Host.
 */
using Skyreach.Content;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Frame;

/// <summary>A headless game with the real scenes and an in-memory store.</summary>
internal sealed class FrameFixture : IDisposable
{
    public FrameFixture(int seed = 7)
    {
        Host = new HeadlessHost(GameContent.CreateBuildSettings(), seed, 1f / 60f);
        Store = PreferenceStore.OpenInMemory();
        PreferenceStore.Attach(Host.Engine, Store);
        GameContent.Setup(Host.Engine);
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Store { get; }
    public EngineLoop Engine => Host.Engine;

    public string ActiveScene => SceneManager.GetActiveScene().name;

    public void Dispose() => Host.Dispose();
}
