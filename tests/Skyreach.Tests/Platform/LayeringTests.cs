/*
 * Reads the compiled platform and game assemblies by reflection to keep the layers apart. Two
 * tests look at the assembly names each one refers to, and the third looks at the types in the
 * platform's public members. Nothing is run or created, so the tests need no host.
 */
using System.Reflection;
using Skyreach.Content;
using Skyreach.Platform.Core;

namespace Skyreach.Tests.Platform;

/// <summary>Arrows point one way: desktop → game → platform → (physics engine, SQLite).</summary>
public class LayeringTests
{
    /// <summary>
    /// Each assembly is found through a type that lives in it; moving EngineLoop or GameContent to
    /// another project would make these tests check the wrong assembly.
    /// </summary>
    private static readonly Assembly PlatformAssembly = typeof(EngineLoop).Assembly;
    private static readonly Assembly GameAssembly = typeof(GameContent).Assembly;

    /// <summary>
    /// The C# compiler records a reference when the code uses it, so a library that is merely
    /// listed in the project file does not appear here.
    /// </summary>
    private static string[] References(Assembly a) => a.GetReferencedAssemblies().Select(n => n.Name ?? "").ToArray();

    [Fact]
    public void The_platform_names_no_game_class_and_no_window_library()
    {
        var refs = References(PlatformAssembly);
        Assert.DoesNotContain("Skyreach.Game", refs);
        // This looks for a whole element of the array, not a part of a name, so Skyreach.Platform
        // would not match Skyreach.
        Assert.DoesNotContain("Skyreach", refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_game_reaches_the_engine_only_through_the_platform()
    {
        var refs = References(GameAssembly);
        Assert.Contains("Skyreach.Platform", refs);
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Microsoft.Data.Sqlite", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void No_public_platform_signature_exposes_the_physics_engine()
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a leak is
        // reported once, as Type.Member, and members of framework base classes stay out.
        var leaks = PlatformAssembly.GetExportedTypes()
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Select(m => (t, m)))
            .Where(p => Signature(p.m).Any(ty => ty.Namespace?.StartsWith("Jitter", StringComparison.Ordinal) == true))
            .Select(p => $"{p.t.Name}.{p.m.Name}")
            .ToList();
        Assert.Empty(leaks);
    }

    /// <summary>
    /// Property accessors also come back from GetMembers as methods, so an indexer's parameters are
    /// covered by the method case.
    /// </summary>
    private static IEnumerable<Type> Signature(MemberInfo m) => m switch
    {
        MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
        PropertyInfo pi => [pi.PropertyType],
        FieldInfo fi => [fi.FieldType],
        EventInfo ei => ei.EventHandlerType is { } h ? [h] : [],
        _ => [],
    };
}
