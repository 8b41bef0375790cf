using Skyreach.Content.Templates;
using Skyreach.Frame;
using Skyreach.Hud;
using Skyreach.Platform.Core;
using Skyreach.Platform.Hosting;
using Skyreach.Platform.Storage;

namespace Skyreach.Tests.Hud;

/// <summary>A headless engine with an in-memory store, a prefs object, an event system and the built HUD, started.</summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture(int seed = 11)
    {
        Host = new HeadlessHost(seed: seed, frameTime: 1f / 60f);
        Store = PreferenceStore.OpenInMemory();
        PreferenceStore.Attach(Host.Engine, Store);
        new GameObject("Prefs").AddComponent<PrefsManager>();
        UiFactory.EventSystem();
        Hud = HudBuilder.Build();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Store { get; }
    public GameplayUIHandler Hud { get; }

    public void Dispose() => Host.Dispose();
}
