/*
 * Checks that NativeSymbolTable finds function addresses in the native library files without
 * loading them. Each test reads a file from the output folder into memory and passes its bytes,
 * the wanted names and a dictionary to TryRead, which fills the dictionary and tells whether it
 * succeeded. Whole Linux and macOS files must give all the addresses; the Windows file and
 * truncated ones must give false.
 */
using Engine.Raylib;

namespace Shatterball.Tests.Raylib;

/// <summary>
/// The symbol tables of the window library's natives as the package ships them, read for the functions the mouse
/// hooks need. The expected addresses are what llvm-nm lists for Raylib-cs 7.0.2; a new package moves them.
/// </summary>
public class NativeSymbolTableTests
{
    /// <summary>
    /// Plain C names. Mach-O files store them with a leading underscore, yet the macOS cases expect
    /// these same keys back.
    /// </summary>
    private static readonly HashSet<string> Names = ["InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"];

    private static byte[] Native(string runtime, string file) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", file));

    [Theory]
    [InlineData("linux-x64", "libraylib.so", 0xdb4b0UL, 0x197c00UL, 0x19aeb0UL, 0xda420UL)]
    [InlineData("osx-arm64", "libraylib.dylib", 0x8c2c0UL, 0x11d4e0UL, 0x120834UL, 0x8c094UL)]
    [InlineData("osx-x64", "libraylib.dylib", 0x9d340UL, 0x152210UL, 0x155c30UL, 0x9d0a0UL)]
    public void The_linux_and_macos_natives_list_raylibs_own_glfw_functions(string runtime, string file, ulong initWindow, ulong currentContext, ulong setMouseButton, ulong mouseButton)
    {
        var values = new Dictionary<string, ulong>();

        Assert.True(NativeSymbolTable.TryRead(Native(runtime, file), Names, values));

        // Dictionaries compare by content, not order, so a missing name, an extra one or a wrong
        // address each fails.
        Assert.Equal(
            new Dictionary<string, ulong> { ["InitWindow"] = initWindow, ["glfwGetCurrentContext"] = currentContext, ["glfwSetMouseButtonCallback"] = setMouseButton, ["MouseButtonCallback"] = mouseButton },
            values);
    }

    [Fact]
    public void The_windows_native_has_no_table_to_read_so_windows_reads_the_mouse_once_a_frame()
    {
        var values = new Dictionary<string, ulong>();
        Assert.False(NativeSymbolTable.TryRead(Native("win-x64", "raylib.dll"), Names, values));
        Assert.Empty(values);
    }

    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    public void A_cut_short_file_reads_as_no_table_and_throws_nothing(string runtime, string file)
    {
        var whole = Native(runtime, file);
        // The cuts run from nothing, through 63 bytes, one short of a 64-bit ELF header, to half
        // the file, where the header is whole but can point past the end. Each try gets a fresh
        // dictionary, and only the result is checked.
        foreach (var length in new[] { 0, 16, 63, 4096, whole.Length / 2 })
            Assert.False(NativeSymbolTable.TryRead(whole.AsSpan(0, length), Names, new Dictionary<string, ulong>()), $"{length} bytes");
    }
}
