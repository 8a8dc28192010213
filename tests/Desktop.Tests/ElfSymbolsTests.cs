using QuokkaHops.Engine.Desktop;

namespace QuokkaHops.Desktop.Tests;

public class ElfSymbolsTests
{
    /// <summary>A window library update that strips its symbol table would lose the clicks shorter than a frame.</summary>
    [Fact]
    public void The_window_library_names_its_button_callbacks_and_a_file_that_is_no_library_names_nothing()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        Dictionary<string, ulong> found = ElfSymbols.Functions(library, "GetWindowHandle", "glfwSetMouseButtonCallback", "MouseButtonCallback", "noSuchFunction");

        Assert.Equal(["GetWindowHandle", "MouseButtonCallback", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(ElfSymbols.Functions(typeof(ElfSymbolsTests).Assembly.Location, "GetWindowHandle"));
    }
}
