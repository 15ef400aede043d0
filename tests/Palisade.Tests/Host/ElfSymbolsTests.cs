/*
 * Checks how ElfSymbols.FindFunctions finds functions by name in a native library. The good case
 * reads the real raylib library beside the test assembly; the bad ones read small byte arrays
 * written to a temporary folder and expect an InvalidDataException whose message tells what is
 * wrong. xUnit builds a new instance for each test case, so each one gets its own folder, which
 * Dispose deletes afterwards.
 */
using Palisade.Host;

namespace Palisade.Tests.Host;

public sealed class ElfSymbolsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("palisade-elf-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The raylib library the tests run with, beside the test assembly.</summary>
    private static string? Raylib()
    {
        var path = Path.Join(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        return File.Exists(path) ? path : null;
    }

    [LinuxFact]
    public void Raylib_s_windowing_functions_are_found_beside_its_exported_ones()
    {
        var path = Raylib();
        Assert.True(path is not null, "no libraylib.so beside the tests");

        var found = ElfSymbols.FindFunctions(path, new[] { "glfwSetMouseButtonCallback", "GetWindowHandle", "NoSuchFunction" });

        // The unknown name is simply absent from the result, with no exception. Ordinal order puts
        // the capital G before the small g, so the check does not depend on the order of the keys.
        Assert.Equal(new[] { "GetWindowHandle", "glfwSetMouseButtonCallback" }, found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.NotEqual(found["GetWindowHandle"], found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData(new byte[0], "is not an ELF file")]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "is not an ELF file")]
    public void A_file_that_is_not_a_library_is_named_in_the_error(byte[] content, string fault)
    {
        var path = Path.Join(_folder, "libfake.so");
        File.WriteAllBytes(path, content);

        var e = Assert.Throws<InvalidDataException>(() => ElfSymbols.FindFunctions(path, new[] { "f" }));
        Assert.Contains(path, e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_32_bit_or_damaged_library_is_named_in_the_error()
    {
        var header = new byte[64];
        header[0] = 0x7F;
        header[1] = (byte)'E';
        header[2] = (byte)'L';
        header[3] = (byte)'F';
        header[4] = 1; // 32-bit
        header[5] = 1;
        var path = Path.Join(_folder, "lib32.so");
        File.WriteAllBytes(path, header);
        Assert.Contains("64-bit", Assert.Throws<InvalidDataException>(() => ElfSymbols.FindFunctions(path, new[] { "f" })).Message);

        // With the class byte now saying 64-bit, the same file gets past the previous error and
        // reaches the section table: offset 255 in a file of 64 bytes.
        header[4] = 2;
        header[0x28] = 0xFF; // a section table far beyond the end
        header[0x3A] = 64;
        header[0x3C] = 3;
        File.WriteAllBytes(path, header);
        Assert.Contains("damaged", Assert.Throws<InvalidDataException>(() => ElfSymbols.FindFunctions(path, new[] { "f" })).Message);
    }
}
