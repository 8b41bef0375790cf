/*
 * Exercises ElfSymbols.Read on the Linux raylib library beside the test binaries and on a plain
 * text file. The first must give a nonzero value for each requested name, the second an empty
 * result and no exception.
 */
using Skyreach.Desktop.Input;

namespace Skyreach.Tests.Desktop.Input;

public class ElfSymbolsTests
{
    private static readonly string[] WindowFunctions =
        ["GetWindowHandle", "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_shipped_raylib_library_names_the_window_functions_the_event_hooks_need()
    {
        // The Linux build the game ships; other platforms fall back to polling.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(File.Exists(library), $"no {library}");

        var found = ElfSymbols.Read(library, WindowFunctions);

        Assert.Equal(WindowFunctions.Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        // Four different values show that each name found its own symbol.
        Assert.Equal(4, found.Values.Distinct().Count());
    }

    [Fact]
    public void A_file_that_is_not_a_library_has_no_symbols()
    {
        var path = Path.GetTempFileName();
        try
        {
            // The text is longer than 64 bytes, so the refusal has to come from its content, not
            // its length.
            File.WriteAllText(path, "not an ELF file, only text that is long enough to hold a header of sixty-four bytes");
            Assert.Empty(ElfSymbols.Read(path, WindowFunctions));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
