using System.Diagnostics;
using System.Numerics;
using Skyreach.Characters;
using Skyreach.Content.Templates;
using Skyreach.Platform;
using Skyreach.Platform.Core;
using Skyreach.Platform.Rendering;

namespace Skyreach.Bench;

/// <summary>
/// Character bodies: the size of a drawn look's near and far meshes, what dressing a character (building both) costs
/// against a 90 Hz frame (people are dressed as they spawn), and what 40 walking people cost a frame for posing plus the skinning data the host
/// reads (bounds and bone matrices), with the bytes that allocates.
/// </summary>
public sealed class CharacterBenchmark : IBenchmark
{
    private const int Looks = 200;
    private const int Crowd = 40;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    private const float FrameTime = 1f / 90f;
    private const double BudgetMs = 11.1;

    public string Name => "characters";

    public void Run(BenchReport report)
    {
        using var engine = new EngineLoop(new BuildSettings(), seed: 1);
        engine.MakeCurrent();
        engine.LogSink.Printer = null;

        var random = new RandomSource(5);
        var kinds = Enum.GetValues<LookKind>();
        var looks = new CharacterLook[Looks];
        for (var i = 0; i < Looks; i++) looks[i] = CharacterLooks.Draw(kinds[i % kinds.Length], random);
        // Two rounds first bring the builder's code up to speed, as a while of play does.
        for (var round = 0; round < 2; round++)
            foreach (var look in looks)
            {
                CharacterMesh.Build(look);
                CharacterMesh.Build(look, coarse: true);
            }

        long vertices = 0, triangles = 0, farTriangles = 0;
        var watch = Stopwatch.StartNew();
        foreach (var look in looks)
        {
            // Dressing a character builds both its near and its far body.
            var mesh = CharacterMesh.Build(look);
            var far = CharacterMesh.Build(look, coarse: true);
            vertices += mesh.vertexCount;
            triangles += mesh.triangles.Length / 3;
            farTriangles += far.triangles.Length / 3;
        }
        watch.Stop();
        report.Add("characters.vertices_mean", vertices / (double)Looks);
        report.Add("characters.triangles_mean", triangles / (double)Looks);
        report.Add("characters.far_triangles_mean", farTriangles / (double)Looks);
        report.Add("characters.dress_frame_fraction", watch.Elapsed.TotalMilliseconds / Looks / BudgetMs);

        var bodies = new List<SkinnedMeshRenderer>();
        for (var i = 0; i < Crowd; i++)
        {
            var person = PersonTemplate.Create($"Person{i}", new Vector3(i % 8 * 2f, 0f, i / 8 * 2f), 0f, look: looks[i]);
            person.GetComponent<Platform.Animation.Animator>()!.SetFloat("Forward", 0.5f + i % 3 * 0.25f);
            person.GetComponent<Platform.Physics.Rigidbody>()!.isKinematic = true;
            bodies.Add(person.GetComponent<SkinnedMeshRenderer>()!);
        }
        var matrices = new Matrix4x4[32];
        var sink = 0f;

        for (var i = 0; i < WarmupFrames; i++) Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var frameWatch = new Stopwatch();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        frameWatch.Start();
        for (var i = 0; i < MeasuredFrames; i++) Frame();
        frameWatch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        report.Add("characters.crowd_frame_fraction", frameWatch.Elapsed.TotalMilliseconds / MeasuredFrames / BudgetMs);
        report.Add("characters.crowd_alloc_bytes_per_frame", allocated / (double)MeasuredFrames);
        if (float.IsNaN(sink)) Console.WriteLine(sink);

        void Frame()
        {
            engine.Tick(FrameTime);
            // What the host reads per body and pass: its box to cull by and its bone palette.
            foreach (var body in bodies) sink += body.bounds.size.Y + body.GetSkinMatrices(matrices);
        }
    }
}
